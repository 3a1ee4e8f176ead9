using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Draws its own mesh deformed by blend-shape weights (0..100 per shape); the dropper's bulb and ink use it.
/// The backend bakes the deformed mesh when <see cref="WeightsVersion"/> or the mesh changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] weights = [];

    public Mesh? SharedMesh { get; set; }

    /// <summary>Grows when any weight changes.</summary>
    public int WeightsVersion { get; private set; }

    public ReadOnlySpan<float> BlendShapeWeights => weights;

    /// <summary>The weight of shape <paramref name="index"/>; 0 for a shape never set.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    /// <summary>Sets a weight, clamped to 0..100; weights of shapes the mesh lacks are kept but change nothing.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= weights.Length) Array.Resize(ref weights, index + 1);
        weight = MathEx.Clamp(weight, 0f, 100f);
        if (weights[index] == weight) return;
        weights[index] = weight;
        WeightsVersion++;
    }

    /// <summary>Fills <paramref name="into"/> with the mesh as currently deformed (object space).</summary>
    public void BakeMesh(Mesh into)
    {
        var mesh = SharedMesh;
        if (mesh == null)
        {
            into.Clear();
            return;
        }

        var v = new Vector3[mesh.VertexCount];
        var n = new Vector3[mesh.Normals.Length == mesh.VertexCount ? mesh.VertexCount : 0];
        mesh.ApplyBlendShapes(weights, v, n);
        into.Clear();
        into.SetVertices(v);
        if (n.Length > 0) into.SetNormals(n);
        if (mesh.Uvs.Length == mesh.VertexCount) into.SetUvs(mesh.Uvs);
        into.SetTriangles(mesh.Triangles);
    }

    public override Bounds Bounds => SharedMesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
