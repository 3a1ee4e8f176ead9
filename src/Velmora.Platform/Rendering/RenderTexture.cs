namespace Velmora.Platform.Rendering;

/// <summary>
/// A texture cameras render into and blits write to. Headless, cameras clear it to their background colour
/// and blits copy pixels, so the data flow of captures can be checked without a GPU.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA32)
        : base(width, height, format)
    {
        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "depth buffer must be 0, 16, 24 or 32 bits");
        DepthBits = depthBits;
    }

    /// <summary>Bits of the depth buffer, 0 for none.</summary>
    public int DepthBits { get; }

    public bool IsCreated { get; private set; }

    /// <summary>Asks the backend to allocate the texture now rather than at first use.</summary>
    public void Create() => IsCreated = true;

    public void Release() => IsCreated = false;
}
