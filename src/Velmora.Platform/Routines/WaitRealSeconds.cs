namespace Velmora.Platform.Routines;

/// <summary>Waits for real seconds, ignoring the time scale; same frame rule as <see cref="WaitSeconds"/>.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
