using System.Globalization;
using Velmora.Platform.Maths;

namespace Velmora;

// First stage of the maker: pad the image, flood-fill every region and trace its borders while filling.
public partial class LevelMaker
{
    internal const string RunawayTraceMessage = "無限ループしてるでしょ!!緊急停止する!!";

    /// <summary>Steps after which a trace that has not closed is taken for a bug and stopped.</summary>
    internal int maxTraceSteps = 1_000_000;

    private static readonly IVec2[] neighbourOffsets = { new(1, 0), new(0, 1), new(-1, 0), new(0, -1) };

    // The outside neighbour lies on the right of the direction the trace starts in.
    private static readonly IVec2[] traceDirections = { new(0, 1), new(-1, 0), new(0, -1), new(1, 0) };

    /// <summary>Copies the image into a frame one transparent pixel wide, so every probe stays inside.</summary>
    internal static Color32[] ExtendImage(Color32[] pixels, int width, int height)
    {
        int w = width + 2;
        var extended = new Color32[w * (height + 2)];
        for (int y = 0; y < height; y++)
        {
            Array.Copy(pixels, y * width, extended, (y + 1) * w + 1, width);
        }

        return extended;
    }

    /// <summary>Regions of the extended image, ordered by their lowest, then leftmost, pixel.</summary>
    internal List<Region> FindRegions(Color32[] pixels, int width, int height)
    {
        var processed = new bool[width * height];
        var regions = new List<Region>();
        if (height < 3) return regions;
        for (int y = 1; y <= height - 2; y++)
        {
            for (int x = 1; x <= width - 2; x++)
            {
                WriteLog("FindRegions " + Num(x) + "," + Num(y));
                int index = x + y * width;
                if (!processed[index] && pixels[index].A != 0)
                {
                    AddRegion(regions, processed, pixels, new IVec2(x, y), width, height);
                }
            }
        }

        return regions;
    }

    internal void AddRegion(List<Region> regions, bool[] processed, Color32[] pixels, IVec2 startPoint, int width, int height)
    {
        int startIndex = startPoint.x + startPoint.y * width;
        var color = pixels[startIndex];
        var region = new Region(startPoint, color);
        WriteLog("\tAddRegions " + startPoint + " " + ColorText(color) + " " + Num(width) + " " + Num(height) + " " + Num(startIndex));

        var borderPoints = new HashSet<IVec2>(GridPointComparer.Instance);
        var stack = new Stack<IVec2>();
        stack.Push(startPoint);
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            int index = p.x + p.y * width;
            if (!processed[index]) region.pixelCount++;
            processed[index] = true;
            for (int k = 0; k < 4; k++)
            {
                var n = p + neighbourOffsets[k];
                int nIndex = n.x + n.y * width;
                if (ColorEqual(pixels[nIndex], color))
                {
                    if (!processed[nIndex]) stack.Push(n);
                }
                else if (borderPoints.Add(n))
                {
                    region.borders.Add(MakeBorder(pixels, borderPoints, width, color, p, traceDirections[k]));
                }
            }
        }

        regions.Add(region);
    }

    internal static bool ColorEqual(Color32 c0, Color32 c1) =>
        c0.R == c1.R && c0.G == c1.G && c0.B == c1.B && c0.A == c1.A;

    /// <summary>Walks the boundary with the outside on the right until it is back at its first step.</summary>
    internal Border MakeBorder(Color32[] pixels, HashSet<IVec2> borderPoints, int width, Color32 color, IVec2 p, IVec2 dir)
    {
        WriteLog("\t\t\tMakeBorder " + p + " " + dir);
        var points = new List<IVec2>();
        IVec2 firstDir = default, firstP = default;
        for (int i = 0; i < maxTraceSteps; i++)
        {
            var newDir = MakeBorderScanCCW(dir, p, pixels, width, color, borderPoints);
            if (i == 0)
            {
                firstDir = newDir;
                firstP = p;
            }
            else if (newDir == firstDir && p == firstP)
            {
                return new Border { points = points };
            }

            points.Add(p);
            p += newDir;
            dir = newDir;
            if (log != null) WriteLog("\t\t\t\t" + Num(i + 1) + "\t" + p + "\t" + newDir);
        }

        throw new InvalidOperationException(RunawayTraceMessage);
    }

    /// <summary>Next direction of travel: the outside side first, then straight on, right and back.</summary>
    internal static IVec2 MakeBorderScanCCW(IVec2 dir, IVec2 p, Color32[] pixels, int width, Color32 color, HashSet<IVec2> borderPoints)
    {
        borderPoints.Add(p);

        var left = dir.GetLeft();
        if (IsRegion(p + left)) return left;
        borderPoints.Add(p + left);

        if (IsRegion(p + dir)) return dir;
        borderPoints.Add(p + dir);

        var right = dir.GetRight();
        if (IsRegion(p + right)) return right;
        borderPoints.Add(p + right);

        var back = dir.GetBack();
        return IsRegion(p + back) ? back : default;

        bool IsRegion(IVec2 q) => ColorEqual(pixels[q.x + q.y * width], color);
    }

    internal void DumpRegion(Region region)
    {
        if (log == null) return;
        WriteLog("[Region] " + region.origin + " " + ColorText(region.color));
        foreach (var border in region.borders)
        {
            WriteLog("\t[Border]");
            for (int i = 0; i < border.points.Count; i++)
            {
                WriteLog("\t\t" + Num(i) + "\t" + border.points[i]);
            }
        }
    }

    /// <summary>The log's text form of a colour.</summary>
    internal static string ColorText(Color32 c) =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0}, {1}, {2}, {3})", c.R, c.G, c.B, c.A);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
