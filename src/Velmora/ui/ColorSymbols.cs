using Velmora.Platform.Maths;

namespace Velmora;

/// <summary>
/// Which symbol an ink colour wears, so a colour-blind player can tell inks apart by shape. The levels' palette
/// has a fixed symbol per ink, the same in every level; any other colour takes the symbol of the palette ink
/// nearest to it. Clear (no ink) has none.
/// </summary>
public static class ColorSymbols
{
    public const string SpriteFolder = "UI/Symbols/";

    // The level pictures' inks (tools/levels/pictures.py). Shapes that read alike go to inks that look unalike,
    // and the pairs colour-blind eyes confuse most (red/green/brown/orange, blue/purple) get the most unlike shapes.
    private static readonly (Color32 Ink, ColorSymbol Symbol)[] Palette =
    [
        (new Color32(45, 45, 55, 255), ColorSymbol.Square),
        (new Color32(230, 159, 0, 255), ColorSymbol.Circle),
        (new Color32(86, 180, 233, 255), ColorSymbol.Moon),
        (new Color32(0, 158, 115, 255), ColorSymbol.Triangle),
        (new Color32(240, 228, 66, 255), ColorSymbol.Star),
        (new Color32(0, 90, 181, 255), ColorSymbol.Diamond),
        (new Color32(240, 70, 50, 255), ColorSymbol.Heart),
        (new Color32(204, 121, 167, 255), ColorSymbol.Cross),
        (new Color32(120, 72, 40, 255), ColorSymbol.Bolt),
    ];

    private static readonly string[] Paths = Enum.GetNames<ColorSymbol>().Select(n => SpriteFolder + n).ToArray();

    /// <summary>The palette's inks in the order above, each with its symbol.</summary>
    public static IReadOnlyList<(Color32 Ink, ColorSymbol Symbol)> PaletteInks => Palette;

    public static int Count => Paths.Length;

    /// <summary>The asset path of a symbol's sprite.</summary>
    public static string SpritePath(ColorSymbol symbol) => Paths[(int)symbol];

    /// <summary>The symbol of <paramref name="ink"/>; false for a colour without ink (alpha 0). Allocates nothing.</summary>
    public static bool TryGet(Color ink, out ColorSymbol symbol)
    {
        symbol = default;
        if (ink.A <= 0f) return false;
        float best = float.PositiveInfinity;
        foreach (var (c, s) in Palette)
        {
            float d = Distance(ink, c);
            if (d >= best) continue;
            best = d;
            symbol = s;
        }

        return true;
    }

    // Squared distance weighted by how strongly each channel counts for the eye ("redmean"), so the nearest ink is
    // the one a player would call closest rather than the nearest in raw numbers.
    private static float Distance(Color a, Color32 b)
    {
        float r1 = a.R * 255f, g1 = a.G * 255f, b1 = a.B * 255f;
        float meanR = (r1 + b.R) / 2f;
        float dr = r1 - b.R, dg = g1 - b.G, db = b1 - b.B;
        return ((2f + (meanR / 256f)) * dr * dr) + (4f * dg * dg) + ((2f + ((255f - meanR) / 256f)) * db * db);
    }
}
