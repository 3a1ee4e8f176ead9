using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Showcase;

/// <summary>One demo floor: its renderer, where its ink entered, and how full it is over time.</summary>
internal sealed class ShowcaseFloor(MeshRenderer renderer, Vector2 localInkEntry, Color ink, Func<double, float> fill)
{
    public MeshRenderer Renderer { get; } = renderer;

    /// <summary>Where the ink pool starts, in the floor's local x, z.</summary>
    public Vector2 LocalInkEntry { get; } = localInkEntry;

    public Color Ink { get; } = ink;

    public Func<double, float> Fill { get; } = fill;
}
