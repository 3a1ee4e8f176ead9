namespace Orbisk;

/// <summary>One parameter of a client event: text when <see cref="StringValue"/> is set, otherwise a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter(string Name, string? StringValue, long LongValue)
{
    public AnalyticsParameter(string name, string value) : this(name, value, 0) { }

    public AnalyticsParameter(string name, long value) : this(name, null, value) { }

    public bool IsString => StringValue != null;
}
