/*
 * Turns a particle renderer's live particles into textured, coloured quads and draws them in one
 * call. Fill asks Reserve for room, writes four vertices per particle through Vertex, sends the
 * used part to the GPU and returns a quad count, which the caller passes to Draw. The buffer holds
 * only the latest Fill, so each renderer must be drawn before the next one is filled. Shader,
 * texture and blending are left to the caller.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Camera-facing particle quads in one streamed vertex buffer (position, uv, colour), drawn with a single call
/// per particle renderer. Grows to the largest count seen and is then only rewritten.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    /// <summary>Quads one draw can hold with 16-bit indices.</summary>
    public const int MaxQuads = ushort.MaxValue / 4;

    /// <summary>
    /// Three floats of position, two of uv and four of colour, 36 bytes in all; Vertex and the
    /// attribute offsets in Reserve must agree with this.
    /// </summary>
    private const int FloatsPerVertex = 9;
    private const int Stride = FloatsPerVertex * sizeof(float);
    private const int GlFloat = 0x1406;

    private uint vao;
    private uint vbo;
    private uint ebo;
    /// <summary>
    /// Quads the current buffers can hold, which may be more than the last Fill used.
    /// </summary>
    private int capacity;
    private float[] vertices = [];
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Fills the buffer with the renderer's live particles as seen by <paramref name="camera"/>; returns the quad count.</summary>
    public int Fill(ParticleSystemRenderer renderer, Camera camera)
    {
        var particles = renderer.Particles;
        // Particles past 16,383 are not drawn. That many quads use 65,532 vertices, so the highest
        // index, 65,531, still fits a ushort.
        int count = Math.Min(particles.Length, MaxQuads);
        if (count == 0) return 0;
        Reserve(count);
        int f = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            ParticleSystemRenderer.GetBillboardCorners(p, camera, corners);
            var c = p.Color;
            f = Vertex(f, corners[0], 0, 0, c);
            f = Vertex(f, corners[1], 1, 0, c);
            f = Vertex(f, corners[2], 1, 1, c);
            f = Vertex(f, corners[3], 0, 1, c);
        }

        Rlgl.EnableVertexArray(vao);
        // Only the filled part is sent: 10 quads are 1,440 bytes, whatever the capacity.
        fixed (float* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, count * 4 * Stride, 0);
        Rlgl.DisableVertexArray();
        return count;
    }

    public void Draw(int quads)
    {
        // Also covers the time before the first Reserve, when no vertex array exists.
        if (quads == 0) return;
        Rlgl.EnableVertexArray(vao);
        // Six indices make the two triangles of a quad; quads must not exceed what the last Fill
        // returned.
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
    }

    private int Vertex(int f, Vector3 p, float u, float v, Velmora.Platform.Maths.Color c)
    {
        vertices[f] = p.X;
        vertices[f + 1] = p.Y;
        vertices[f + 2] = p.Z;
        vertices[f + 3] = u;
        vertices[f + 4] = v;
        vertices[f + 5] = c.R;
        vertices[f + 6] = c.G;
        vertices[f + 7] = c.B;
        vertices[f + 8] = c.A;
        // Returns the next write position, which Fill threads through its calls.
        return f + FloatsPerVertex;
    }

    private void Reserve(int quads)
    {
        if (quads <= capacity) return;
        // Old contents can be dropped because Fill writes all its vertices after this call.
        Release();
        // Doubling keeps reallocations rare: at capacity 100, a request for 120 gives 240. Near
        // the top it is clamped, so 10,000 grows to 16,383.
        capacity = Math.Min(MaxQuads, Math.Max(quads, capacity * 2));
        vertices = new float[capacity * 4 * FloatsPerVertex];
        // Corners run lower-left, lower-right, upper-right, upper-left on screen: counter-clockwise, OpenGL's front.
        var indices = new ushort[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            // Quad 1 starts at vertex 4 and gets indices 4, 5, 6 and 4, 6, 7.
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        // Colour goes to location 3, raylib's default for it, after 20 bytes of position and uv.
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, Stride, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
        // The index pattern depends only on the quad number, so this buffer is static and Fill
        // never touches it.
        fixed (ushort* ix = indices) ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        // The three buffers are created together, so vao alone tells whether there is anything to
        // free.
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
