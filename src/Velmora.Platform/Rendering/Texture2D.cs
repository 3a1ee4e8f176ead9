namespace Velmora.Platform.Rendering;

/// <summary>A texture whose pixels are set by code or loaded from an image (sprites, level pictures).</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
        : base(width, height, format)
    {
    }

    /// <summary>False for textures whose pixels were only handed to the GPU; the authoring tool checks it.</summary>
    public bool IsReadable { get; set; } = true;
}
