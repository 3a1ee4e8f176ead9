using System.CommandLine;
using System.Globalization;
using R3;
using Velmora.Desktop.Host;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Desktop.Commands;

/// <summary>
/// <c>velmora playtest LEVEL [--drag] [--autoplay] [--headless] [--frames N] [--screenshot PATH]</c>: one level on
/// the play field, for level authors to try and for tests. Runs on a scratch data folder, so the player's record
/// and settings are never touched. Exit codes: 0 played (with --autoplay: completed), 1 autoplay failed or ran out
/// of frames, 2 the level could not be loaded.
/// </summary>
internal static class PlaytestCommand
{
    private const string SceneName = "Playtest";

    private static readonly Argument<string> Level = new("LEVEL") { Description = "A level name under Levels/, or the path of a level template file" };
    private static readonly Option<bool> Drag = new("--drag") { Description = "Steer with the pointer controller (as with NewDragInput on) instead of taps" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Solve the level and play it through scripted presses; exit 1 if that fails" };
    private static readonly Option<bool> Symbols = new("--symbols") { Description = "Show the colour symbols (a shape on every ink)" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, with a fixed 1/60 s frame" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames (with --autoplay: the frame budget)", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame drawn as PNG", HelpName = "PATH" };

    public static Command Create()
    {
        var command = new Command("playtest", "Play one level on the play field, or let the autoplayer solve it");
        command.Arguments.Add(Level);
        Option[] all = [Drag, Autoplay, Symbols, Headless, Frames, Screenshot];
        foreach (var option in all) command.Options.Add(option);
        Frames.Validators.Add(r =>
        {
            // A value that is no number at all is already a conversion error.
            if (r.Tokens is [var token] && int.TryParse(token.Value, CultureInfo.InvariantCulture, out int n) && n <= 0)
                r.AddError("--frames must be a positive number of frames");
        });
        command.SetAction(parse => Run(Read(parse), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    internal static PlaytestOptions Read(ParseResult parse) => new(
        parse.GetValue(Level)!, parse.GetValue(Drag), parse.GetValue(Autoplay), parse.GetValue(Headless), parse.GetValue(Frames), parse.GetValue(Screenshot))
    {
        Symbols = parse.GetValue(Symbols),
    };

    internal static int Run(PlaytestOptions options, TextWriter output, TextWriter errors)
    {
        var dataDir = Directory.CreateTempSubdirectory("velmora-playtest-").FullName;
        var device = new Device(new DeviceSettings { DataFolder = dataDir });
        var sink = new WriterLogSink(errors, device);
        Log.AddSink(sink);
        try
        {
            // A fresh player, made rather than loaded: there is no save file to look for.
            device.Set(new User());
            using (Device.Use(device))
                return Play(options, dataDir, output, errors);
        }
        finally
        {
            Log.RemoveSink(sink);
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Play(PlaytestOptions options, string dataDir, TextWriter output, TextWriter errors)
    {
        // The control scheme is a remote switch read from the player's test groups; this scratch player gets the one asked for.
        var user = Common.user;
        user.SetTestGroupCount((int)TestGroup.Count);
        user.SetTestGroup((int)TestGroup.NewDragInput, options.Drag ? "NewDragInput_on" : "NewDragInput_off");

        var host = new HostSession(new HostOptions { Headless = options.Headless, Frames = options.Frames, Screenshot = options.Screenshot, ColorSymbols = options.Symbols }, dataDir, new DesktopSettings());
        PlaytestSession? session = null;
        Autoplayer? autoplayer = null;
        string? loadError = null;

        // Called once the world's services are configured, as before the first scene of a launch.
        void Open(World world)
        {
            if (!TryLoad(world, options.Level, out var template, out var name, out loadError)) return;
            var loader = SceneLoader.Of(world);
            loader.Catalogue.Add(SceneName, _ => session = PlaytestSession.Start(world, template, name));
            loader.Open(SceneName);
            session!.CompletedStream.Subscribe(result => output.WriteLine(result.ToString()));
            if (options.Autoplay) autoplayer = Autoplayer.Attach(session);
        }

        bool Finished() => options.Autoplay && (session?.Result != null || autoplayer?.Failure != null);

        if (options.Headless)
        {
            if (options.Screenshot != null) errors.WriteLine("playtest: --screenshot is ignored with --headless: nothing is drawn");
            var world = new World(new FixedStepClock());
            Screen.Of(world).SetSize(HostOptions.DefaultWidth, HostOptions.DefaultHeight);
            host.Configure(world);
            Open(world);
            if (loadError == null) HeadlessRunner.Run(world, options.Frames, bench: false, Finished);
        }
        else
        {
            int hostCode = WindowHost.Run(host, Open, () => loadError != null || Finished());
            // No window at all: the host has said why.
            if (hostCode != 0 && session == null && loadError == null) return hostCode;
        }

        return Outcome(options, session, autoplayer, loadError, errors);
    }

    private static int Outcome(PlaytestOptions options, PlaytestSession? session, Autoplayer? autoplayer, string? loadError, TextWriter errors)
    {
        if (loadError != null)
        {
            errors.WriteLine("playtest: " + loadError);
            return 2;
        }

        if (!options.Autoplay || session?.Result != null) return 0;
        var name = session?.Level.LevelName ?? options.Level;
        if (autoplayer?.Failure is { } failure) errors.WriteLine($"playtest: autoplay of {name} failed: {failure}");
        else if (options.Frames is { } frames) errors.WriteLine($"playtest: {name} was not completed within {frames} frames");
        else errors.WriteLine($"playtest: {name} was not completed before the window closed");
        return 1;
    }

    /// <summary>A template file if <paramref name="level"/> names one, else the packaged level of that name.</summary>
    private static bool TryLoad(World world, string level, out ObjectTemplate template, out string name, out string? error)
    {
        template = null!;
        error = null;
        name = level;
        ObjectTemplate? found;
        if (File.Exists(level))
        {
            name = Path.GetFileName(level);
            if (name.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase)) name = name[..^".template.json".Length];
            try
            {
                found = ObjectTemplate.LoadFile(level, AssetLoader.Of(world));
            }
            catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
            {
                error = $"cannot read the level template {level}: {e.Message}";
                return false;
            }

            if (!found.RootHas<Velmora.Level>())
            {
                error = $"{level} is not a level template: its root has no Level";
                return false;
            }
        }
        else
        {
            found = LevelBundle.LoadLevelTemplate(level);
            if (found == null)
            {
                error = $"no level \"{level}\": neither a file nor a template \"{LevelBundle.LevelsFolder}{level}\" in {Const.Assets.Root}";
                return false;
            }
        }

        template = found;
        return true;
    }

    /// <summary>Warnings and errors of the run, on the command's error output; the info lines would drown the result line.
    /// Sinks are process-wide, so only lines logged on behalf of this run's device are taken, and writes are serialised.</summary>
    private sealed class WriterLogSink(TextWriter writer, Device device) : ILogSink
    {
        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Info || !ReferenceEquals(Device.Current, device)) return;
            lock (writer) writer.WriteLine(line.ToString());
        }
    }
}

internal sealed record PlaytestOptions(string Level, bool Drag, bool Autoplay, bool Headless, int? Frames, string? Screenshot)
{
    public bool Symbols { get; init; }
}
