using Raylib_cs;
using Velmora.Desktop.Host;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Backend;

/// <summary>
/// Everything that talks to the window library for one window: input into the input model, drawing of the
/// world's cameras and UI, text, sound, screenshots. Created by <see cref="WindowHost"/> after the window opened.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private readonly HostSession session;
    private readonly RaylibInputSource input = new();

    public RaylibBackend(HostSession session)
    {
        this.session = session;
    }

    public void Attach(World world)
    {
        InputSystem.Of(world).Source = input;
    }

    public bool IsTextInputActive(World world) => world.FindService<OnScreenKeyboardService>()?.IsCapturingKeys == true;

    /// <summary>Draws what the world's models hold after its frame was stepped (inside Begin/EndDrawing).</summary>
    public void DrawFrame(World world)
    {
        input.TiltEnabled = !IsTextInputActive(world);
        Raylib.ClearBackground(new Color(32, 36, 48, 255));
    }

    public void ApplyMute()
    {
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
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
    }
}
