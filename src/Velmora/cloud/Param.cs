namespace Orbisk;

/// <summary>One parameter of a queued event: a predefined one (level name, index) or a named custom one, holding text or an integer.</summary>
public readonly struct Param
{
    public enum Type
    {
        LevelName = 0,
        Index = 1,
        Custom = 2,
    }

    public readonly Type type;
    public readonly string customName;
    public readonly string stringValue;
    public readonly int intValue;

    public Param(Type type, int value)
    {
        this.type = type;
        customName = "";
        stringValue = "";
        intValue = value;
    }

    public Param(Type type, string value)
    {
        this.type = type;
        customName = "";
        stringValue = value ?? "";
        intValue = 0;
    }

    public Param(string customName, int value)
    {
        type = Type.Custom;
        this.customName = customName ?? "";
        stringValue = "";
        intValue = value;
    }

    public Param(string customName, string value)
    {
        type = Type.Custom;
        this.customName = customName ?? "";
        stringValue = value ?? "";
        intValue = 0;
    }

    /// <summary>The client's parameter, or null for a type the client has no name for.</summary>
    public AnalyticsParameter? CreateParameter()
    {
        string? name = type switch
        {
            Type.Custom => customName ?? "",
            Type.LevelName => AnalyticsNames.ParameterLevelName,
            Type.Index => AnalyticsNames.ParameterIndex,
            _ => null,
        };
        if (name == null) return null;
        return string.IsNullOrEmpty(stringValue) ? new AnalyticsParameter(name, (long)intValue) : new AnalyticsParameter(name, stringValue);
    }

    public override string ToString() =>
        $"{(type == Type.Custom ? customName : type.ToString())}={(string.IsNullOrEmpty(stringValue) ? intValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : stringValue)}";
}
