namespace Velmora.Platform.Core;

/// <summary>
/// The world's clock, advanced once per frame by <see cref="World.Step(double)"/>. Game code reads
/// time only from here (never the wall clock), so a fixed-step run is deterministic.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (frame time × <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started (the game clock).</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start: unscaled, and advanced even while the time scale is 0.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(double dt)
    {
        if (dt < 0) dt = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)dt;
        DeltaTime = (float)(dt * timeScale);
        Time += dt * timeScale;
        UnscaledTime += dt;
        RealtimeSinceStartup += dt;
    }
}
