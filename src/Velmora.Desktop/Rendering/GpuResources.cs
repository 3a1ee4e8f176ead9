/*
 * Maps platform meshes, skinned renderers and textures to GPU objects, so that drawing code can
 * ask for them every frame and pay for an upload only when something changed. BeginFrame advances
 * a frame counter, the MeshFor and TextureFor lookups stamp it on what they return, and
 * EvictUnused compares those stamps to find what to free. Each lookup creates a missing entry,
 * then compares version numbers to decide whether to send the data again. Returned objects remain
 * owned here, so callers should ask again each frame instead of keeping them past an eviction.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Rendering;
using Mesh = Velmora.Platform.Rendering.Mesh;
using PlatformTexture = Velmora.Platform.Rendering.Texture;
using PlatformRenderTexture = Velmora.Platform.Rendering.RenderTexture;
using TextureFormat = Velmora.Platform.Rendering.TextureFormat;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// What the GPU holds for the models: meshes, textures and render targets, created on first use, refreshed when
/// their version moves, and freed after they have gone unused for a while (the models have no destroy hook).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Frames a resource may go undrawn before it is freed.</summary>
    public const int EvictAfterFrames = 600;

    /// <summary>
    /// Keys compare by reference in all four dictionaries, so two models with equal contents still
    /// get separate GPU objects.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by renderer, not mesh, because renderers sharing one mesh can have different
    /// blend-shape weights.
    /// </summary>
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedEntry> skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlatformTexture, UploadedTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlatformRenderTexture, RenderTarget> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for EvictUnused, left empty between calls and kept to avoid a new allocation.
    /// </summary>
    private readonly List<object> evict = new();
    private readonly uint flatField;
    private long frame;

    private sealed class SkinnedEntry
    {
        public readonly GpuMesh Gpu = new();
        public Mesh? Mesh;
        public int MeshVersion = -1;
        public int WeightsVersion = -1;
        /// <summary>
        /// Blended results are kept here between bakes, so changing weights does not allocate
        /// arrays each time.
        /// </summary>
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
    }

    private sealed class UploadedTexture
    {
        public uint Id;
        public int Version = -1;
        public long LastUsedFrame;
    }

    /// <summary>
    /// Uploads a texture at once, so the OpenGL context must exist before construction.
    /// </summary>
    public GpuResources()
    {
        // No slope (rg at the middle) and no frame nearby (b = 0).
        byte* pixel = stackalloc byte[] { 128, 128, 0, 255 };
        flatField = Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public int MeshUploads { get; private set; }

    /// <summary>
    /// A mesh with blend shapes counts once per renderer that draws it.
    /// </summary>
    public int MeshCount => meshes.Count + skinned.Count;

    /// <summary>
    /// Eviction ages are measured in these calls, so call it once per frame, before the lookups.
    /// </summary>
    public void BeginFrame() => frame++;

    public GpuMesh? MeshFor(Mesh mesh)
    {
        // Null tells the caller there is nothing to draw, and no entry is created.
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return null;
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }

        gpu.LastUsedFrame = frame;
        // A new GpuMesh starts at long.MinValue, so its first lookup normally uploads.
        if (gpu.UploadedVersion != mesh.Version)
        {
            gpu.Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Triangles);
            gpu.UploadedVersion = mesh.Version;
            MeshUploads++;
        }

        return gpu;
    }

    /// <summary>The renderer's mesh with its blend-shape weights applied; re-baked only when mesh or weights changed.</summary>
    public GpuMesh? MeshFor(SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.SharedMesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return null;
        // Without blend shapes the result is the same for each renderer, so they share the plain
        // mesh's buffers.
        if (mesh.BlendShapeCount == 0) return MeshFor(mesh);
        if (!skinned.TryGetValue(renderer, out var entry))
        {
            entry = new SkinnedEntry();
            skinned[renderer] = entry;
        }

        entry.Gpu.LastUsedFrame = frame;
        // The mesh reference is compared too, since a different mesh assigned to the renderer
        // could carry the same version number. A new entry has no mesh and therefore bakes at
        // once.
        if (!ReferenceEquals(entry.Mesh, mesh) || entry.MeshVersion != mesh.Version || entry.WeightsVersion != renderer.WeightsVersion)
        {
            int n = mesh.VertexCount;
            if (entry.Positions.Length != n)
            {
                entry.Positions = new Vector3[n];
                entry.Normals = new Vector3[n];
            }

            mesh.ApplyBlendShapes(renderer.BlendShapeWeights, entry.Positions, entry.Normals);
            // If the source has no full set of normals, an empty span is passed and GpuMesh.Write
            // uses the up vector for each vertex.
            ReadOnlySpan<Vector3> normals = mesh.Normals.Length == n ? entry.Normals : ReadOnlySpan<Vector3>.Empty;
            entry.Gpu.Upload(entry.Positions, normals, mesh.Uvs, mesh.Triangles);
            entry.Mesh = mesh;
            entry.MeshVersion = mesh.Version;
            entry.WeightsVersion = renderer.WeightsVersion;
            MeshUploads++;
        }

        return entry.Gpu;
    }

    /// <summary>
    /// Targets carry no frame stamp and stay in the dictionary until Dispose.
    /// </summary>
    public RenderTarget TargetFor(PlatformRenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var target))
        {
            target = new RenderTarget(texture);
            targets[texture] = target;
        }

        return target;
    }

    /// <summary>GPU texture id and size for a sampler: render targets as drawn, other textures uploaded when changed.</summary>
    public (uint Id, int Width, int Height) TextureFor(PlatformTexture? texture, FallbackTexture fallback = FallbackTexture.White)
    {
        // A missing texture still yields a usable 1x1 id: the flat field made in the constructor,
        // or raylib's default white texture, which leaves a multiplied colour unchanged.
        if (texture == null) return fallback == FallbackTexture.FlatField ? (flatField, 1, 1) : (Rlgl.GetTextureIdDefault(), 1, 1);
        // Render textures must branch off before the upload path, because their pixels come from
        // drawing. This also keeps them out of the textures dictionary, and so out of eviction.
        if (texture is PlatformRenderTexture rt) return (TargetFor(rt).ColorTexture, rt.Width, rt.Height);
        if (!textures.TryGetValue(texture, out var uploaded))
        {
            uploaded = new UploadedTexture();
            textures[texture] = uploaded;
        }

        uploaded.LastUsedFrame = frame;
        if (uploaded.Version != texture.Version)
        {
            // R8 is read as one byte per pixel and any other format as four, so Data must be laid
            // out to match.
            var format = texture.Format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
            fixed (byte* data = texture.Data)
            {
                // Id 0 means no GPU texture exists yet. Filter and wrap belong to the texture
                // object, so they are set once here and survive later pixel updates.
                if (uploaded.Id == 0)
                {
                    uploaded.Id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, 1);
                    var handle = new Raylib_cs.Texture2D { Id = uploaded.Id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
                    Raylib.SetTextureFilter(handle, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                    Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
                }
                else
                {
                    Rlgl.UpdateTexture(uploaded.Id, 0, 0, texture.Width, texture.Height, format, data);
                }
            }

            uploaded.Version = texture.Version;
        }

        return (uploaded.Id, texture.Width, texture.Height);
    }

    /// <summary>
    /// Frees meshes and textures not used for <see cref="EvictAfterFrames"/> frames; they upload again when next drawn.
    /// Render targets stay: their pixels exist only on the GPU.
    /// </summary>
    public void EvictUnused()
    {
        // At frame 1000 the limit is 400: an entry last used at 399 is freed and one used at 400
        // stays. During the first 600 frames the limit is not above zero, so nothing is freed.
        long before = frame - EvictAfterFrames;
        foreach (var (mesh, gpu) in meshes)
        {
            if (gpu.LastUsedFrame < before) evict.Add(mesh);
        }

        foreach (var (renderer, entry) in skinned)
        {
            if (entry.Gpu.LastUsedFrame < before) evict.Add(renderer);
        }

        foreach (var (texture, uploaded) in textures)
        {
            if (uploaded.LastUsedFrame < before) evict.Add(texture);
        }

        // Entries are removed only after the three loops finish, so no dictionary changes while it
        // is being enumerated. The key's type tells which dictionary it came from.
        foreach (var key in evict)
        {
            switch (key)
            {
                case Mesh m:
                    meshes.Remove(m, out var gpu);
                    gpu?.Dispose();
                    break;
                case SkinnedMeshRenderer r:
                    skinned.Remove(r, out var entry);
                    entry?.Gpu.Dispose();
                    break;
                case PlatformTexture t:
                    textures.Remove(t, out var uploaded);
                    if (uploaded != null) Rlgl.UnloadTexture(uploaded.Id);
                    break;
            }
        }

        evict.Clear();
    }

    /// <summary>
    /// Must run while the OpenGL context is still alive, since each unload is a call into it.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu.Dispose();
        foreach (var entry in skinned.Values) entry.Gpu.Dispose();
        foreach (var target in targets.Values) target.Dispose();
        foreach (var uploaded in textures.Values) Rlgl.UnloadTexture(uploaded.Id);
        meshes.Clear();
        skinned.Clear();
        targets.Clear();
        textures.Clear();
        // The flat field is in no dictionary, so it needs its own unload.
        Rlgl.UnloadTexture(flatField);
    }
}
