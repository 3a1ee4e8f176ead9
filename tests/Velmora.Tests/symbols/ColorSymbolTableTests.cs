/*
 * Checks the table that turns an ink colour into a symbol: its own palette, colours near or
 * outside it, and the inks stored in the shipped level templates. The lookup falls back to the
 * nearest ink and would accept a stray level colour, so the level test compares exact bytes with
 * the palette instead of asking the lookup.
 */
using System.Text.Json;
using Velmora.Platform.Assets;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.symbols;

public sealed class ColorSymbolTableTests
{
    private static Color From(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);

    [Fact]
    public void Every_palette_ink_has_a_symbol_of_its_own_with_a_sprite_and_keeps_it_when_the_colour_is_off_by_a_little()
    {
        var inks = ColorSymbols.PaletteInks;
        // Both sides are sorted and compared as lists, so a symbol left out of the palette fails,
        // and so does one given to two inks.
        Assert.Equal(Enum.GetValues<ColorSymbol>().Order(), inks.Select(i => i.Symbol).Order());

        var assets = new AssetLoader();
        foreach (var (ink, symbol) in inks)
        {
            var exact = From(ink);
            Assert.True(ColorSymbols.TryGet(exact, out var got));
            Assert.Equal(symbol, got);
            // A colour that went through a float round trip or a half-transparent tint is still the same ink.
            var nudged = new Color(Math.Clamp(exact.R + 0.02f, 0f, 1f), Math.Clamp(exact.G - 0.02f, 0f, 1f), exact.B, 0.5f);
            Assert.True(ColorSymbols.TryGet(nudged, out got));
            Assert.Equal(symbol, got);
            Assert.NotNull(assets.Load<Sprite>(ColorSymbols.SpritePath(symbol)));
        }

        // Clear holds no ink and gets no symbol, although opaque black, in the test below, gets
        // the square.
        Assert.False(ColorSymbols.TryGet(Color.Clear, out _));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, ColorSymbol.Heart)]
    [InlineData(0f, 0f, 1f, ColorSymbol.Diamond)]
    [InlineData(0f, 0f, 0f, ColorSymbol.Square)]
    [InlineData(0.1f, 0.75f, 0.2f, ColorSymbol.Triangle)]
    [InlineData(0.45f, 0.3f, 0.15f, ColorSymbol.Bolt)]
    [InlineData(1f, 0.55f, 0f, ColorSymbol.Circle)]
    public void A_colour_outside_the_palette_takes_the_symbol_of_the_nearest_ink(float r, float g, float b, ColorSymbol expected)
    {
        Assert.True(ColorSymbols.TryGet(new Color(r, g, b, 1f), out var symbol));
        Assert.Equal(expected, symbol);
    }

    [Fact]
    public void Every_ink_of_the_shipped_levels_is_a_palette_ink_so_no_level_leans_on_the_nearest_colour()
    {
        var palette = ColorSymbols.PaletteInks.Select(i => i.Ink).ToHashSet();
        var levels = Directory.GetFiles(RepositoryFolder.Path("assets", "Levels"), "*.template.json");
        Assert.NotEmpty(levels);
        foreach (var file in levels)
        {
            var inks = new HashSet<Color32>();
            Collect(JsonDocument.Parse(File.ReadAllText(file)).RootElement, inks);
            Assert.NotEmpty(inks);
            foreach (var ink in inks) Assert.True(palette.Contains(ink), $"{Path.GetFileName(file)}: ink {ink.R},{ink.G},{ink.B} is not in the palette");
        }
    }

    /// <summary>
    /// Walks objects and arrays to any depth, so the floors are found wherever a template nests
    /// them.
    /// </summary>
    private static void Collect(JsonElement e, HashSet<Color32> inks)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                // The two names form one pattern, so the array check applies to both; a property
                // of that name holding something else is walked like the rest.
                if (p.Name is "originPaintColor" or "currentPaintColor" && p.Value.ValueKind == JsonValueKind.Array)
                {
                    var v = p.Value.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    // Zero alpha means no ink and is skipped. Alpha is stored as 255 so that the
                    // same colour at two strengths counts once.
                    if (v[3] > 0f) inks.Add(new Color32(Byte(v[0]), Byte(v[1]), Byte(v[2]), 255));
                }
                else
                {
                    Collect(p.Value, inks);
                }
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) Collect(x, inks);
        }
    }

    /// <summary>
    /// Rounding matters: 70 / 255 read back as a float may give 69.99999, which a bare cast would
    /// turn into 69 and so miss the palette. The clamp keeps 1.2, which gives 306, from wrapping
    /// round.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
