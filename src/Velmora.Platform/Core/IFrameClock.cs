namespace Velmora.Platform.Core;

/// <summary>Gives the length of each frame. Tests and the headless runner use a fixed step; the desktop backend real time.</summary>
public interface IFrameClock
{
    double NextFrameSeconds();
}

public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(double step = 1.0 / 60.0) => Step = step;

    public double Step { get; set; }

    public double NextFrameSeconds() => Step;
}
