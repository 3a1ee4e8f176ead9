namespace Velmora.Platform.Routines;

/// <summary>
/// Waits for seconds of the game clock (scaled time). The routine resumes in the Routines phase of the
/// first frame whose game clock has reached the time of the yield plus <see cref="Seconds"/> (within
/// <see cref="RoutineRunner.TimeTolerance"/>), and never in the frame of the yield itself: with 1/60 s
/// frames, 0.5 s yielded before frame 1 ends on frame 30, and yielded during frame k ends on frame k + 30.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
