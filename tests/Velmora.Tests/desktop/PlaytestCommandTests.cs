/*
 * Runs the playtest command inside the test process, mostly on small levels written from short
 * codes into a temporary folder. The exit code separates the outcomes: 0 for a finished run, 1
 * when autoplay does not complete the level, and 2 when the level cannot be loaded. Run captures
 * both streams, so each test can also check the completion line or the stated reason.
 */
using Velmora.Desktop.Commands;
using Velmora.Platform.Assets;
using Velmora.Tests.Game;

namespace Velmora.Tests.desktop;

public sealed class PlaytestCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-playtest-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The file name matters: without its ending it is the level name that the completion line
    /// prints.
    /// </summary>
    private string LevelFile(string name, string code)
    {
        var path = Path.Join(folder, name + ".template.json");
        File.WriteAllText(path, TestLevels.Json(code));
        return path;
    }

    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var parse = VelmoraCommandLine.Build().Parse(["playtest", .. args]);
        parse.InvocationConfiguration.Output = output;
        parse.InvocationConfiguration.Error = errors;
        // The tuple is evaluated from left to right, so the command has finished before the two
        // writers are read.
        return (parse.Invoke(), output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Autoplay_of_a_level_file_exits_0_with_the_completion_line(bool drag, bool symbols)
    {
        // Two floors hold each other's colour and the third is empty. The swap takes three
        // transfers through the empty floor, and the six moves expected below are two for each.
        var file = LevelFile("swap", "R>B B>R .>.");

        // The colour symbols only draw: they take no press and change no move.
        string[] args = [file, "--autoplay", "--headless", .. drag ? ["--drag"] : Array.Empty<string>(), .. symbols ? ["--symbols"] : Array.Empty<string>()];
        var (code, output, errors) = Run(args);

        Assert.True(code == 0, errors);
        // The time may vary but must have two decimals; the optional carriage return allows for
        // Windows line ends.
        Assert.Matches(@"(?m)^level complete: swap moves=6 time=\d+\.\d\d\r?$", output);
    }

    [Fact]
    public void A_level_name_is_looked_up_under_Levels()
    {
        // Whatever the default bundle starts with: shipped levels must be playable by the autoplayer.
        var name = LevelBundle.FromNewlineSeparatedValues(new AssetLoader().Load<TextAsset>("LevelBundles/" + Const.GetLevelBundleName(1))!.Text).GetLevelName(0);

        // Only the bare name is passed, with no folder or ending, so the command has to find the
        // level itself.
        var (code, output, errors) = Run(name, "--autoplay", "--headless");

        Assert.True(code == 0, errors);
        Assert.Contains($"level complete: {name} moves=", output);
    }

    /// <summary>
    /// The first level has no empty floor to swap through, so it cannot be solved at all. The
    /// second can be, but 20 frames are too few.
    /// </summary>
    [Theory]
    [InlineData("R>B B>R", null, "cannot be solved")]
    [InlineData("R>B B>R .>.", "20", "was not completed within 20 frames")]
    public void Autoplay_that_does_not_complete_exits_1_and_says_why(string level, string? frames, string reason)
    {
        var file = LevelFile("stuck", level);

        // Without a frame count the option is left out, so the first row fails for lack of a
        // solution and not of time.
        var (code, output, errors) = frames == null ? Run(file, "--autoplay", "--headless") : Run(file, "--autoplay", "--headless", "--frames", frames);

        Assert.Equal(1, code);
        Assert.Contains(reason, errors);
        Assert.DoesNotContain("level complete", output);
    }

    [Fact]
    public void Without_autoplay_the_level_is_only_played_for_the_frames_given()
    {
        // This level starts unsolved and nobody plays it. Running out of frames is a normal end
        // here and gives 0, while under autoplay it gives 1.
        var (code, output, errors) = Run(LevelFile("idle", "R>. .>R"), "--headless", "--frames", "30");

        Assert.True(code == 0, errors);
        Assert.DoesNotContain("level complete", output);
    }

    [Fact]
    public void A_level_that_cannot_be_loaded_exits_2()
    {
        // The file is valid JSON but holds no level, which tests a failure later than a missing
        // file. Both give 2, and each error names the level that was asked for.
        var notALevel = Path.Join(folder, "prop.template.json");
        File.WriteAllText(notALevel, """{ "name": "prop" }""");

        var (missing, _, missingErrors) = Run("no_such_level", "--autoplay", "--headless");
        var (wrong, _, wrongErrors) = Run(notALevel, "--autoplay", "--headless");

        Assert.Equal(2, missing);
        Assert.Contains("no level \"no_such_level\"", missingErrors);
        Assert.Equal(2, wrong);
        Assert.Contains(notALevel, wrongErrors);
    }

    /// <summary>
    /// The arguments are only parsed, so the level name is never looked up.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    public void Bad_options_are_parse_errors(string option, string value) =>
        Assert.NotEmpty(VelmoraCommandLine.Build().Parse(["playtest", "heart", option, value]).Errors);
}
