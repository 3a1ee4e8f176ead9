using Raylib_cs;
using Velmora.Desktop.Host;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Backend;

/// <summary>
/// Everything that talks to the window library for one window: input into the input model, drawing of the
/// world's cameras and UI, text, sound, screenshots. Created by <see cref="WindowHost"/> after the window opened.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private readonly HostSession session;
    private readonly RaylibInputSource input = new();
    private readonly RaylibAudioDevice? audio;
    private readonly UiRenderer ui;

    public RaylibBackend(HostSession session)
    {
        this.session = session;
        audio = RaylibAudioDevice.TryOpen();
        if (audio == null) Log.Warning("no audio device opened; sound is off for this run");
        ApplyMute();
        Fonts = FontLibrary.Load();
        Renderer = new RaylibRenderBackend();
        ui = new UiRenderer(Fonts, Renderer.Resources);
    }

    public FontLibrary Fonts { get; }

    public RaylibRenderBackend Renderer { get; }

    public void Attach(World world)
    {
        InputSystem.Of(world).Source = input;
        if (audio != null) AudioSystem.Of(world).Device = audio.Device;
        RenderWorld.Of(world).Backend = Renderer;
        SyncScreen(world);
    }

    /// <summary>Before each step: the world lays out and projects with the window's current size.</summary>
    public void SyncScreen(World world)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width > 0 && height > 0) Screen.Of(world).SetSize(width, height);
    }

    public bool IsTextInputActive(World world) => world.FindService<OnScreenKeyboardService>()?.IsCapturingKeys == true;

    /// <summary>Draws what the world's models hold after its frame was stepped (inside Begin/EndDrawing).</summary>
    public void DrawFrame(World world)
    {
        // Arrow keys belong to the text box while it is open; a paused game takes no tilt.
        input.TiltEnabled = !IsTextInputActive(world) && !GamePause.IsPausedIn(world);
        ui.Draw(world);
    }

    public void ApplyMute()
    {
        if (audio != null) audio.Muted = session.Muted;
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Drawing is batched: flush it so the picture holds everything drawn so far.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, full)) Log.Error($"screenshot not written: {full}");
                else Log.Info($"screenshot saved: {full}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot not written: {e.Message}");
        }
    }

    public void Dispose()
    {
        ui.Dispose();
        Renderer.Dispose();
        Fonts.Dispose();
        audio?.Dispose();
    }
}
