using System.Globalization;
using Raylib_cs;
using Velmora.Desktop.Backend;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Host;

/// <summary>
/// The windowed run: opens the window, steps the world on real time, draws each frame through the backend and
/// handles the host keys (Esc quits, F11 / Alt+Enter fullscreen, M mute, F12 screenshot into the data folder).
/// </summary>
public static class WindowHost
{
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
            // Esc is ours: it may close an overlay before it quits.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (!options.Bench) Raylib.SetTargetFPS(60);
            if (session.Fullscreen) Raylib.ToggleBorderlessWindowed();
            using var backend = new RaylibBackend(session);
            var world = new World(new RaylibFrameClock());
            session.Configure(world);
            backend.Attach(world);
            open(world);
            return Loop(session, world, backend, finished);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(HostSession session, World world, RaylibBackend backend, Func<bool>? finished)
    {
        var options = session.Options;
        var meter = options.Bench ? new FrameMeter() : null;
        long frames = 0;
        bool quit = false;
        while (!quit && !Raylib.WindowShouldClose())
        {
            bool last = options.Frames is { } n && frames + 1 >= n;
            meter?.BeginFrame();
            backend.SyncScreen(world);
            Raylib.BeginDrawing();
            // Clear first: a frame without a camera on the window must not show stale pixels.
            Raylib.ClearBackground(new Color(24, 26, 34, 255));
            world.Step();
            backend.DrawFrame(world);
            if (finished?.Invoke() == true) last = true;
            if (last && options.Screenshot != null) backend.SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            meter?.EndFrame();
            frames++;
            if (last || options.Frames == 0) break;
            quit = HandleHostKeys(session, world, backend);
        }

        var renderer = backend.Renderer;
        Log.Info($"renderer: {renderer.Resources.MeshCount} meshes on the GPU, {renderer.MeshUploads} mesh uploads in {frames} frames, {renderer.DrawCalls} draws in the last");
        if (meter != null)
        {
            Log.Info(meter.Report($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
            if (!quit && !Raylib.WindowShouldClose()) Baseline(world, backend, meter);
        }

        return 0;
    }

    /// <summary>
    /// The same window camera's meshes and shaders drawn bare, for as many frames as the run measured: what our
    /// world step, render loop and UI add on top of plain drawing.
    /// </summary>
    private static void Baseline(World world, RaylibBackend backend, FrameMeter game)
    {
        backend.Renderer.RecordBaseline();
        Raylib.BeginDrawing();
        world.Step();
        Raylib.EndDrawing();
        if (backend.Renderer.Baseline is not { } recorded) return;

        var bare = new FrameMeter();
        for (int i = 0; i < game.SteadyFrames + 30 && !Raylib.WindowShouldClose(); i++)
        {
            bare.BeginFrame();
            Raylib.BeginDrawing();
            backend.Renderer.ReplayBaseline();
            Raylib.EndDrawing();
            bare.EndFrame();
        }

        Log.Info(bare.Report($"bare replay of {recorded.Count} draws"));
        if (bare.MeanMs > 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"bench overhead: {game.MeanMs / bare.MeanMs:F2}x of the bare replay"));
    }

    private static bool HandleHostKeys(HostSession session, World world, RaylibBackend backend)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool typing = backend.IsTextInputActive(world);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            session.ToggleFullscreen();
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12)) backend.SaveScreenshot(ScreenshotFiles.NextPath(session.DataDir));
        if (typing) return false;
        if (Raylib.IsKeyPressed(KeyboardKey.M))
        {
            session.ToggleMute();
            backend.ApplyMute();
            Log.Info(session.Muted ? "sound off" : "sound on");
        }

        return Raylib.IsKeyPressed(KeyboardKey.Escape);
    }
}
