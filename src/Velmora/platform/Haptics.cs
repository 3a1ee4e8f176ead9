using Velmora.Platform.Device;

namespace Velmora;

/// <summary>
/// Which haptics engine this machine has: the desktop one unless a host or a test sets another. Kept in the
/// device's slots, so an isolated test device has its own.
/// </summary>
public static class Haptics
{
    public static IHaptics Current
    {
        get => Device.Current.GetOrAdd(static _ => new Slot()).Engine;
        set => Device.Current.GetOrAdd(static _ => new Slot()).Engine = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True where typed haptics can be played; otherwise the cues use plain vibration.</summary>
    public static bool Usable => Current.RunsOnAndroid || Current.DeviceSupportsHaptics;

    private sealed class Slot
    {
        public IHaptics Engine = new DesktopHaptics();
    }
}
