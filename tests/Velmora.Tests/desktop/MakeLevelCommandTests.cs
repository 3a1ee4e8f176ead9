/*
 * Runs the make-level command inside the test process on tiny pictures painted from letters.
 * Picture writes a PNG into a temporary folder, Run invokes the command and captures both streams,
 * and the tests then read the template, log and preview it left there. Bad input must give a
 * non-zero exit, a stated reason and no output file.
 */
using System.CommandLine;
using Velmora.Desktop.Commands;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.desktop;

public sealed class MakeLevelCommandTests : IDisposable
{
    private static readonly Color32 Red = new(213, 70, 0, 255);
    private static readonly Color32 Blue = new(0, 90, 181, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("makelevel").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This method hides the File class of System.IO within the class, so real file calls below
    /// need the full name.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Paints one pixel for each letter; any letter other than r, b or w gives a fully transparent
    /// pixel. The first row sets the width, so later rows must not be shorter.
    /// </summary>
    private string Picture(string name, params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var pixels = new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            for (int x = 0; x < w; x++)
            {
                // Rows are written top first but stored bottom first. In a 4 by 4 picture the top
                // left letter, row 0 and x 0, goes to index 12.
                pixels[x + (h - 1 - row) * w] = rows[row][x] switch { 'r' => Red, 'b' => Blue, 'w' => White, _ => default };
            }
        }

        var path = File(name);
        new LevelImage(w, h, pixels).SavePng(path);
        return path;
    }

    private (int Exit, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The log is always sent to the temporary folder, so that Dispose removes it with the
        // rest.
        var all = new[] { "make-level" }.Concat(args).Concat(new[] { "--log", File("LevelMakerLog.txt") }).ToArray();
        int exit = VelmoraCommandLine.Build().Parse(all).Invoke(new InvocationConfiguration { Output = output, Error = errors });
        return (exit, output.ToString(), errors.ToString());
    }

    // Three floors: red and blue halves of a square and a white spare patch.
    private string Level() => Picture("level.png", "rrbb", "rrbb", "wwww", "wwww");

    [Fact]
    public void WritesATemplateThatStartsSolvedWithALogAndAPreview()
    {
        // With neither a start picture nor a scramble, each floor begins with its own ink, hence 0
        // moves. The empty colour FFFFFFFF is what makes the white floor the spare one.
        var (exit, output, errors) = Run(Level(), "--out", File("out/level.template.json"), "--empty-color", "FFFFFFFF", "--preview", File("top.png"));

        Assert.True(exit == 0, errors);
        Assert.Contains("3 floors (1 spare), solved in 0 moves", output);
        var template = ObjectTemplate.LoadFile(File("out/level.template.json"));
        Assert.Equal("GeneratedLevel", template.Root.Name);
        var json = System.IO.File.ReadAllText(File("out/level.template.json"));
        Assert.Contains("\"indices\":[", json);
        Assert.Contains("{\"asset\":\"Materials/Floor\"}", json);
        Assert.StartsWith("FindRegions 1,1\n", System.IO.File.ReadAllText(File("LevelMakerLog.txt")));
        var preview = StbImageSharp.ImageResult.FromMemory(System.IO.File.ReadAllBytes(File("top.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The width is given a range because only the layout matters; the pixels below are picked
        // by fraction, not by position.
        Assert.InRange(preview.Width, 300, 600);
        // Top view, far side up: the red floor full of its ink on the upper left, the spare floor's pale basin below.
        Assert.Equal(Red, PixelAt(preview, 0.3f, 0.3f));
        Assert.Equal(Blue, PixelAt(preview, 0.7f, 0.3f));
        Assert.Equal(new Color32(219, 222, 230, 255), PixelAt(preview, 0.5f, 0.75f));
    }

    [Fact]
    public void StartPictureGivesEachFloorItsStartingInk()
    {
        // Red and blue swapped, the spare stays empty: three moves through the spare floor.
        var start = Picture("start.png", "bbrr", "bbrr", "wwww", "wwww");

        // The three moves are one ink into the spare floor, the other into its proper place, and
        // the first from the spare into its own.
        var (exit, output, errors) = Run(Level(), "--out", File("level.json"), "--empty-color", "FFFFFFFF", "--start", start);

        Assert.True(exit == 0, errors);
        Assert.Contains("solved in 3 moves", output);
        // These are the channels of Blue divided by 255: 90 gives 0.3529412 and 181 gives
        // 0.70980394. It shows that a floor starts with blue ink.
        Assert.Contains("\"currentPaintColor\":[0,0.3529412,0.70980394,1]", System.IO.File.ReadAllText(File("level.json")));
    }

    [Fact]
    public void ScrambleIsRepeatableAndNeverEndsSolved()
    {
        var level = Level();

        // Both runs share the seed and differ only in the output name, so the two files must match
        // exactly.
        var first = Run(level, "--out", File("a.json"), "--empty-color", "FFFFFFFF", "--scramble", "2", "--seed", "7");
        var second = Run(level, "--out", File("b.json"), "--empty-color", "FFFFFFFF", "--scramble", "2", "--seed", "7");

        Assert.Equal(0, first.Exit);
        Assert.Equal(System.IO.File.ReadAllText(File("a.json")), System.IO.File.ReadAllText(File("b.json")));
        // A scramble of two moves must also need two to solve, so the second did not undo the
        // first.
        Assert.Contains("solved in 2 moves", first.Output);
    }

    /// <summary>
    /// Each key selects an argument list in the test below, and the text is a fragment of the error
    /// expected for it. A key without a case there would silently run as the bad colour case.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "missing", "cannot read" },
        { "not-png", "is not a PNG file" },
        { "huge", "the tool takes pictures of 1 to 256 pixels a side" },
        { "transparent", "has no region left" },
        { "tiny-regions", "has no region left" },
        { "start-size", "the start picture is 2×2 pixels but the level picture is 4×4" },
        { "scramble-no-spare", "needs at least one floor in the empty colour" },
        { "scramble-no-seed", "--scramble needs --seed" },
        { "start-and-scramble", "cannot be combined" },
        { "start-solved", "already the finished picture" },
        { "all-spare", "every floor is in the empty colour" },
        { "bad-colour", "--empty-color takes eight hex digits" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputIsRefusedWithAReasonAndNoOutputFile(string kind, string message)
    {
        var level = Level();
        var output = File("level.json");
        // Each case breaks one rule and leaves the rest valid. The huge picture is 257 pixels
        // wide, one over the limit of 256. The scramble without a spare leaves out --empty-color,
        // so no floor counts as empty, and the solved start passes the level picture as its own
        // start.
        string[] args = kind switch
        {
            "missing" => new[] { File("nothing.png"), "--out", output },
            "not-png" => new[] { Text("picture.png", "GIF89a, not a PNG"), "--out", output },
            "huge" => new[] { Picture("huge.png", new string('r', 257)), "--out", output },
            "transparent" => new[] { Picture("clear.png", "....", "...."), "--out", output },
            "tiny-regions" => new[] { Picture("tiny.png", "rb", "br"), "--out", output, "--discard", "0.5" },
            "start-size" => new[] { level, "--out", output, "--start", Picture("small.png", "rb", "br") },
            "scramble-no-spare" => new[] { level, "--out", output, "--scramble", "3", "--seed", "1" },
            "scramble-no-seed" => new[] { level, "--out", output, "--empty-color", "FFFFFFFF", "--scramble", "3" },
            "start-and-scramble" => new[] { level, "--out", output, "--start", level, "--scramble", "1", "--seed", "1" },
            "start-solved" => new[] { level, "--out", output, "--empty-color", "FFFFFFFF", "--start", level },
            "all-spare" => new[] { Picture("blank.png", "wwww", "wwww"), "--out", output, "--empty-color", "FFFFFFFF" },
            _ => new[] { level, "--out", output, "--empty-color", "white" },
        };

        var (exit, _, errors) = Run(args);

        Assert.NotEqual(0, exit);
        Assert.Contains(message, errors);
        // A refusal must come before the template is written, or a later step could pick up a bad
        // level.
        Assert.False(System.IO.File.Exists(output));
    }

    /// <summary>
    /// Takes a position as fractions of the width and height, measured from the top left, and both
    /// must stay below 1. Each pixel has four bytes: at 400 by 400, 0.3 and 0.3 give pixel 120 of
    /// row 120, which starts at byte 192480.
    /// </summary>
    private static Color32 PixelAt(StbImageSharp.ImageResult image, float u, float v)
    {
        int i = ((int)(v * image.Height) * image.Width + (int)(u * image.Width)) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    /// <summary>
    /// Writes plain text under whatever name is given, so a file can end in .png without being one.
    /// </summary>
    private string Text(string name, string text)
    {
        System.IO.File.WriteAllText(File(name), text);
        return File(name);
    }
}
