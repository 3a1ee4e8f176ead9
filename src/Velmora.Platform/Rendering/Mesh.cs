using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, normals, uvs, an index list and optional blend shapes.
/// Setters copy what they are given; the arrays the getters return are the mesh's own and must be treated as
/// read-only. <see cref="Version"/> grows with every change so the backend re-uploads and colliders rebuild
/// only when needed. A triangle is front-facing when its corners run clockwise seen from the front.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];
    private readonly List<BlendShape> blendShapes = new();

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => normals;
        set => SetNormals(value);
    }

    public Vector2[] Uvs
    {
        get => uvs;
        set => SetUvs(value);
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set => SetTriangles(value);
    }

    /// <summary>New positions; also recomputes <see cref="Bounds"/>.</summary>
    public void SetVertices(IReadOnlyList<Vector3> values)
    {
        vertices = Copy(values);
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(IReadOnlyList<Vector3> values)
    {
        normals = Copy(values);
        Version++;
    }

    public void SetUvs(IReadOnlyList<Vector2> values)
    {
        uvs = Copy(values);
        Version++;
    }

    /// <summary>New index list; every index must name an existing vertex, and the count be a multiple of 3.</summary>
    public void SetTriangles(IReadOnlyList<int> values)
    {
        if (values.Count % 3 != 0) throw new ArgumentException($"{Name}: index count {values.Count} is not a multiple of 3", nameof(values));
        for (int i = 0; i < values.Count; i++)
        {
            if ((uint)values[i] >= (uint)vertices.Length)
                throw new ArgumentException($"{Name}: index {values[i]} at {i} is outside the {vertices.Length} vertices", nameof(values));
        }

        triangles = Copy(values);
        Version++;
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        uvs = [];
        triangles = [];
        blendShapes.Clear();
        Bounds = default;
        Version++;
    }

    /// <summary>Call after editing the arrays returned by the getters in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' front normals.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (int i = 0; i < result.Length; i++)
        {
            float len = result[i].Length();
            result[i] = len > 0 ? result[i] / len : Vector3.UnitY;
        }

        normals = result;
        Version++;
    }

    // ---- blend shapes ----

    public int BlendShapeCount => blendShapes.Count;

    public BlendShape GetBlendShape(int index) => blendShapes[index];

    public string GetBlendShapeName(int index) => blendShapes[index].Name;

    /// <summary>Index of the blend shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(s => s.Name == name);

    /// <summary>
    /// Adds a frame to the named shape (created if new). Frames of one shape must come in rising weight;
    /// a single frame is usually at weight 100.
    /// </summary>
    public void AddBlendShapeFrame(string name, float weight, IReadOnlyList<Vector3> deltaVertices, IReadOnlyList<Vector3>? deltaNormals = null)
    {
        if (deltaVertices.Count != vertices.Length) throw new ArgumentException($"{Name}: blend shape {name} has {deltaVertices.Count} offsets for {vertices.Length} vertices", nameof(deltaVertices));
        if (deltaNormals != null && deltaNormals.Count != vertices.Length) throw new ArgumentException($"{Name}: blend shape {name} normal offsets do not match the vertices", nameof(deltaNormals));
        int index = GetBlendShapeIndex(name);
        var shape = index >= 0 ? blendShapes[index] : new BlendShape(name);
        if (index < 0) blendShapes.Add(shape);
        if (shape.Frames.Count > 0 && shape.Frames[^1].Weight >= weight)
            throw new ArgumentException($"{Name}: frames of blend shape {name} must have rising weights", nameof(weight));
        shape.Frames.Add(new BlendShapeFrame(weight, Copy(deltaVertices), deltaNormals == null ? null : Copy(deltaNormals)));
        Version++;
    }

    /// <summary>
    /// Writes the positions and normals with the given blend-shape weights (0..100 per shape) applied into
    /// <paramref name="outVertices"/> and <paramref name="outNormals"/>, each at least <see cref="VertexCount"/> long.
    /// </summary>
    public void ApplyBlendShapes(ReadOnlySpan<float> weights, Span<Vector3> outVertices, Span<Vector3> outNormals)
    {
        vertices.CopyTo(outVertices);
        bool hasNormals = normals.Length == vertices.Length && outNormals.Length >= vertices.Length;
        if (hasNormals) normals.CopyTo(outNormals);
        for (int s = 0; s < blendShapes.Count && s < weights.Length; s++)
        {
            float w = weights[s];
            if (w == 0f) continue;
            var frames = blendShapes[s].Frames;
            // Below the first frame, scale it from zero; between frames, blend the two around the weight.
            int hi = 0;
            while (hi < frames.Count - 1 && frames[hi].Weight < w) hi++;
            BlendShapeFrame? lo = hi > 0 ? frames[hi - 1] : null;
            var top = frames[hi];
            float loWeight = lo?.Weight ?? 0f;
            float k = top.Weight == loWeight ? 1f : (w - loWeight) / (top.Weight - loWeight);
            for (int v = 0; v < vertices.Length; v++)
            {
                var from = lo == null ? Vector3.Zero : lo.DeltaVertices[v];
                outVertices[v] += from + (top.DeltaVertices[v] - from) * k;
                if (hasNormals && top.DeltaNormals != null)
                {
                    var nFrom = lo?.DeltaNormals == null ? Vector3.Zero : lo.DeltaNormals[v];
                    outNormals[v] += nFrom + (top.DeltaNormals[v] - nFrom) * k;
                }
            }
        }
    }

    private static T[] Copy<T>(IReadOnlyList<T> values)
    {
        if (values is T[] array) return (T[])array.Clone();
        var copy = new T[values.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = values[i];
        return copy;
    }

    public override string ToString() => $"Mesh {Name} ({vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
