namespace Velmora.Platform.Routines;

/// <summary>
/// The values a routine may yield, in one place. Besides these: a nested <see cref="System.Collections.IEnumerator"/>
/// (run in place, its first step at once, waited until it ends), a <see cref="Routine"/> handle or a
/// <see cref="Tweens.Tween"/> (waited until it ends, is stopped or killed), and any <see cref="IWaitInstruction"/>.
/// Anything else is logged once per type as a warning and treated as the next frame.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame's Routines phase (the same as yielding null).</summary>
    public static object? NextFrame => null;

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
