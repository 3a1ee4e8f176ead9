using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>One frame of a blend shape: per-vertex offsets reached at <see cref="Weight"/> (0..100).</summary>
public sealed class BlendShapeFrame
{
    internal BlendShapeFrame(float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        Weight = weight;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public float Weight { get; }

    public Vector3[] DeltaVertices { get; }

    public Vector3[]? DeltaNormals { get; }
}
