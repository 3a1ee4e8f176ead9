namespace Velmora;

/// <summary>
/// The haptics engine of the machine the game runs on. Where it is not usable (neither flag set, as on a
/// desktop) the game falls back to plain vibration through <see cref="Vibrator"/>.
/// </summary>
public interface IHaptics
{
    bool RunsOnAndroid { get; }

    bool DeviceSupportsHaptics { get; }

    /// <summary>Set up for the game scene; the game manager calls it on start and <see cref="Release"/> on destroy.</summary>
    void Initialize();

    void Release();

    /// <summary>Plays <paramref name="type"/>; with <paramref name="defaultToRegularVibrate"/> an engine without it may buzz instead.</summary>
    void PlayHaptic(HapticType type, bool defaultToRegularVibrate);
}
