namespace Velmora;

/// <summary>
/// A desktop has no haptics engine: it reports neither Android nor haptics support, so the cues fall back to
/// the (recorded) device vibration. With <see cref="SupportsHaptics"/> set it stands in for a phone's engine,
/// recording what it was asked to play, for tests and the console.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    private readonly List<HapticType> played = new();

    public bool RunsOnAndroid => false;

    public bool SupportsHaptics { get; set; }

    public bool DeviceSupportsHaptics => SupportsHaptics;

    public bool Initialized { get; private set; }

    /// <summary>Haptics played, oldest first.</summary>
    public IReadOnlyList<HapticType> Played => played;

    public void Initialize() => Initialized = true;

    public void Release() => Initialized = false;

    public void PlayHaptic(HapticType type, bool defaultToRegularVibrate)
    {
        if (SupportsHaptics) played.Add(type);
    }
}
