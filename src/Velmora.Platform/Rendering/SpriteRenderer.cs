using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A textured quad in the object's local XY plane, tinted by <see cref="Color"/> (the reward shine and flash).
/// Sprites are transparent: they draw after opaque geometry, ordered by <see cref="Renderer.SortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    protected internal override int DefaultRenderQueue => Material.TransparentQueue;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The quad's corners in object space: lower-left and upper-right.</summary>
    public (Vector2 Min, Vector2 Max) LocalQuad
    {
        get
        {
            if (Sprite == null) return (Vector2.Zero, Vector2.Zero);
            var size = Sprite.WorldSize;
            var min = -Sprite.Pivot * size;
            return (min, min + size);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (min, max) = LocalQuad;
            var local = Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
            return local.Transform(Transform.LocalToWorldMatrix);
        }
    }
}
