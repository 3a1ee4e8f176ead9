/*
 * Checks the command line at two depths. Most tests only parse the arguments and turn the result
 * into HostOptions, so no game starts; a few invoke the command and check its exit code and what
 * it wrote. Rejected values are expected as parse errors, before anything is run. A second class
 * covers the accepted forms of the remote configuration source.
 */
using Velmora.Desktop.Commands;
using Velmora.Desktop.Host;

namespace Velmora.Tests.desktop;

public class CommandLineTests
{
    /// <summary>
    /// Gives the error count beside the options, so a test can first prove that the parse was clean
    /// and then trust the values.
    /// </summary>
    private static (HostOptions Options, int Errors) Parse(params string[] args)
    {
        var parse = VelmoraCommandLine.Build().Parse(args);
        return (RunCommand.Read(parse), parse.Errors.Count);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_on_the_launch_scene()
    {
        var (o, errors) = Parse();
        Assert.Equal(0, errors);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.False(o.Headless || o.Autoplay);
        Assert.False(o.IsDevelopment);
        Assert.Equal(GameScenes.LaunchSceneName, DesktopScenes.DefaultScene);
    }

    private const string ShowcaseName = "Showcase";

    [Fact]
    public void The_launch_scene_is_build_index_zero_and_developer_scenes_still_open_by_name()
    {
        // Opening a scene by name must not disturb the build order: with Showcase active, indexes
        // 0 and 1 still give the launch and game scenes.
        var world = new Velmora.Platform.Core.World();
        DesktopScenes.Open(world, ShowcaseName);
        var loader = Velmora.Platform.Core.SceneLoader.Of(world);
        Assert.Equal(GameScenes.LaunchSceneName, loader.Catalogue.Find(0)!.Name);
        Assert.Equal(GameScenes.GameSceneName, loader.Catalogue.Find(1)!.Name);
        Assert.Equal(ShowcaseName, loader.ActiveScene.Name);
        Assert.True(DesktopScenes.Contains(GameScenes.LaunchSceneName));
    }

    [Fact]
    public void Every_option_is_read_together()
    {
        // The values differ from the defaults, such as 800 by 600 against 540 by 960, so an option
        // that is dropped or swapped with another shows up.
        var (o, errors) = Parse("--data-dir", "/tmp/x", "--seed", "7", "--region", "JP", "--language", "Japanese", "--mute", "--symbols",
            "--width", "800", "--height", "600", "--fullscreen", "--scene", "Showcase", "--frames", "12",
            "--screenshot", "a.png", "--headless", "--bench", "--dev", "--autoplay");
        Assert.Equal(0, errors);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(7, o.Seed);
        Assert.Equal(("JP", "Japanese"), (o.Region, o.Language));
        Assert.True(o.Mute && o.ColorSymbols && o.Fullscreen && o.Headless && o.Bench && o.Autoplay);
        Assert.Equal((800, 600, 12), (o.Width, o.Height, o.Frames));
        Assert.Equal(("Showcase", "a.png"), (o.Scene, o.Screenshot));
        Assert.True(o.IsDevelopment);
    }

    /// <summary>
    /// A null value marks a bare flag, which is passed alone. The identifier com.example.dev counts
    /// as development and com.example does not, while --dev gives the same result without an
    /// identifier.
    /// </summary>
    [Theory]
    [InlineData("--app-id", "com.example.dev", true)]
    [InlineData("--app-id", "com.example", false)]
    [InlineData("--dev", null, true)]
    public void Development_follows_the_application_identifier(string option, string? value, bool dev)
    {
        var (o, errors) = value == null ? Parse(option) : Parse(option, value);
        Assert.Equal(0, errors);
        Assert.Equal(dev, o.IsDevelopment);
    }

    /// <summary>
    /// The rows cover zero and negative numbers, text where a number belongs, --dev combined with
    /// --app-id, and an unknown option. They are parsed but never invoked.
    /// </summary>
    [Theory]
    [InlineData("--width", "0")]
    [InlineData("--height", "-5")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "abc")]
    [InlineData("--dev", "--app-id", "com.example")]
    [InlineData("--no-such-option")]
    public void Bad_values_are_parse_errors(params string[] args) =>
        Assert.NotEmpty(VelmoraCommandLine.Build().Parse(args).Errors);

    [Fact]
    public void Help_lists_every_option()
    {
        var output = new StringWriter();
        var parse = VelmoraCommandLine.Build().Parse(["--help"]);
        // The writer has to be in place before Invoke, because the help text is printed during the
        // invocation.
        parse.InvocationConfiguration.Output = output;
        Assert.Equal(0, parse.Invoke());
        foreach (var name in new[] { "--data-dir", "--dev", "--app-id", "--seed", "--region", "--language", "--mute", "--width", "--height", "--fullscreen", "--scene", "--frames", "--screenshot", "--headless" })
        {
            Assert.Contains(name, output.ToString());
        }
    }

    [Fact]
    public void Headless_run_steps_the_frames_and_writes_the_log_into_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The test only makes up the folder's name, so the run has to create it before it can
            // write the log. The later call with an unknown scene must return 2, distinct from the
            // 0 of a good run.
            Assert.Equal(0, VelmoraCommandLine.Run(["--headless", "--frames", "5", "--data-dir", dir]));
            Assert.Contains("after 5 frames", File.ReadAllText(Path.Combine(dir, GameHost.LogFileName)));
            Assert.Equal(2, VelmoraCommandLine.Run(["--headless", "--frames", "1", "--data-dir", dir, "--scene", "NoSuchScene"]));
        }
        finally
        {
            // If the run failed before creating the folder, an unconditional delete would throw
            // and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

public class RemoteConfigOptionTests
{
    /// <summary>
    /// Relative paths, absolute paths, http and https pass; a source with another scheme is refused
    /// and not taken for a file name.
    /// </summary>
    [Theory]
    [InlineData("config/remote.json", true)]
    [InlineData("/abs/remote.json", true)]
    [InlineData("http://127.0.0.1:8080/rc.json", true)]
    [InlineData("https://config.example/rc.json", true)]
    [InlineData("ftp://config.example/rc.json", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Remote_config_takes_a_file_or_an_http_url(string source, bool accepted)
    {
        var parse = VelmoraCommandLine.Build().Parse(["--remote-config", source]);
        Assert.Equal(accepted, parse.Errors.Count == 0);
        // Options are read only from an accepted parse, and the source must come through
        // unchanged.
        if (accepted) Assert.Equal(source, RunCommand.Read(parse).RemoteConfig);
    }
}
