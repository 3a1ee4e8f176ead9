using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A textured quad in the object's local XY plane, tinted by <see cref="Color"/> (the reward shine and flash).
/// Sprites are transparent: they draw after opaque geometry, ordered by <see cref="Renderer.SortingOrder"/>.
/// Its settings are stored, so sprite renderers live in object templates (the material, as for every renderer, does not).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [field: Stored("sprite")]
    public Sprite? Sprite { get; set; }

    [field: Stored("color")]
    public Color Color { get; set; } = Color.White;

    protected internal override int DefaultRenderQueue => Material.TransparentQueue;

    [field: Stored("flipX")]
    public bool FlipX { get; set; }

    [field: Stored("flipY")]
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
