using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// The size of the window in pixels, kept up to date by the desktop backend (or set by the headless runner
/// and tests). Screen points have their origin at the lower-left corner with y up.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public static Screen Of(World world) => world.GetService(static _ => new Screen());

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Grows with every size change, so layouts can tell when to recompute.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}×{height} must be positive");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
