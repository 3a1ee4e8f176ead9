namespace Orbisk;

/// <summary>One remote-config value: the service's text and that text read as an int and as a float (0 when it is not a number).</summary>
public sealed class ConfigDataItem
{
    public string key = "";
    public int intValue;
    public string stringValue = "";
    public float floatValue;
}
