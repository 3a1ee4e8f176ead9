using StbImageSharp;
using Velmora.Platform.Assets;

namespace Velmora.Platform.Rendering;

/// <summary>PNG pictures as RGBA <see cref="Texture2D"/>s named after the last segment of their asset path.</summary>
internal sealed class TextureImporter : AssetImporter<Texture2D>
{
    public TextureImporter()
        : base(".png")
    {
    }

    public static Texture2D Decode(byte[] bytes, string name)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(image.Width, image.Height) { Name = name };
        // Files run top row first; textures bottom row first.
        int stride = image.Width * 4;
        var data = texture.Data;
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Data, y * stride, data, (image.Height - 1 - y) * stride, stride);
        texture.MarkChanged();
        return texture;
    }

    protected override Texture2D Import(AssetImportContext context) => Decode(context.ReadAllBytes(), context.Name);
}
