namespace Velmora.Platform.Device;

/// <summary>Which kind of machine the game runs on. This build only ever runs on a desktop.</summary>
public enum DevicePlatform
{
    Desktop,
}
