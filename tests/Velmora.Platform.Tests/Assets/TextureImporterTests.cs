/*
 * Checks that the asset loader turns PNG files into textures and sprites. Each test writes bytes
 * into its own temporary asset folder, points a fresh loader at that root and asks for the asset
 * by its path without the extension. The same path can yield a texture or a sprite covering it,
 * and repeated loads must hand back the same instance.
 */
using Velmora.Platform.Assets;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Assets;

public class TextureImporterTests
{
    // 2 × 2: top row red, green; bottom row blue, half-transparent white.
    private const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    private static AssetFolder Folder(string path, byte[] bytes)
    {
        var folder = new AssetFolder();
        // The parent directory must exist before the write, since WriteAllBytes creates only the
        // file.
        var file = Path.Combine(folder.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return folder;
    }

    [Fact]
    public void APngLoadsAsATextureBottomRowFirst()
    {
        using var folder = Folder("UI/Dots.png", Convert.FromBase64String(Png));
        var loader = new AssetLoader(folder.Root);

        var texture = loader.Load<Texture2D>("UI/Dots")!;

        Assert.Equal(("Dots", 2, 2, TextureFormat.RGBA32), (texture.Name, texture.Width, texture.Height, texture.Format));
        // PNG stores the top row first, but y = 0 is the texture's bottom row, so blue from the
        // second stored row is expected at (0, 0).
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), texture.GetPixel32(1, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel32(1, 1));
        // Asking by the base type must find the texture already cached, not decode a second one.
        Assert.Same(texture, loader.Load<Texture>("UI/Dots"));
    }

    [Fact]
    public void ASpriteOfThePathCoversItsWholeTexture()
    {
        using var folder = Folder("UI/Dots.png", Convert.FromBase64String(Png));
        var loader = new AssetLoader(folder.Root);

        var sprite = loader.Load<Sprite>("UI/Dots")!;

        Assert.Same(loader.Load<Texture2D>("UI/Dots"), sprite.Texture);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite.Rect);
        Assert.Equal("Dots", sprite.Name);
        Assert.Same(sprite, loader.Load<Sprite>("UI/Dots"));
    }

    [Fact]
    public void ADamagedPngLoadsNothingAndNamesTheFile()
    {
        // A PNG's signature and header chunk take 33 bytes, so 30 bytes end inside that chunk,
        // before any pixel data.
        var bytes = Convert.FromBase64String(Png)[..30];
        using var folder = Folder("UI/Broken.png", bytes);
        var loader = new AssetLoader(folder.Root);
        using var log = Log.Capture();

        Assert.Null(loader.Load<Sprite>("UI/Broken"));
        // Either level is accepted; what matters is that the message names the file.
        Assert.Contains(log.Messages(LogLevel.Error).Concat(log.Messages(LogLevel.Exception)), m => m.Contains("Broken.png", StringComparison.Ordinal));
    }
}
