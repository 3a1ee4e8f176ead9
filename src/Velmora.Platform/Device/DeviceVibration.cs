namespace Velmora.Platform.Device;

/// <summary>
/// Device vibration. A desktop has no motor, so a call does nothing but is recorded: tests and the
/// console can see which pulses the game asked for.
/// </summary>
public sealed class DeviceVibration
{
    private readonly List<int> calls = new();

    /// <summary>Durations asked for, in milliseconds, oldest first; 0 stands for the platform's default pulse.</summary>
    public IReadOnlyList<int> Calls => calls;

    public int Count => calls.Count;

    public bool HasVibrator => false;

    public void Vibrate() => calls.Add(0);

    public void Vibrate(int milliseconds) => calls.Add(Math.Max(0, milliseconds));

    public void Clear() => calls.Clear();
}
