using Velmora.Platform.Device;

namespace Velmora;

/// <summary>
/// Plain vibration for machines without a usable haptics engine: timed pulses through the device's vibration
/// (recorded on a desktop). One per device, made on first use.
/// </summary>
public sealed class Vibrator
{
    private readonly DeviceVibration vibration;

    private Vibrator(Device device) => vibration = device.Vibration;

    public static Vibrator Instance => Device.Current.GetOrAdd(static d => new Vibrator(d));

    /// <summary>Milliseconds of the weak pulse.</summary>
    public int AndroidWeakDuration { get; set; } = 5;

    /// <summary>Milliseconds of the strong pulse.</summary>
    public int AndroidStrongDuration { get; set; } = 100;

    public bool HasVibrator => vibration.HasVibrator;

    public void VibrateWeak() => Vibrate(AndroidWeakDuration);

    public void VibrateStrong() => Vibrate(AndroidStrongDuration);

    /// <summary>The platform's default pulse.</summary>
    public void Vibrate() => vibration.Vibrate();

    public void Vibrate(int milliseconds) => vibration.Vibrate(milliseconds);

    /// <summary>Off and on durations in turn, starting with a pause; each on-time is one pulse.</summary>
    public void Vibrate(ReadOnlySpan<int> pattern)
    {
        for (int i = 1; i < pattern.Length; i += 2) vibration.Vibrate(pattern[i]);
    }
}
