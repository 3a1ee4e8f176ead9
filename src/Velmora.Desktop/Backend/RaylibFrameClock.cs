using Raylib_cs;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Backend;

/// <summary>Real frame time from the window's timer. A long stall (a dragged window, a debugger) counts as at most a quarter second.</summary>
public sealed class RaylibFrameClock : IFrameClock
{
    public const double MaxFrameSeconds = 0.25;

    private double last = -1;

    public double NextFrameSeconds()
    {
        double now = Raylib.GetTime();
        double dt = last < 0 ? 1.0 / 60.0 : now - last;
        last = now;
        return Math.Clamp(dt, 0, MaxFrameSeconds);
    }
}
