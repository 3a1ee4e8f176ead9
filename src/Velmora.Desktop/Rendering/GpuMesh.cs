/*
 * Packs separate position, normal, uv and triangle spans into buffers that one draw call can use.
 * Upload fills reusable CPU arrays through Write, then rewrites the existing GPU buffers or has
 * Release free them before creating new ones, and leaves in DrawCount what Draw submits.
 * GpuResources decides when to upload and keeps its bookkeeping in UploadedVersion and
 * LastUsedFrame, which this class never reads itself. Uploading, drawing and disposing all need
 * the current OpenGL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// One mesh on the GPU: an interleaved vertex buffer (position, normal, uv) and a 16-bit index buffer, in a
/// vertex array. Same-sized updates rewrite the buffers in place; meshes past 16-bit indices are drawn unindexed.
/// Triangle corners are handed over in reverse: our front faces run clockwise, OpenGL's counter-clockwise.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int FloatsPerVertex = 8;
    private const int GlFloat = 0x1406;
    private const int Stride = FloatsPerVertex * sizeof(float);

    private uint vao;
    private uint vbo;
    private uint ebo;
    private float[] vertexData = [];
    private ushort[] indexData = [];
    private int vertexCapacity = -1;
    private int indexCapacity = -1;
    private bool indexed;

    /// <summary>The source version last uploaded (mesh version, or a blend-shape key).</summary>
    public long UploadedVersion = long.MinValue;

    /// <summary>
    /// Stamped by GpuResources on each request and compared in its EvictUnused.
    /// </summary>
    public long LastUsedFrame;

    /// <summary>
    /// Counts indices when indexed and vertices otherwise, so Draw can pass it on unchanged.
    /// </summary>
    public int DrawCount { get; private set; }

    public int Uploads { get; private set; }

    public void Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles)
    {
        int vertexCount = positions.Length;
        // 65,535 vertices use indices 0 to 65,534, which fit a ushort. Past that each corner gets
        // its own vertex: 70,000 vertices with 120,000 corners become 120,000 written vertices.
        bool useIndices = vertexCount <= ushort.MaxValue;
        int drawnVertices = useIndices ? vertexCount : triangles.Length;
        // The array only grows, so it can be longer than this mesh needs; vertexBytes limits what
        // is sent.
        if (vertexData.Length < drawnVertices * FloatsPerVertex) vertexData = new float[drawnVertices * FloatsPerVertex];
        if (useIndices)
        {
            for (int i = 0; i < vertexCount; i++) Write(i, i, positions, normals, uvs);
            if (indexData.Length < triangles.Length) indexData = new ushort[triangles.Length];
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                // Swapping the last two corners flips the winding: 0, 1, 2 is stored as 0, 2, 1.
                indexData[t] = (ushort)triangles[t];
                indexData[t + 1] = (ushort)triangles[t + 2];
                indexData[t + 2] = (ushort)triangles[t + 1];
            }
        }
        else
        {
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Write(t, triangles[t], positions, normals, uvs);
                Write(t + 1, triangles[t + 2], positions, normals, uvs);
                Write(t + 2, triangles[t + 1], positions, normals, uvs);
            }
        }

        int vertexBytes = drawnVertices * Stride;
        int indexCount = useIndices ? triangles.Length : 0;
        // The capacities are exact counts, not upper limits, so a smaller mesh also gets new
        // buffers.
        if (vao != 0 && useIndices == indexed && drawnVertices == vertexCapacity && indexCount == indexCapacity)
        {
            Rlgl.EnableVertexArray(vao);
            fixed (float* v = vertexData) Rlgl.UpdateVertexBuffer(vbo, v, vertexBytes, 0);
            if (indexCount > 0)
            {
                fixed (ushort* ix = indexData) Rlgl.UpdateVertexBufferElements(ebo, ix, indexCount * sizeof(ushort), 0);
            }

            Rlgl.DisableVertexArray();
        }
        else
        {
            Release();
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            // At least one vertex (32 bytes) is allocated, so an empty mesh still gets a valid
            // buffer.
            fixed (float* v = vertexData) vbo = Rlgl.LoadVertexBuffer(v, Math.Max(vertexBytes, Stride), true);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
            Rlgl.EnableVertexAttribute(0);
            // Locations follow raylib's defaults (0 position, 1 uv, 2 normal), while the byte
            // offsets follow the order in Write: 0, 12 and 24.
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Stride, 3 * sizeof(float));
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 6 * sizeof(float));
            Rlgl.EnableVertexAttribute(1);
            // The vertex array must still be bound here, as it records the index buffer. Unindexed
            // meshes leave ebo at 0, which Release checks.
            if (indexCount > 0)
            {
                fixed (ushort* ix = indexData) ebo = Rlgl.LoadVertexBufferElement(ix, indexCount * sizeof(ushort), true);
            }

            Rlgl.DisableVertexArray();
            vertexCapacity = drawnVertices;
            indexCapacity = indexCount;
            indexed = useIndices;
        }

        DrawCount = useIndices ? indexCount : drawnVertices;
        Uploads++;
    }

    public void Draw()
    {
        if (vao == 0 || DrawCount == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (indexed) Rlgl.DrawVertexArrayElements(0, DrawCount, null);
        else Rlgl.DrawVertexArray(0, DrawCount);
        Rlgl.DisableVertexArray();
    }

    private void Write(int slot, int source, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs)
    {
        var span = vertexData.AsSpan(slot * FloatsPerVertex, FloatsPerVertex);
        var p = positions[source];
        // Missing normals point up and missing uvs are zero, so either span may be short or empty.
        var n = source < normals.Length ? normals[source] : Vector3.UnitY;
        var uv = source < uvs.Length ? uvs[source] : Vector2.Zero;
        span[0] = p.X;
        span[1] = p.Y;
        span[2] = p.Z;
        span[3] = n.X;
        span[4] = n.Y;
        span[5] = n.Z;
        span[6] = uv.X;
        span[7] = uv.Y;
    }

    private void Release()
    {
        // Clearing the ids below makes a second call harmless and lets Draw skip a released mesh.
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
