using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// The seam between the render model and whatever draws it. Each frame the <see cref="RenderWorld"/> calls
/// <see cref="BeginFrame"/>, then <see cref="RenderCamera"/> once per enabled camera in depth order, then
/// <see cref="EndFrame"/>. The desktop backend draws with the GPU; <see cref="HeadlessRenderBackend"/> does not draw.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(World world);

    /// <summary>
    /// Draws <paramref name="renderers"/> (already culled by the camera's mask and put in draw order: opaque
    /// queues first, then transparent ones by sorting order and far to near) into the camera's target.
    /// The list is reused: read it during the call only.
    /// </summary>
    void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers);

    void EndFrame(World world);

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, through <paramref name="material"/>'s shader when given.</summary>
    void Blit(Texture source, RenderTexture destination, Material? material);

    bool SupportsFormat(TextureFormat format);
}
