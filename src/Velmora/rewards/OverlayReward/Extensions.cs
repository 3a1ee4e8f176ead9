/*
 * Helpers for fading and layering reward visuals. Both SetAlpha overloads read the current colour
 * and assign a new one with only the alpha changed, so tints survive a fade, and the layer change
 * walks the object tree by recursion.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Orbisk.Hypercasual.OverlayReward;

public static class Extensions
{
    public static void SetAlpha(this Graphic graphic, float a)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var c = graphic.Color;
        graphic.Color = new Color(c.R, c.G, c.B, a);
    }

    public static void SetAlpha(this SpriteRenderer renderer, float a)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var c = renderer.Color;
        renderer.Color = new Color(c.R, c.G, c.B, a);
    }

    /// <summary>Puts <paramref name="self"/> and everything under it on <paramref name="layer"/>, depth first in child order.</summary>
    public static void ChangeLayerWithChildren(this SceneObject self, int layer)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Layer = layer;
        // Recursion ends at objects without children; layers that children had before are
        // overwritten.
        foreach (var child in self.Transform.Children) child.SceneObject.ChangeLayerWithChildren(layer);
    }
}
