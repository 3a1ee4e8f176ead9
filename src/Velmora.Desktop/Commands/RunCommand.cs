/*
 * Declares the options of the executable's root command, checks their values and turns a parse
 * into one HostOptions record. Create puts the static option objects on the command, adds the
 * validators and sets the action; when the command is invoked and parsing found no errors, that
 * action passes the result of Read to GameHost.Run, whose return value becomes the exit code. The
 * same option objects are the keys by which Read fetches the values, so a new option must be
 * declared, listed in Create and copied in Read.
 */
using System.CommandLine;
using Velmora.Desktop.Host;

namespace Velmora.Desktop.Commands;

/// <summary>The executable's root command: opens the game window (or runs headless) with these options.</summary>
internal static class RunCommand
{
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Persistent data folder (save file, logs, settings, screenshots)", HelpName = "DIR" };
    private static readonly Option<bool> Dev = new("--dev") { Description = "Development build (application identifier with \"dev\")" };
    private static readonly Option<string?> AppId = new("--app-id") { Description = $"Application identifier (default {HostOptions.DefaultAppId})", HelpName = "ID" };
    /// <summary>
    /// Nullable so that leaving the option out (null) stays distinct from asking for seed 0.
    /// </summary>
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the shared random generator, to reproduce a run", HelpName = "N" };
    private static readonly Option<string?> Region = new("--region") { Description = "Region code, overriding the OS culture (e.g. JP)", HelpName = "CODE" };
    private static readonly Option<string?> Language = new("--language") { Description = "System language, overriding the OS culture (e.g. Japanese)", HelpName = "NAME" };
    private static readonly Option<string?> RemoteConfig = new("--remote-config") { Description = "Remote configuration source: a local JSON file or an http(s) URL (default: the packaged file)", HelpName = "SOURCE" };
    /// <summary>
    /// The flag can only turn sound off: HostSession ORs it with the remembered setting, so leaving
    /// it out does not unmute a player who muted earlier.
    /// </summary>
    private static readonly Option<bool> Mute = new("--mute") { Description = "Start with sound off" };
    private static readonly Option<bool> Symbols = new("--symbols") { Description = "Start with the colour symbols on (a shape on every ink)" };
    /// <summary>
    /// Without the factory an absent int option would read as 0; with it, Read gets 540 here and
    /// 960 for the height.
    /// </summary>
    private static readonly Option<int> Width = new("--width") { Description = "Window width in pixels", HelpName = "W", DefaultValueFactory = _ => HostOptions.DefaultWidth };
    private static readonly Option<int> Height = new("--height") { Description = "Window height in pixels", HelpName = "H", DefaultValueFactory = _ => HostOptions.DefaultHeight };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start fullscreen" };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Open this scene directly instead of the launch scene", HelpName = "NAME" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame drawn as PNG", HelpName = "PATH" };
    /// <summary>
    /// Only the window loop acts on this; a headless run has no use for it.
    /// </summary>
    private static readonly Option<int?> PauseAtFrame = new("--pause-at-frame") { Description = "Open the pause screen at frame N (to look at it with --screenshot)", HelpName = "N" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, with a fixed 1/60 s frame" };
    private static readonly Option<bool> Bench = new("--bench") { Description = "Print frame-time and allocation figures at the end" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the game play its levels by itself through scripted presses" };

    /// <summary>
    /// The options are static, so validators added here stay on them after the call, and calling
    /// this again adds them a second time.
    /// </summary>
    public static RootCommand Create()
    {
        var root = new RootCommand("Velmora — a casual 3D paint puzzle");
        // An option missing from this list is not recognised on the command line, even though it
        // is declared above.
        Option[] all = [DataDir, Dev, AppId, Seed, Region, Language, RemoteConfig, Mute, Symbols, Width, Height, Fullscreen, Scene, Frames, Screenshot, PauseAtFrame, Headless, Bench, Autoplay];
        foreach (var option in all) root.Options.Add(option);
        Positive(Width);
        Positive(Height);
        Frames.Validators.Add(r =>
        {
            // Null does not match the pattern. Zero is allowed: a headless run then steps no
            // frame, while a window still draws one, saves any screenshot and ends.
            if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--frames must be 0 or more");
        });
        PauseAtFrame.Validators.Add(r =>
        {
            // Frames count from 1 here: the window loop compares this with frames + 1, so 0 would
            // never match.
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--pause-at-frame must be 1 or more");
        });
        // This check sits on the command because it needs two options at once. It fires only when
        // both are given, and the match is case-sensitive: "com.example.Dev" is refused with
        // --dev, "com.example.dev" passes.
        root.Validators.Add(r =>
        {
            if (r.GetValue(Dev) && r.GetValue(AppId) is { } id && !id.Contains("dev", StringComparison.Ordinal))
                r.AddError("--dev and --app-id disagree: a development application identifier contains \"dev\"");
        });
        RemoteConfig.Validators.Add(r =>
        {
            // A relative path passes because it is not an absolute URI; blank text and other
            // schemes such as ftp are refused.
            if (r.GetValueOrDefault<string?>() is { } source && !HostOptions.IsRemoteConfigSource(source))
                r.AddError("--remote-config takes a file path or an http(s) URL");
        });
        root.SetAction(parse => GameHost.Run(Read(parse)));
        return root;
    }

    internal static HostOptions Read(ParseResult parse)
    {
        // An explicit identifier wins. With --dev alone the result is "com.velmora.game.dev",
        // which contains "dev", so IsDevelopment holds, and differs from the default, so
        // DataFolder gives it a folder of its own.
        string appId = parse.GetValue(AppId) ?? (parse.GetValue(Dev) ? HostOptions.DefaultAppId + ".dev" : HostOptions.DefaultAppId);
        return new HostOptions
        {
            DataDir = parse.GetValue(DataDir),
            AppId = appId,
            Seed = parse.GetValue(Seed),
            Region = parse.GetValue(Region),
            Language = parse.GetValue(Language),
            RemoteConfig = parse.GetValue(RemoteConfig),
            Mute = parse.GetValue(Mute),
            ColorSymbols = parse.GetValue(Symbols),
            Width = parse.GetValue(Width),
            Height = parse.GetValue(Height),
            Fullscreen = parse.GetValue(Fullscreen),
            Scene = parse.GetValue(Scene),
            Frames = parse.GetValue(Frames),
            Screenshot = parse.GetValue(Screenshot),
            PauseAtFrame = parse.GetValue(PauseAtFrame),
            Headless = parse.GetValue(Headless),
            Bench = parse.GetValue(Bench),
            Autoplay = parse.GetValue(Autoplay),
        };
    }

    /// <summary>
    /// Shared by both window dimensions; the option's name already carries its dashes, so the
    /// message reads "--width must be a positive number of pixels".
    /// </summary>
    private static void Positive(Option<int> option) => option.Validators.Add(r =>
    {
        if (r.GetValueOrDefault<int>() <= 0) r.AddError($"{option.Name} must be a positive number of pixels");
    });
}
