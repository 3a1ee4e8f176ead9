/*
 * Build places the level, makes two capture cameras and the canvas widgets, then hands them all to
 * a Director on the play field's object. The objective camera films a second instance of the
 * level, which CopyRemover frames in its OnStart and destroys after a render. Director takes both
 * captures' textures and drives everything else from world time, so a run needs no input. Its
 * properties are plain references set by Build, and all of them must be assigned before its
 * OnStart runs.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The HUD widgets over a shipped level, for checking them by eye: the objective picture captured from a
/// target-colour copy of the level, the gauge filling floor by floor with a praise text rising from each finished
/// floor, and the two tutorial hands taking turns.
/// </summary>
public static class HudScene
{
    public const string Name = "Hud";

    public const string LevelName = "heart";

    /// <summary>
    /// Serves both as the layer of the level copy and as the bit in the objective camera's culling
    /// mask (1 &lt;&lt; 11 = 2048), so the two cannot drift apart.
    /// </summary>
    public const int ObjectiveLayer = 11;

    public static void Build(World world)
    {
        var assets = AssetLoader.Of(world);
        var field = PlayField.Create(world);
        var template = assets.Load<ObjectTemplate>("Levels/" + LevelName)
            ?? throw new InvalidOperationException($"the level \"Levels/{LevelName}\" is missing");
        var level = field.PlaceLevel(template, LevelName, 0);
        field.Dropper.Reset();
        var capturer = ObjectiveCamera(world, field, template);

        var canvas = world.CreateObject("HUD").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchFactor = 1f;
        // A template that does not load and an instance that comes back null end in the same
        // exception, so a missing widget stops Build before the director can use it.
        T Widget<T>(string path) where T : class =>
            assets.Load<ObjectTemplate>(path)?.Instantiate<T>(world, canvas.Transform)
            ?? throw new InvalidOperationException($"the widget template \"{path}\" is missing; run make-ui");

        var director = field.SceneObject.AddComponent<Director>();
        director.Field = field;
        director.Level = level;
        director.Canvas = canvas;
        director.Capturer = capturer;
        director.Gauge = Widget<LevelGaugeUI>(HudTemplates.LevelGaugePath);
        director.Objective = Widget<ObjectiveImage>(HudTemplates.ObjectivePath);
        director.Hand1 = Widget<TutorialHand>(HudTemplates.TapTutorial1Path);
        director.Hand2 = Widget<TutorialHand>(HudTemplates.TapTutorial2Path);
        director.FlyTexts = Widget<FlyTextManager>(HudTemplates.FlyTextsPath);
        // Stays null when the settings asset or the entry for this level is absent; PointHand then
        // puts the hands at the zero anchored position.
        director.Tutorial = assets.Load<TutorialSettings>(TutorialSettingsBuilder.AssetPath)?.Find(LevelName);
        (director.View, director.ViewImage) = ViewCapture(world, field, canvas);
    }

    /// <summary>A copy of the level in its target colours two units up on its own layer, and a camera looking down on it.</summary>
    private static TopViewObjectiveCapturer ObjectiveCamera(World world, PlayField field, ObjectTemplate template)
    {
        // Instantiating the template again gives the copy its own floors, so recolouring them
        // leaves the level being played as it is.
        var copy = template.Instantiate(world, field.LevelRoot);
        copy.Name = "ObjectiveCopy";
        copy.Transform.Position += new Vector3(0, 2, 0);
        foreach (var child in copy.Transform.Children.ToArray())
        {
            // Destroyed at once rather than deferred, so the setter is already gone when the floor
            // of the same child takes its target colour.
            if (child.SceneObject.GetComponent<BorderColorSetter>() is { } setter) world.DestroyImmediate(setter);
            child.SceneObject.GetComponent<PaintFloor>()?.SetToOriginColor();
        }

        copy.SetLayerRecursively(ObjectiveLayer);

        var cameraObject = world.CreateObject("ObjectiveCamera");
        // Only the rotation is set here, turning the camera straight down; position and size wait
        // for CopyRemover, which needs the copy's collider bounds.
        cameraObject.Transform.EulerAngles = new Vector3(90, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.CullingMask = 1 << ObjectiveLayer;
        camera.BackgroundColor = new Color(1f, 0.98f, 0.95f, 1f);
        camera.TargetTexture = new RenderTexture(TopViewObjectiveCapturer.TextureSize, TopViewObjectiveCapturer.TextureSize, 16) { Name = "ObjectiveCameraTarget" };
        var capturer = cameraObject.AddComponent<TopViewObjectiveCapturer>();
        cameraObject.AddComponent<CopyRemover>().Copy = copy;
        return capturer;
    }

    /// <summary>A camera riding on the game camera that copies the view into a texture on request, shown as a small snapshot.</summary>
    private static (CameraViewCapturer, TextureImage) ViewCapture(World world, PlayField field, Canvas canvas)
    {
        var game = field.GameCamera;
        var cameraObject = world.CreateObject("ViewCaptureCamera", game.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        // These settings are read once, so a later change to the game camera's lens or mask does
        // not reach this one; only its movement does, through the parent transform.
        camera.FieldOfView = game.FieldOfView;
        camera.NearClipPlane = game.NearClipPlane;
        camera.FarClipPlane = game.FarClipPlane;
        camera.BackgroundColor = game.BackgroundColor;
        camera.CullingMask = game.CullingMask;
        var capturer = cameraObject.AddComponent<CameraViewCapturer>();

        var frame = world.CreateObject("Snapshot", canvas.Transform);
        var frameRect = UiRect.Of(frame);
        frameRect.AnchorMin = frameRect.AnchorMax = new Vector2(0.5f, 0);
        frameRect.SizeDelta = new Vector2(236, 416);
        frameRect.AnchoredPosition = new Vector2(0, 300);
        var border = frame.AddComponent<Image>();
        border.Color = HudTemplates.Ink;
        border.RaycastTarget = false;
        var picture = world.CreateObject("View", frame.Transform);
        var pictureRect = UiRect.Of(picture);
        pictureRect.Stretch();
        // Takes 8 units off each dimension of the stretched rect, leaving a 228 by 408 picture in
        // the 236 by 416 frame, so the frame's colour shows as a border.
        pictureRect.SizeDelta = new Vector2(-8, -8);
        var image = picture.AddComponent<TextureImage>();
        image.RaycastTarget = false;
        return (capturer, image);
    }

    /// <summary>Frames the objective copy once its meshes are in place, and drops it once its picture has been taken.</summary>
    internal sealed class CopyRemover : Behaviour
    {
        public SceneObject? Copy { get; set; }

        protected override void OnStart()
        {
            var camera = GetComponent<Camera>()!;
            if (Copy != null)
            {
                // Merges the bounds of the copy's colliders into one box. Aggregate has no seed
                // here, so the copy must hold at least one collider or it throws.
                var bounds = Copy.GetComponentsInChildren<Collider>().Select(c => c.Bounds).Aggregate((a, b) =>
                {
                    a.Encapsulate(b);
                    return a;
                });
                Transform.Position = bounds.Center + new Vector3(0, 10, 0);
                // The target texture is square, so the larger half-extent fits both directions,
                // with 8% to spare: extents of 1.5 by 2 give 2.16.
                camera.OrthographicSize = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.08f;
            }

            // The copy must outlive the render that takes its picture, so it goes only in this
            // event; once it counts as destroyed, further renders do nothing.
            camera.Rendered += _ =>
            {
                if (Copy is { IsDestroyed: false }) World.Destroy(Copy);
            };
        }
    }

    /// <summary>Plays the screen's part of a level: capture, fade in, one floor finished every so often.</summary>
    internal sealed class Director : Behaviour
    {
        public const float ShowAt = 0.2f;
        public const float FirstFloorAt = 1.6f;
        public const float Interval = 1.4f;

        private PaintFloor[] floors = [];
        private int finished;
        private bool shown;

        public PlayField Field { get; set; } = null!;

        public Level Level { get; set; } = null!;

        public Canvas Canvas { get; set; } = null!;

        public TopViewObjectiveCapturer Capturer { get; set; } = null!;

        public LevelGaugeUI Gauge { get; set; } = null!;

        public ObjectiveImage Objective { get; set; } = null!;

        public TutorialHand Hand1 { get; set; } = null!;

        public TutorialHand Hand2 { get; set; } = null!;

        public FlyTextManager FlyTexts { get; set; } = null!;

        public Tutorial? Tutorial { get; set; }

        public CameraViewCapturer View { get; set; } = null!;

        public TextureImage ViewImage { get; set; } = null!;

        protected override void OnStart()
        {
            // Floors meant to stay empty are left out, so the gauge's step count and the progress
            // fractions below share the same total.
            floors = Level.PaintFloors.Where(f => !f.IsOriginEmpty).ToArray();
            Gauge.Setup(Level.LevelNumber + 1, floors.Length);
            Capturer.Capture();
            var screen = Screen.Of(World);
            View.Initialize(screen.Width, screen.Height);
            // The texture is read once, after Initialize has received the screen size; later
            // captures appear only while they write into this same texture.
            ViewImage.Texture = View.ViewTexture;
        }

        protected override void OnUpdate()
        {
            double t = World.Time.Time;
            if (!shown && t >= ShowAt)
            {
                shown = true;
                Objective.Show(Capturer.ObjectiveTexture, 0.5f);
                Gauge.Show();
                PointHand(Hand1, Tutorial?.tutorialStep1);
                Hand1.Show(1f);
            }

            // Floors fall due at 1.6 s, 3.0 s, 4.4 s and so on, at most one per update, so after a
            // long frame the overdue ones follow on successive updates. The HUD is shown above
            // this return, so it appears even for a level with no floors to finish.
            if (floors.Length == 0 || t < FirstFloorAt + finished * Interval) return;
            // A snapshot of the view just before each floor is finished, as a level transition takes one.
            View.Capture();
            var floor = floors[finished % floors.Length];
            // Progress before this floor, for the fly text. With four floors it runs 0, 0.25, 0.5,
            // 0.75, then starts again at 0 as the lap wraps.
            float before = (float)(finished % floors.Length) / floors.Length;
            finished++;
            // Emptying first makes the insert a real refill even when the floor is already full,
            // as on every lap after the first.
            floor.SuckInk(1f);
            floor.InsertInk(floor.OriginPaintColor, 1f);
            // Subtracting one before the modulo and adding it back gives 1 to n instead of 0 to n
            // - 1: the fourth of four floors shows 1, not 0, and the fifth finish drops back to
            // 0.25.
            Gauge.SetLevelProgress((float)((finished - 1) % floors.Length + 1) / floors.Length);
            FlyTexts.Play(before, ScreenPoint(floor));
            // The counter never resets, so the hands change over only on the first two finishes
            // and stay away on later laps.
            if (finished == 1)
            {
                Hand1.Hide(0.25f);
                PointHand(Hand2, Tutorial?.tutorialStep2);
                Hand2.Show(1f);
            }
            else if (finished == 2)
            {
                Hand2.Hide(1f);
            }
        }

        private Vector2 ScreenPoint(PaintFloor floor)
        {
            // Prefers the middle of the collider's bounds, since a floor's transform need not sit
            // at the centre of its shape; without a collider the transform's position has to do.
            var center = floor.GetComponent<Collider>()?.Bounds.Center ?? floor.Transform.Position;
            var p = Field.GameCamera.WorldToScreenPoint(center);
            return new Vector2(p.X, p.Y);
        }

        // The tutorial settings hold canvas positions measured on the reference screen.
        private static void PointHand(TutorialHand hand, Vector2? step) => UiRect.Of(hand.SceneObject).AnchoredPosition = step ?? Vector2.Zero;
    }
}
