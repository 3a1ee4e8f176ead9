using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>Screen-coordinate helpers of the captures and effects.</summary>
public static class Extensions
{
    /// <summary>A screen point in pixels as a fraction of the screen: (0, 0) lower-left, (1, 1) upper-right; z is ignored.</summary>
    public static Vector2 ToNormalizedScreenPos(this Vector3 screenPos, Screen screen) =>
        new Vector2(screenPos.X, screenPos.Y).ToNormalizedScreenPos(screen);

    public static Vector2 ToNormalizedScreenPos(this Vector2 screenPos, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return new Vector2(screenPos.X / screen.Width, screenPos.Y / screen.Height);
    }
}
