namespace Velmora;

/// <summary>
/// The three haptic cues of play. Where the haptics engine is usable each plays its typed haptic (and never a
/// buzz in its place); elsewhere light and heavy fall back to short and long vibrations, and a failure stays silent.
/// </summary>
public static class Vibration
{
    /// <summary>Every tick ink flows.</summary>
    public static void VibrateLight()
    {
        if (!TryHaptic(HapticType.Success)) Vibrator.Instance.VibrateWeak();
    }

    /// <summary>A finished suck, a floor filled with its own colour.</summary>
    public static void VibrateHeavy()
    {
        if (!TryHaptic(HapticType.HeavyImpact)) Vibrator.Instance.VibrateStrong();
    }

    /// <summary>A refused dropper action.</summary>
    public static void VibrateFailure() => TryHaptic(HapticType.Failure);

    private static bool TryHaptic(HapticType type)
    {
        if (!Haptics.Usable) return false;
        Haptics.Current.PlayHaptic(type, defaultToRegularVibrate: false);
        return true;
    }
}
