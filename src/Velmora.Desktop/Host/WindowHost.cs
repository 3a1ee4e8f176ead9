using System.Globalization;
using Raylib_cs;
using Velmora.Desktop.Backend;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Host;

/// <summary>
/// The windowed run: opens the window, steps the world on real time, draws each frame through the backend and
/// handles the host keys (Esc pause screen, F11 / Alt+Enter fullscreen, M mute, C colour symbols, F12 screenshot
/// into the data folder).
/// Closing the window quits at once; the pause screen's Quit does the same after the frame.
/// </summary>
public static class WindowHost
{
    private static readonly Color WindowClear = new(24, 26, 34, 255);

    public static int Run(HostSession session, string sceneName) => Run(session, world => DesktopScenes.Open(world, sceneName));

    /// <summary>
    /// A run whose content <paramref name="open"/> builds once the world's services exist; it ends early, after
    /// drawing (and saving the screenshot of) the frame on which <paramref name="finished"/> first holds.
    /// </summary>
    public static int Run(HostSession session, Action<World> open, Func<bool>? finished = null)
    {
        var options = session.Options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Velmora");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("no window could be opened (no display?); run with --headless for a run without one");
            return 1;
        }

        try
        {
            // Esc is ours: it opens and closes the pause screen, and an open text box takes it first.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (!options.Bench) Raylib.SetTargetFPS(60);
            if (session.Fullscreen) Raylib.ToggleBorderlessWindowed();
            using var backend = new RaylibBackend(session);
            var world = new World(new RaylibFrameClock());
            session.Configure(world);
            backend.Attach(world);
            var requests = new HostRequests();
            var menu = PauseMenu.Create(world, new PauseMenuOptions
            {
                IsSoundOn = () => !session.Muted,
                ToggleSound = () => ToggleMute(session, backend),
                IsFullscreen = () => session.Fullscreen,
                // The window changes between frames, never inside one.
                ToggleFullscreen = () => requests.ToggleFullscreen = true,
                IsSymbolsOn = () => ColorSymbolOption.Of(world).IsOn,
                ToggleSymbols = () => ColorSymbolOption.Of(world).Toggle(),
                Quit = () => requests.Quit = true,
                Hint = "Esc: resume",
            });
            open(world);
            return Loop(session, world, backend, menu, requests, finished);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>What the pause screen asked of the window during a frame, carried out after it.</summary>
    private sealed class HostRequests
    {
        public bool ToggleFullscreen { get; set; }

        public bool Quit { get; set; }
    }

    private static int Loop(HostSession session, World world, RaylibBackend backend, PauseMenu menu, HostRequests requests, Func<bool>? finished)
    {
        var options = session.Options;
        var meter = options.Bench ? new FrameMeter() : null;
        long frames = 0;
        var cursor = new HoverCursor();
        bool quit = false;
        bool wasFocused = false;
        bool benchSettled = meter == null;
        while (!quit && !Raylib.WindowShouldClose())
        {
            bool last = options.Frames is { } n && frames + 1 >= n;
            if (options.PauseAtFrame == frames + 1) GamePause.Of(world).Pause();
            meter?.BeginFrame();
            // Read before the step: the Esc or Enter that closes the text box this frame is the box's, not ours.
            bool typing = backend.IsTextInputActive(world);
            backend.SyncScreen(world);
            // A window in the background is the desktop's paused app (ads reconnect attribution on the way back).
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            ApplicationPause.Of(world).Set(!focused);
            // A player who switches away comes back to the pause screen, not to a level that went on without them.
            // Only on losing focus once had: a window that never gets it (a bare X server) plays on.
            if (wasFocused && !focused && !options.Autoplay) GamePause.Of(world).Pause();
            wasFocused = focused;
            Raylib.BeginDrawing();
            // Clear first: a frame without a camera on the window must not show stale pixels.
            Raylib.ClearBackground(WindowClear);
            world.Step();
            backend.DrawFrame(world);
            cursor.Update(world);
            if (finished?.Invoke() == true) last = true;
            if (last && options.Screenshot != null) backend.SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            meter?.EndFrame();
            // The game's start-up loads for a while after the fixed warm-up: measure from its first playable level.
            if (!benchSettled && GameScenes.FindGameManager(world)?.PlayableLevel != null)
            {
                meter!.Restart();
                benchSettled = true;
            }

            frames++;
            if (last || options.Frames == 0) break;
            quit = HandleHostKeys(session, world, backend, menu, requests, typing || backend.IsTextInputActive(world));
        }

        var renderer = backend.Renderer;
        Log.Info($"renderer: {renderer.Resources.MeshCount} meshes on the GPU, {renderer.MeshUploads} mesh uploads in {frames} frames, {renderer.DrawCalls} draws in the last");
        if (meter != null)
        {
            Log.Info(meter.Report($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
            if (!quit && !Raylib.WindowShouldClose()) Baseline(session, world, backend, meter);
        }

        return 0;
    }

    /// <summary>
    /// The same window camera's meshes and shaders drawn bare, against our full frames: what our world step,
    /// render loop, particles and UI add on top of plain drawing. The two alternate in short blocks so that both
    /// see the same load on a busy machine.
    /// </summary>
    private static void Baseline(HostSession session, World world, RaylibBackend backend, FrameMeter game)
    {
        backend.Renderer.RecordBaseline();
        FullFrame(world, backend);
        if (backend.Renderer.Baseline is not { } recorded) return;

        const int Block = 30;
        int rounds = Math.Max(2, game.SteadyFrames / Block);
        var ours = new FrameMeter(warmupFrames: 0);
        var bare = new FrameMeter(warmupFrames: 0);
        for (int r = 0; r < rounds && !Raylib.WindowShouldClose(); r++)
        {
            for (int i = 0; i < Block; i++)
            {
                ours.BeginFrame();
                FullFrame(world, backend);
                ours.EndFrame();
            }

            for (int i = 0; i < Block; i++)
            {
                bare.BeginFrame();
                backend.SyncScreen(world);
                Raylib.BeginDrawing();
                backend.Renderer.ReplayBaseline();
                Raylib.EndDrawing();
                bare.EndFrame();
            }
        }

        Log.Info(ours.Report("full frames, alternating"));
        Log.Info(bare.Report($"bare replay of {recorded.Count} draws, alternating"));
        if (bare.MeanMs > 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"bench overhead: {ours.MeanMs / bare.MeanMs:F2}x of the bare replay"));
    }

    private static void FullFrame(World world, RaylibBackend backend)
    {
        backend.SyncScreen(world);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WindowClear);
        world.Step();
        backend.DrawFrame(world);
        Raylib.EndDrawing();
    }

    private static bool HandleHostKeys(HostSession session, World world, RaylibBackend backend, PauseMenu menu, HostRequests requests, bool typing)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) || requests.ToggleFullscreen)
        {
            requests.ToggleFullscreen = false;
            session.ToggleFullscreen();
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12)) backend.SaveScreenshot(ScreenshotFiles.NextPath(session.DataDir));
        // Everything worth keeping is saved as it happens (record, settings, analytics lines): nothing to flush.
        if (requests.Quit) return true;
        if (typing) return false;
        if (Raylib.IsKeyPressed(KeyboardKey.M)) ToggleMute(session, backend);
        if (Raylib.IsKeyPressed(KeyboardKey.C)) ColorSymbolOption.Of(world).Toggle();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) menu.Toggle();
        return false;
    }

    private static void ToggleMute(HostSession session, RaylibBackend backend)
    {
        session.ToggleMute();
        backend.ApplyMute();
        Log.Info(session.Muted ? "sound off" : "sound on");
    }
}
