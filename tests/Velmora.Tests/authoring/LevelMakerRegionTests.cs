/*
 * Checks how LevelMaker splits a pixel picture into single-colour regions and traces their
 * borders. The tests draw pictures as text; PixelGrid reads them bottom row first, adds the
 * transparent frame with ExtendImage and passes the result to FindRegions. Expected coordinates
 * are therefore those of the framed image: the lower-left picture pixel is (1, 1) and y grows
 * upwards. The step limit and the log writer are set on the maker before the search runs.
 */
using Velmora.Platform.Maths;
using static Velmora.Tests.Authoring.PixelGrid;

namespace Velmora.Tests.Authoring;

public class LevelMakerRegionTests
{
    public static TheoryData<string[], int[]> RegionCounts => new()
    {
        // picture, pixel count of each region in scan order
        { new[] { "...", "...", "..." }, Array.Empty<int>() },
        { new[] { "r" }, new[] { 1 } },
        { new[] { "rrr", "rrr", "rrr" }, new[] { 9 } },
        // Corner contact does not connect.
        { new[] { ".r", "r." }, new[] { 1, 1 } },
        // Same RGB, different alpha.
        { new[] { "rh" }, new[] { 1, 1 } },
        { new[] { "rrb", "rbb" }, new[] { 3, 3 } },
    };

    [Theory]
    [MemberData(nameof(RegionCounts))]
    public void RegionsFollowFourConnectedExactColour(string[] rows, int[] pixelCounts)
    {
        var regions = Regions(new LevelMaker(), rows);

        Assert.Equal(pixelCounts, regions.Select(r => r.pixelCount));
    }

    [Fact]
    public void RegionsAreOrderedByLowestThenLeftmostPixel()
    {
        // The lower text row is y = 1, so the scan meets red (1, 1) and blue (2, 1) first, then
        // blue (1, 2) and red (3, 2). The two blues touch only at a corner and stay separate.
        var regions = Regions(new LevelMaker(), "b.r", "rbb");

        Assert.Equal(new[] { new IVec2(1, 1), new IVec2(2, 1), new IVec2(1, 2), new IVec2(3, 2) }, regions.Select(r => r.origin));
        Assert.Equal(new[] { Red, Blue, Blue, Red }, regions.Select(r => r.color));
    }

    [Fact]
    public void IsolatedPixelGetsTwoIdenticalOnePointBorders()
    {
        var region = Assert.Single(Regions(new LevelMaker(), "r"));

        // Both traces start at (1, 1); the log test below shows the two MakeBorder calls behind
        // them.
        Assert.Equal(2, region.borders.Count);
        Assert.All(region.borders, b => Assert.Equal(Points(1, 1), b.points));
    }

    [Fact]
    public void SquareBorderRunsCounterClockwiseFromTheLowerLeftPixel()
    {
        var region = Assert.Single(Regions(new LevelMaker(), "rrr", "rrr", "rrr"));

        var border = Assert.Single(region.borders);
        // Nine pixels give eight points, because the middle pixel (2, 2) has no neighbour outside
        // the region.
        Assert.Equal(Points(1, 1, 2, 1, 3, 1, 3, 2, 3, 3, 2, 3, 1, 3, 1, 2), border.points);
    }

    [Fact]
    public void RingHasItsOuterBorderFirstThenTheHoleClockwise()
    {
        var regions = Regions(new LevelMaker(), "rrr", "rbr", "rrr");

        Assert.Equal(2, regions.Count);
        var ring = regions[0];
        Assert.Equal(8, ring.pixelCount);
        Assert.Equal(2, ring.borders.Count);
        Assert.Equal(Points(1, 1, 2, 1, 3, 1, 3, 2, 3, 3, 2, 3, 1, 3, 1, 2), ring.borders[0].points);
        // The ring is one pixel thick, so the hole's border visits the same eight pixels as the
        // outer one, in the opposite sense and from another start.
        Assert.Equal(Points(1, 2, 1, 3, 2, 3, 3, 3, 3, 2, 3, 1, 2, 1, 1, 1), ring.borders[1].points);
        Assert.Equal(new IVec2(2, 2), regions[1].origin);
        Assert.Equal(1, regions[1].pixelCount);
    }

    [Fact]
    public void OnePixelNeckIsPassedTwice()
    {
        // An L of three pixels: the tip of the vertical arm is left by the way it was entered.
        var region = Assert.Single(Regions(new LevelMaker(), "rr", "r."));

        // Three pixels give four points: (1, 2) appears going out and coming back, so a border may
        // repeat a pixel.
        Assert.Equal(Points(1, 1, 1, 2, 2, 2, 1, 2), Assert.Single(region.borders).points);
    }

    [Fact]
    public void ExtendedImageHasATransparentFrame()
    {
        var (pixels, w, h) = Parse("rb", "br");

        var extended = LevelMaker.ExtendImage(pixels, w, h);

        Assert.Equal(16, extended.Length);
        // A 2 by 2 picture becomes 4 by 4, indexed x + y * 4. The lower text row "br" lands at
        // indices 5 and 6.
        Assert.Equal(Blue, extended[1 + 1 * 4]);
        Assert.Equal(Red, extended[2 + 1 * 4]);
        Assert.Equal(Red, extended[1 + 2 * 4]);
        int[] frame = { 0, 1, 2, 3, 4, 7, 8, 11, 12, 13, 14, 15 };
        Assert.All(frame, i => Assert.Equal(default(Color32), extended[i]));
    }

    [Fact]
    public void RunawayTraceIsStoppedWithItsMessage()
    {
        // The square's border takes eight points, so a limit of five is reached before the trace
        // closes.
        var maker = new LevelMaker { maxTraceSteps = 5 };

        var e = Assert.Throws<InvalidOperationException>(() => Regions(maker, "rrr", "rrr", "rrr"));

        Assert.Equal("無限ループしてるでしょ!!緊急停止する!!", e.Message);
    }

    [Fact]
    public void ScanFillAndTraceAreLogged()
    {
        // A fixed line end keeps the exact comparison below independent of the platform.
        var log = new StringWriter { NewLine = "\n" };
        var maker = new LevelMaker { log = log };

        var region = Assert.Single(Regions(maker, "r"));
        maker.DumpRegion(region);

        Assert.Equal(
            "FindRegions 1,1\n" +
            "\tAddRegions (1, 1) RGBA(220, 40, 40, 255) 3 3 4\n" +
            "\t\t\tMakeBorder (1, 1) (0, 1)\n" +
            "\t\t\t\t1\t(1, 1)\t(0, 0)\n" +
            "\t\t\tMakeBorder (1, 1) (1, 0)\n" +
            "\t\t\t\t1\t(1, 1)\t(0, 0)\n" +
            "[Region] (1, 1) RGBA(220, 40, 40, 255)\n" +
            "\t[Border]\n\t\t0\t(1, 1)\n" +
            "\t[Border]\n\t\t0\t(1, 1)\n",
            log.ToString());
    }
}
