/*
 * Checks that level pictures survive a PNG save and load, and that unusable files are refused with
 * a readable reason instead of an exception. Files go into a temporary folder that belongs to one
 * test, because xUnit creates a new instance per test and disposes it afterwards.
 */
using Velmora.Platform.Maths;

namespace Velmora.Tests.Authoring;

public sealed class LevelImageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-image").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void PngRoundTripKeepsPixelsBottomRowFirst()
    {
        var red = new Color32(255, 0, 0, 255);
        var clear = new Color32(0, 0, 0, 0);
        // File order is top row first: the red pixel is drawn at the top left.
        var image = LevelImage.FromTopDownRgba(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 2, 2);
        // The second index counts rows from the bottom, so the top row of this 2 × 2 picture is y
        // = 1.
        Assert.Equal(red, image[0, 1]);
        string path = Path.Combine(dir, "a.png");

        image.SavePng(path);
        Assert.True(LevelImage.TryLoadPng(path, out var loaded, out _));

        Assert.Equal(image.Pixels, loaded!.Pixels);
        Assert.Equal(clear, loaded[0, 0]);
    }

    /// <summary>
    /// Each row fails for a different reason: no PNG signature, a file cut off after its header,
    /// and a width one pixel over the limit. The last is a single row high, which keeps the
    /// oversized picture small in memory.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "text.png", "not an image at all, just words"u8.ToArray(), "is not a PNG file" },
        { "cut.png", Png(4, 4)[..40], "is not a readable PNG file" },
        { "wide.png", Png(LevelImage.MaxSide + 1, 1), "pixels a side" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedWithAReason(string name, byte[] bytes, string reason)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);

        Assert.False(LevelImage.TryLoadPng(path, out var image, out var error));

        Assert.Null(image);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void MissingFileIsRefused()
    {
        Assert.False(LevelImage.TryLoadPng(Path.Combine(dir, "none.png"), out _, out var error));
        Assert.Contains("cannot read", error);
    }

    /// <summary>
    /// Encodes a fully transparent picture; the zeroed buffer needs four bytes per pixel.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[w * h * 4], w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
