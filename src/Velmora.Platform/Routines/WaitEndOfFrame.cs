namespace Velmora.Platform.Routines;

/// <summary>
/// Resumes the routine in the EndOfFrame phase, after rendering. Yielded before that phase of the current
/// frame (in a tick, a routine step, a late tick or an after-render hook) it resumes in this frame; yielded
/// from the EndOfFrame phase itself or between frames, at the end of the next frame.
/// </summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame() { }
}
