/*
 * Creates the framebuffer for one platform render texture, attaches colour and optional depth
 * storage, and sets how the colour texture is sampled. The size, format and attachments are fixed
 * in the constructor, and Dispose frees them, so both need a live GL context.
 */
using Raylib_cs;
using Velmora.Platform.Logging;
using PlatformRenderTexture = Velmora.Platform.Rendering.RenderTexture;
using TextureFormat = Velmora.Platform.Rendering.TextureFormat;

namespace Velmora.Desktop.Rendering;

/// <summary>The GPU side of a render texture: a framebuffer with a colour texture (R8 or RGBA8) and an optional depth buffer.</summary>
internal sealed unsafe class RenderTarget : IDisposable
{
    public RenderTarget(PlatformRenderTexture texture)
    {
        Width = texture.Width;
        Height = texture.Height;
        var format = texture.Format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        // Null data reserves storage only; the pixels are undefined until something clears or
        // draws into them.
        ColorTexture = Rlgl.LoadTexture(null, Width, Height, format, 1);
        Rlgl.FramebufferAttach(Framebuffer, ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture.DepthBits > 0)
        {
            // True asks for a renderbuffer rather than a texture, so the attach type must match
            // and shaders cannot sample this depth.
            DepthBuffer = Rlgl.LoadTextureDepth(Width, Height, true);
            Rlgl.FramebufferAttach(Framebuffer, DepthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        if (!Rlgl.FramebufferComplete(Framebuffer)) Log.Error($"render texture {texture.Name} {Width}x{Height} {texture.Format} could not be set up");
        Rlgl.DisableFramebuffer();
        // A temporary wrapper around the existing id, because the filter and wrap calls take a
        // Texture2D.
        var handle = new Texture2D { Id = ColorTexture, Width = Width, Height = Height, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(handle, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        HasDepth = texture.DepthBits > 0;
    }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    public uint DepthBuffer { get; }

    public bool HasDepth { get; }

    public int Width { get; }

    public int Height { get; }


    public void Dispose()
    {
        // Deleting a framebuffer does not delete its colour texture, so that is freed separately.
        Rlgl.UnloadTexture(ColorTexture);
        // Unloading the framebuffer also frees its depth attachment.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
