namespace Velmora.Platform.Input;

/// <summary>No devices: the pointer rests at the origin, nothing is pressed. The default of a headless world.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public void Sample(InputSample sample) { }
}
