using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// Root of a screen-space overlay: its rectangle covers the window, drawn above the cameras in
/// <see cref="SortingOrder"/> (higher on top). With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the layout is
/// authored at <see cref="ReferenceResolution"/> and scaled by
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), <see cref="MatchFactor"/>),
/// so 0 follows the width, 1 the height, and values between blend them. The canvas ignores the transforms of its
/// parents. Laid out and listed for drawing by the world's <see cref="UiSystem"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Stored] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Stored] private Vector2 referenceResolution = new(1080, 1920);
    [Stored("matchFactor")] private float match;
    [Stored] private float scaleFactor = 1f;
    [Stored] private int sortingOrder;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 = match the width, 1 = match the height; clamped to 0..1.</summary>
    public float MatchFactor
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit: computed from the window in the scaling modes, set by hand in constant pixel size.</summary>
    public float ScaleFactor
    {
        get => ScaleMode switch
        {
            CanvasScaleMode.ScaleWithScreenSize => ScaledFactor(ScreenSize),
            CanvasScaleMode.FitInsideScreen => FittedFactor(ScreenSize),
            _ => scaleFactor,
        };
        set => scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>Canvases with higher orders are drawn later (on top) and hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The window in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var screen = Screen.Of(World);
            return new Vector2(screen.Width, screen.Height);
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize;
            return screen / ScaleFactor;
        }
    }

    /// <summary>Canvas space (pivot at the window's centre) to screen pixels.</summary>
    public Matrix4x4 CanvasToScreen
    {
        get
        {
            var screen = ScreenSize;
            float s = ScaleFactor;
            return Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(screen.X / 2, screen.Y / 2, 0);
        }
    }

    public UiRect Rect => UiRect.Of(SceneObject);

    protected override void OnCreate() => UiRect.Of(SceneObject);

    protected override void OnEnable() => UiSystem.Of(World).Register(this);

    protected override void OnDisable() => UiSystem.Of(World).Unregister(this);

    private float FittedFactor(Vector2 screen)
    {
        var reference = ReferenceResolution;
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return Math.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    private float ScaledFactor(Vector2 screen)
    {
        var reference = ReferenceResolution;
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }
}
