using Raylib_cs;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Backend;

/// <summary>
/// The bundled UI font (Latin, kana and the CJK characters the game shows), rasterised once into a glyph atlas
/// with exactly the code points listed beside it. Falls back to the window library's built-in font with a warning.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string FontFile = "assets/Fonts/WenQuanYiMicroHei-Subset.ttf";
    public const string CharsetFile = "assets/Fonts/charset.txt";

    /// <summary>Atlas size in pixels; text is drawn scaled from it, so it is big enough for headings.</summary>
    public const int AtlasSize = 64;

    private readonly bool owned;

    private FontLibrary(Font font, bool owned, int codepoints)
    {
        Font = font;
        this.owned = owned;
        CodepointCount = codepoints;
    }

    public Font Font { get; }

    public int CodepointCount { get; }

    public static FontLibrary Load()
    {
        string fontPath = Path.Combine(AppContext.BaseDirectory, FontFile);
        string charsetPath = Path.Combine(AppContext.BaseDirectory, CharsetFile);
        if (!File.Exists(fontPath) || !File.Exists(charsetPath))
        {
            Log.Warning($"font {fontPath} missing; using the built-in font (no CJK)");
            return new FontLibrary(Raylib.GetFontDefault(), false, 95);
        }

        int[] codepoints = Codepoints(File.ReadAllText(charsetPath));
        var font = Raylib.LoadFontEx(fontPath, AtlasSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0)
        {
            Log.Warning($"font {fontPath} unreadable; using the built-in font (no CJK)");
            return new FontLibrary(Raylib.GetFontDefault(), false, 95);
        }

        Log.Info($"font glyphs {font.GlyphCount} atlas {font.Texture.Width}x{font.Texture.Height} id {font.Texture.Id}");
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontLibrary(font, true, codepoints.Length);
    }

    internal static int[] Codepoints(string text)
    {
        var set = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            if (cp >= 0x20) set.Add(cp);
        }

        return set.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
