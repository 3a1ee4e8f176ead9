using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Renders without drawing, for tests and the headless runner: a camera with a target texture clears it to its
/// background colour, and blits copy pixels (nearest sample, converting formats) without running the material.
/// Remembers which cameras rendered in the last frame, and with how many renderers, for inspection.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly List<(Camera Camera, int RendererCount)> lastFrame = new();

    /// <summary>Pretend the GPU lacks one-channel render targets, to exercise fallbacks.</summary>
    public bool SupportsR8 { get; set; } = true;

    public IReadOnlyList<(Camera Camera, int RendererCount)> LastFrame => lastFrame;

    public int FramesRendered { get; private set; }

    public int BlitCount { get; private set; }

    public void BeginFrame(World world) => lastFrame.Clear();

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        lastFrame.Add((camera, renderers.Count));
        if (camera.TargetTexture is { } target && camera.ClearFlags == CameraClearFlags.SolidColor)
            target.Fill((Color32)camera.BackgroundColor);
    }

    public void EndFrame(World world) => FramesRendered++;

    public void Blit(Texture source, RenderTexture destination, Material? material)
    {
        BlitCount++;
        CopyPixels(source, destination);
    }

    public bool SupportsFormat(TextureFormat format) => format != TextureFormat.R8 || SupportsR8;

    /// <summary>Nearest-sample copy of one texture into another of any size and format (one channel takes red).</summary>
    public static void CopyPixels(Texture source, Texture destination)
    {
        int sw = source.Width, sh = source.Height, dw = destination.Width, dh = destination.Height;
        int sb = Texture.BytesPerPixel(source.Format), db = Texture.BytesPerPixel(destination.Format);
        var src = source.Data;
        var dst = destination.Data;
        if (sw == dw && sh == dh && sb == db)
        {
            Buffer.BlockCopy(src, 0, dst, 0, src.Length);
        }
        else
        {
            for (int y = 0; y < dh; y++)
            {
                int sy = (int)((y + 0.5f) * sh / dh);
                for (int x = 0; x < dw; x++)
                {
                    int sx = (int)((x + 0.5f) * sw / dw);
                    int si = (sy * sw + sx) * sb, di = (y * dw + x) * db;
                    if (db == 1)
                    {
                        dst[di] = src[si];
                    }
                    else if (sb == 1)
                    {
                        dst[di] = src[si];
                        dst[di + 1] = 0;
                        dst[di + 2] = 0;
                        dst[di + 3] = 255;
                    }
                    else
                    {
                        dst[di] = src[si];
                        dst[di + 1] = src[si + 1];
                        dst[di + 2] = src[si + 2];
                        dst[di + 3] = src[si + 3];
                    }
                }
            }
        }

        destination.MarkChanged();
    }
}
