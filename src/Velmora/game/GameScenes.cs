using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The game's scene files, built in code: the launch scene (build index 0 when added first), which brings the
/// services up, and the game scene, which holds the play field and the level loop.
/// </summary>
public static class GameScenes
{
    public const string LaunchSceneName = "Launch";

    /// <summary>The scene manager finds a controller's scene file by the controller type's name.</summary>
    public const string GameSceneName = "GameScene";

    // Outlines are on the default layer; the table, floors and objective copy each have their own.
    private const int DefaultLayer = 0;

    // Half the side of the square the top view covers: the levels' extent with room for the blur to fade out.
    private const float TopViewSize = 3f;

    // Half the width of the square the objective camera sees; levels are laid out inside it.
    private const float ObjectiveViewSize = 2.4f;

    private static readonly Color LaunchBackground = new(0.56f, 0.76f, 0.9f);

    private static readonly (Vector3 Position, float Yaw, Color From, Color To)[] ConfettiLayout =
    {
        (new Vector3(-2.6f, 0.3f, 0.2f), 25f, new Color(1f, 0.82f, 0.2f), new Color(1f, 0.42f, 0.62f)),
        (new Vector3(2.6f, 0.3f, 0.2f), -25f, new Color(0.3f, 0.75f, 1f), new Color(0.45f, 0.95f, 0.5f)),
    };

    /// <summary>Adds the launch scene, the game scene and the reward scene; the launch scene must come first to get build index 0.</summary>
    public static void AddTo(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!catalogue.Contains(LaunchSceneName)) catalogue.Add(LaunchSceneName, BuildLaunchScene);
        if (!catalogue.Contains(GameSceneName)) catalogue.Add(GameSceneName, BuildGameScene);
        RewardScenes.AddTo(catalogue);
    }

    /// <summary>The game manager of the loaded game scene, once it is there.</summary>
    public static GameManager? FindGameManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = SceneLoader.Of(world).GetSceneByName(GameSceneName);
        if (scene == null) return null;
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponent<global::GameScene>() is { GameManager: { } manager }) return manager;
        }

        return null;
    }

    private static void BuildLaunchScene(SceneFile file)
    {
        var world = file.World;
        var root = world.CreateObject("Launcher");
        // Something to look at while the services come up; the game scene's camera takes over.
        var camera = root.AddComponent<Camera>();
        camera.BackgroundColor = LaunchBackground;
        camera.Depth = -10f;
        root.AddComponent<Launcher>();

        var canvas = world.CreateObject("LaunchCanvas", root.Transform);
        canvas.AddComponent<Canvas>().MatchFactor = 0.5f;
        var title = world.CreateObject("Title", canvas.Transform);
        var label = title.AddComponent<TextLabel>();
        label.Text = "Velmora";
        label.FontSize = 120;
        label.Color = Color.White;
        label.Alignment = TextAlignment.MiddleCenter;
        var outline = title.AddComponent<TextOutline>();
        outline.EffectColor = new Color(0.25f, 0.4f, 0.6f, 0.8f);
        outline.EffectDistance = new Vector2(5f, -5f);
        var rect = UiRect.Of(title);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.55f);
        rect.SizeDelta = new Vector2(1000f, 180f);
    }

    private static void BuildGameScene(SceneFile file)
    {
        var world = file.World;
        var sceneRoot = world.CreateObject(GameSceneName);
        var scene = sceneRoot.AddComponent<global::GameScene>();

        var field = PlayField.Create(world);
        var paintFrameRoot = world.CreateObject("PaintFrameRoot", field.LevelRoot).Transform;
        var confettiRoot = world.CreateObject("Confetti", field.Transform);
        var confettis = ConfettiLayout.Select((c, i) => BuildConfetti(world, confettiRoot.Transform, $"Confetti_{i}", c.Position, c.Yaw, c.From, c.To)).ToArray();

        var objective = BuildObjectiveCamera(world, field.Transform);
        var topView = BuildTopViewCamera(world, field);

        var managerObject = world.CreateObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        var ui = GameScreen.Build(world, manager, field);
        manager.Setup(field, ui, paintFrameRoot, confettis, topView, objective);
        scene.GameManager = manager;
        ColorSymbolOverlay.Create(world, field, () => manager.Level, objective.GetComponent<Camera>(), ui.Objective);
    }

    /// <summary>
    /// Looks straight down on the level's outlines alone (floors, table and the objective copy are on layers of
    /// their own; the dropper is hidden while it renders), for the distance field the floors bevel their edges with.
    /// </summary>
    private static TopViewCapturer BuildTopViewCamera(World world, PlayField field)
    {
        var obj = world.CreateObject("TopViewCamera", field.Transform);
        obj.Transform.SetPositionAndRotation(new Vector3(0f, 12f, 0f), Euler.ToQuaternion(90f, 0f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = TopViewSize;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 20f;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 1 << DefaultLayer;
        camera.Depth = -20f;
        camera.TargetTexture = new RenderTexture(512, 512, 16) { Name = "TopView" };
        var capturer = obj.AddComponent<TopViewCapturer>();
        capturer.Bind(camera, field.Dropper, new Material(ShaderNames.DistanceFieldBlur), new Material(ShaderNames.DistanceToNormal));
        return capturer;
    }

    /// <summary>
    /// Looks straight down on the level's solved copy, which the game manager lifts 2 units above the table on the
    /// objective layer; sees nothing else, over a clear background, so the picture can sit on any widget.
    /// </summary>
    private static TopViewObjectiveCapturer BuildObjectiveCamera(World world, Transform parent)
    {
        var obj = world.CreateObject("ObjectiveCamera", parent);
        obj.Transform.SetPositionAndRotation(new Vector3(0f, 12f, 0f), Euler.ToQuaternion(90f, 0f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ObjectiveViewSize;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 20f;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = 1 << GameManager.ObjectiveLayer;
        camera.TargetTexture = new RenderTexture(512, 512, 16) { Name = "ObjectiveView" };
        return obj.AddComponent<TopViewObjectiveCapturer>();
    }

    /// <summary>A one-shot burst of paper bits thrown up beside the picture, falling back over it.</summary>
    private static ParticleSystem BuildConfetti(World world, Transform parent, string name, Vector3 position, float yaw, Color from, Color to)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var system = obj.AddComponent<ParticleSystem>();
        system.Duration = 1f;
        system.Looping = false;
        system.PlayOnAwake = false;
        system.StartLifetime = new RandomRange(1.4f, 2.2f);
        system.StartSpeed = new RandomRange(5f, 8f);
        system.StartSize = new RandomRange(0.1f, 0.2f);
        system.StartRotation = new RandomRange(0f, MathF.Tau);
        system.StartColor = new ColorRange(from, to);
        system.GravityModifier = new RandomRange(0.6f);
        system.RateOverTime = new RandomRange(0);
        system.Bursts = [new ParticleBurst(0f, new RandomRange(60))];
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 25f;
        system.Shape.Radius = 0.2f;
        system.Shape.Rotation = new Vector3(-70f, yaw, 0f);
        system.ColorOverLifetimeEnabled = true;
        system.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.75f), new GradientAlphaKey(0, 1)]);
        var renderer = obj.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(ShaderNames.Particle) { IsTransparent = true };
        return system;
    }
}
