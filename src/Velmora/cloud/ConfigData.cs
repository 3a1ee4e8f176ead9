namespace Orbisk;

/// <summary>Root of the remote-config cache file.</summary>
public sealed class ConfigData
{
    public ConfigDataItem[]? items;
}
