/*
 * Runs the game once from a HostOptions and returns the process exit code. Run prepares the data
 * folder and logging around RunWithLog, which checks the scene name, installs the default device,
 * loads the settings and hands a HostSession to either HeadlessRunner or WindowHost. Both routes
 * configure a world's services first and then go through the same Open, so a scene starts alike
 * with or without a window.
 */
using Velmora.Desktop.Backend;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Host;

/// <summary>Turns parsed options into a run: data folder, log sinks, persisted settings, the world and its first scene.</summary>
public static class GameHost
{
    public const string LogFileName = "velmora.log";

    /// <summary>
    /// Returns 1 when the data folder cannot be created, 2 for an unknown scene, and otherwise what
    /// the chosen runner returns.
    /// </summary>
    public static int Run(HostOptions options)
    {
        string dataDir = DataFolder.Resolve(options.DataDir, options.AppId);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No log sink is registered yet, so the error goes straight to the console.
            Console.Error.WriteLine($"error: cannot create the data folder {dataDir}: {e.Message}");
            return 1;
        }

        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataDir, LogFileName));
        Log.AddSink(console);
        Log.AddSink(file);
        try
        {
            return RunWithLog(options, dataDir);
        }
        finally
        {
            // Log is static and outlives this run, so both sinks come off on every exit; the file
            // sink is removed before its using declaration disposes it.
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }

    private static int RunWithLog(HostOptions options, string dataDir)
    {
        string sceneName = options.Scene ?? DesktopScenes.DefaultScene;
        // Checked before any device or world exists, so a mistyped name costs only an error
        // listing the known scenes.
        if (!DesktopScenes.Contains(sceneName))
        {
            Log.Error($"unknown scene \"{sceneName}\"; known scenes: {string.Join(", ", DesktopScenes.Names)}");
            return 2;
        }

        UseDevice(options, dataDir);
        var settings = DesktopSettings.Load(dataDir);
        var session = new HostSession(options, dataDir, settings);
        Log.Info($"velmora {options.AppId} data={dataDir} scene={sceneName}{(options.IsDevelopment ? " (development)" : "")}");

        if (options.Headless)
        {
            if (options.Screenshot != null) Log.Warning("--screenshot is ignored with --headless: nothing is drawn");
            var world = new World(new FixedStepClock());
            // Lay out and project as the window would at the requested size.
            Screen.Of(world).SetSize(options.Width, options.Height);
            session.Configure(world);
            Open(world, sceneName, options);
            // With no frame count this runs until Ctrl+C.
            return HeadlessRunner.Run(world, options.Frames, options.Bench);
        }

        // The window host creates its own world once the window is open, so opening the scene is
        // passed in as a callback.
        return WindowHost.Run(session, world => Open(world, sceneName, options));
    }

    private static void Open(World world, string sceneName, HostOptions options)
    {
        DesktopScenes.Open(world, sceneName);
        // Passes lookups instead of objects, so each call searches the world as it is at that
        // moment.
        if (options.Autoplay) Autoplayer.Attach(world, () => GameScenes.FindGameManager(world), () => RewardScenes.FindWaitingClaimButton(world));
    }

    /// <summary>The machine as the command line describes it, for every service built after this.</summary>
    private static void UseDevice(HostOptions options, string dataDir)
    {
        var device = new Device(new DeviceSettings
        {
            DataFolder = dataDir,
            ApplicationIdentifier = options.AppId,
            Region = options.Region,
            Language = options.Language,
            Seed = options.Seed,
        });
        // Set before the device becomes the default, so whoever gets the default finds the remote
        // configuration source already in place.
        device.Set(new CloudSettings { RemoteConfigSource = options.RemoteConfig });
        Device.SetDefault(device);
    }
}
