using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The colour-symbol aid, drawn while <see cref="ColorSymbolOption"/> is on: each floor holding ink wears the
/// symbol of its ink, the pipette the symbol of what it carries, the objective picture each floor's goal. Only
/// looks at the game: it reads floors and pipette after everything has moved (late update) and changes nothing.
/// Field symbols are camera-facing sprites on a layer of their own that the game camera (and so the slide's
/// capture) sees and the top views do not; they grow in with the ink and shrink away as it is sucked.
/// </summary>
public sealed class ColorSymbolOverlay : Behaviour
{
    /// <summary>Seen by the game camera, not by the outline top view nor the objective camera.</summary>
    public const int SymbolLayer = 14;

    /// <summary>After the pipette's glass and the drop ring.</summary>
    public const int SortingOrder = 20;

    // Sprites are 128 px at 100 px a unit; the shape fills about three quarters of that.
    private const float SpriteUnits = 1.28f;
    private const float ShapeShare = 0.72f;

    // The shape's size on the field in world units: the floor's room, within what reads on a phone.
    private const float MinShape = 0.26f;
    private const float MaxShape = 0.5f;

    // Drawn this much nearer the camera along its ray, so the basin walls (0.3 high) never cut it; on screen it
    // stays on the same spot.
    private const float Lift = 0.8f;

    // A symbol is at full size once the floor (or the pipette) holds this share of a floor's ink.
    private const float FullAt = 0.3f;

    // Beside the glass, at the middle of the ink column (pipette model units), pushed right on screen.
    private static readonly Vector3 PipetteInkMiddle = new(0f, 0.8f, 0f);
    private const float PipetteAside = 0.24f;
    private const float PipetteShape = 0.28f;

    // Objective picture: shape size in its canvas units.
    private const float MinPictureShape = 22f;
    private const float MaxPictureShape = 40f;

    private readonly List<FloorSymbol> floorSymbols = new();
    private readonly List<Image> pictureSymbols = new();
    private readonly Sprite?[] sprites = new Sprite?[ColorSymbols.Count];
    private ColorSymbolOption? option;
    private PlayField? field;
    private Func<Level?> levelSource = static () => null;
    private Camera? objectiveCamera;
    private ObjectiveImage? objective;
    private Material? material;
    private SpriteRenderer? pipetteSymbol;
    private Level? boundLevel;
    private int boundCount;
    private int pictureCount;
    private bool picturesShown;

    /// <summary>The level whose floors wear symbols now.</summary>
    public Level? BoundLevel => boundLevel;

    public SpriteRenderer? PipetteSymbol => pipetteSymbol;

    /// <summary>
    /// Puts the aid on a play field. <paramref name="level"/> names the level being played (read every frame, so a
    /// new one is picked up); the objective camera and picture are optional (the game screen has them).
    /// </summary>
    public static ColorSymbolOverlay Create(World world, PlayField field, Func<Level?> level, Camera? objectiveCamera = null, ObjectiveImage? objective = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(level);
        var overlay = world.CreateObject("ColorSymbols").AddComponent<ColorSymbolOverlay>();
        overlay.Setup(field, level, objectiveCamera, objective);
        return overlay;
    }

    private void Setup(PlayField playField, Func<Level?> level, Camera? pictureCamera, ObjectiveImage? picture)
    {
        field = playField;
        levelSource = level;
        objectiveCamera = pictureCamera;
        objective = picture;
        option = ColorSymbolOption.Of(World);
        var assets = AssetLoader.Of(World);
        foreach (var symbol in Enum.GetValues<ColorSymbol>())
        {
            var path = ColorSymbols.SpritePath(symbol);
            sprites[(int)symbol] = assets.Load<Sprite>(path);
            if (sprites[(int)symbol] == null) Log.Warning($"colour symbols: no picture at \"{path}\"; that symbol is not shown");
        }

        material = new Material(ShaderNames.Sprite) { Name = "ColorSymbol", IsTransparent = true };
        pipetteSymbol = NewSprite("PipetteSymbol");
    }

    /// <summary>The symbol renderer of a floor of the bound level, or null.</summary>
    public SpriteRenderer? SymbolOf(PaintFloor floor)
    {
        for (int i = 0; i < boundCount; i++)
        {
            if (ReferenceEquals(floorSymbols[i].Floor, floor)) return floorSymbols[i].Renderer;
        }

        return null;
    }

    /// <summary>The objective picture's symbols in use, one per floor that has a goal ink (a copy, for checks).</summary>
    public IReadOnlyList<Image> PictureSymbols => pictureSymbols.GetRange(0, pictureCount);

    protected override void OnLateUpdate() => Refresh();

    /// <summary>One frame's work: follows the level, the floors, the pipette and the option. Allocates nothing unless the level changed.</summary>
    internal void Refresh()
    {
        if (field == null || option == null) return;
        var level = levelSource() is { IsDestroyed: false } live ? live : null;
        if (!ReferenceEquals(level, boundLevel)) Bind(level);

        bool on = option.IsOn;
        var camera = field.GameCamera.Transform;
        var eye = camera.Position;
        var facing = camera.Rotation;
        for (int i = 0; i < boundCount; i++) UpdateFloor(floorSymbols[i], on, eye, facing);
        UpdatePipette(on, eye, facing, camera.Right);
        ShowPictures(on);
    }

    private void UpdateFloor(FloorSymbol mark, bool on, Vector3 eye, Quaternion facing)
    {
        var floor = mark.Floor;
        var renderer = mark.Renderer;
        bool show = on && floor != null && !floor.IsDestroyed && floor.SceneObject.ActiveInHierarchy && !floor.IsEmpty;
        Sprite? sprite = null;
        if (show && ColorSymbols.TryGet(floor!.CurrentPaintColor, out var symbol)) sprite = sprites[(int)symbol];
        if (sprite == null)
        {
            SetShown(renderer, false);
            return;
        }

        var t = floor!.Transform;
        float fill = floor.PaintAmountPercentage;
        float room = 2f * mark.Radius * t.LossyScale.X;
        // Short of the whole room, so a ring of the ink still shows round the symbol.
        float shape = Math.Clamp(room * 0.8f, MinShape, MaxShape);
        Place(renderer, sprite, t.TransformPoint(mark.Anchor(fill)), shape * Grow(fill), eye, facing, Vector3.Zero);
    }

    private void UpdatePipette(bool on, Vector3 eye, Quaternion facing, Vector3 right)
    {
        if (pipetteSymbol == null || field == null) return;
        var dropper = field.Dropper;
        var content = dropper.Content;
        Sprite? sprite = null;
        if (on && dropper.SceneObject.ActiveInHierarchy && !content.IsEmpty && ColorSymbols.TryGet(content.CurrentColor, out var symbol))
            sprite = sprites[(int)symbol];
        if (sprite == null)
        {
            SetShown(pipetteSymbol, false);
            return;
        }

        var at = content.Transform.TransformPoint(PipetteInkMiddle);
        Place(pipetteSymbol, sprite, at, PipetteShape * Grow(content.Percentage), eye, facing, right * PipetteAside);
    }

    private static void Place(SpriteRenderer renderer, Sprite sprite, Vector3 at, float shape, Vector3 eye, Quaternion facing, Vector3 aside)
    {
        var toEye = eye - at;
        float distance = toEye.Length();
        var lifted = distance > Lift ? at + (toEye * (Lift / distance)) : at;
        if (!ReferenceEquals(renderer.Sprite, sprite)) renderer.Sprite = sprite;
        var t = renderer.Transform;
        t.SetPositionAndRotation(lifted + aside, facing);
        float scale = shape / (SpriteUnits * ShapeShare);
        t.LocalScale = new Vector3(scale, scale, 1f);
        SetShown(renderer, shape > 0f);
    }

    // Grows in with the first ink and goes with the last.
    private static float Grow(float fill)
    {
        float u = 1f - Math.Clamp(fill / FullAt, 0f, 1f);
        return 1f - (u * u * u);
    }

    private static void SetShown(Renderer renderer, bool shown)
    {
        // Only on a change: enabling registers the renderer with the render world again.
        if (renderer.Enabled != shown) renderer.Enabled = shown;
    }

    private void Bind(Level? level)
    {
        boundLevel = level;
        var floors = level?.PaintFloors ?? [];
        while (floorSymbols.Count < floors.Count) floorSymbols.Add(new FloorSymbol(NewSprite($"FloorSymbol_{floorSymbols.Count}")));
        boundCount = floors.Count;
        // Every floor's shape first: each label looks at the floors that may lie over it.
        for (int i = 0; i < floorSymbols.Count; i++) floorSymbols[i].Prepare(i < boundCount ? floors[i] : null);
        var bound = floorSymbols.GetRange(0, boundCount);
        for (int i = 0; i < floorSymbols.Count; i++)
        {
            var mark = floorSymbols[i];
            if (i < boundCount) mark.Measure(bound);
            SetShown(mark.Renderer, false);
        }

        BindPictures();
    }

    private SpriteRenderer NewSprite(string name)
    {
        var obj = World.CreateObject(name, Transform);
        obj.Layer = SymbolLayer;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortingOrder = SortingOrder;
        renderer.Enabled = false;
        return renderer;
    }

    // The goal picture is a straight-down orthographic view of a copy of the level: each floor's label point,
    // seen through that camera, is where its goal sits in the picture.
    private void BindPictures()
    {
        pictureCount = 0;
        picturesShown = false;
        HidePictures();
        var picture = objective?.Picture;
        if (picture == null || objectiveCamera == null) return;

        var uv = picture.UvRect;
        var size = picture.Rect.Rect.Size;
        float unitsPerWorld = objectiveCamera.Orthographic ? size.X / (uv.Width * 2f * objectiveCamera.OrthographicSize * objectiveCamera.Aspect) : 0f;
        for (int i = 0; i < boundCount; i++)
        {
            var mark = floorSymbols[i];
            var floor = mark.Floor;
            if (floor == null || floor.IsOriginEmpty || !ColorSymbols.TryGet(floor.OriginPaintColor, out var symbol) || sprites[(int)symbol] is not { } sprite) continue;
            var screen = objectiveCamera.WorldToScreenPoint(floor.Transform.TransformPoint(mark.Label));
            var at = new Vector2(((screen.X / objectiveCamera.PixelWidth) - uv.X) / uv.Width, ((screen.Y / objectiveCamera.PixelHeight) - uv.Y) / uv.Height);
            float shape = Math.Clamp(2f * mark.Radius * floor.Transform.LossyScale.X * unitsPerWorld * 0.8f, MinPictureShape, MaxPictureShape);
            var image = PictureSymbol(picture, pictureCount++);
            image.Sprite = sprite;
            var rect = image.Rect;
            rect.AnchorMin = rect.AnchorMax = at;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(shape / ShapeShare);
        }
    }

    private Image PictureSymbol(TextureImage picture, int index)
    {
        if (index < pictureSymbols.Count) return pictureSymbols[index];
        var obj = World.CreateObject($"GoalSymbol_{index}", picture.Transform);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        obj.SetActive(false);
        pictureSymbols.Add(image);
        return image;
    }

    private void ShowPictures(bool on)
    {
        if (on == picturesShown) return;
        picturesShown = on;
        for (int i = 0; i < pictureCount; i++) pictureSymbols[i].SceneObject.SetActive(on);
    }

    private void HidePictures()
    {
        for (int i = 0; i < pictureSymbols.Count; i++) pictureSymbols[i].SceneObject.SetActive(false);
    }
}
