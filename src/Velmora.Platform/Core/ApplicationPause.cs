using Velmora.Platform.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// Whether the application is in the background. The host reports it (on the desktop: the window lost focus or
/// was minimised) as often as it likes; listeners hear only the changes, with true on pause and false on resume.
/// </summary>
public sealed class ApplicationPause
{
    public static ApplicationPause Of(World world) => world.GetService(static _ => new ApplicationPause());

    public bool IsPaused { get; private set; }

    public event Action<bool>? Changed;

    public void Set(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        if (Changed is not { } changed) return;
        // The host calls this outside the frame: one failing listener must neither stop the others nor the host.
        foreach (var listener in changed.GetInvocationList())
        {
            try { ((Action<bool>)listener)(paused); }
            catch (Exception e) { Log.Exception("application pause", e); }
        }
    }
}
