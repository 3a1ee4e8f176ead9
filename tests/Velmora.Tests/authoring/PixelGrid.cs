using Velmora.Platform.Maths;

namespace Velmora.Tests.Authoring;

/// <summary>Small test pictures drawn as text, top row first; '.' is transparent.</summary>
internal static class PixelGrid
{
    public static readonly Color32 Red = new(220, 40, 40, 255);
    public static readonly Color32 Blue = new(40, 60, 220, 255);
    public static readonly Color32 HalfRed = new(220, 40, 40, 128);

    /// <summary>Pixels bottom row first, as the level maker reads them.</summary>
    public static (Color32[] Pixels, int Width, int Height) Parse(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var pixels = new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            for (int x = 0; x < w; x++)
            {
                pixels[x + (h - 1 - row) * w] = rows[row][x] switch
                {
                    '.' => default,
                    'r' => Red,
                    'b' => Blue,
                    'h' => HalfRed,
                    var c => throw new ArgumentException($"unknown pixel '{c}'"),
                };
            }
        }

        return (pixels, w, h);
    }

    /// <summary>Regions of a picture, found the way the maker does (extended image).</summary>
    public static List<LevelMaker.Region> Regions(LevelMaker maker, params string[] rows)
    {
        var (pixels, w, h) = Parse(rows);
        return maker.FindRegions(LevelMaker.ExtendImage(pixels, w, h), w + 2, h + 2);
    }

    public static List<IVec2> Points(params int[] xy)
    {
        var list = new List<IVec2>();
        for (int i = 0; i < xy.Length; i += 2) list.Add(new IVec2(xy[i], xy[i + 1]));
        return list;
    }
}
