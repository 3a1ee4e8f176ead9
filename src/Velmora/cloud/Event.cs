namespace Orbisk;

/// <summary>One analytics event waiting in the wrapper's queue until the client is ready and the user properties are known.</summary>
public readonly struct Event
{
    public readonly EventType type;
    public readonly string customName;
    public readonly Param[] parameters;

    public Event(EventType type, Param[]? parameters)
    {
        this.type = type;
        customName = "";
        this.parameters = parameters ?? [];
    }

    public Event(string customName, Param[]? parameters)
    {
        type = EventType.Custom;
        this.customName = customName ?? "";
        this.parameters = parameters ?? [];
    }

    /// <summary>The name the client records, or null when this event cannot be sent.</summary>
    public string? Name
    {
        get
        {
            string? name = type switch
            {
                EventType.AppOpen => AnalyticsNames.EventAppOpen,
                EventType.LevelStart => AnalyticsNames.EventLevelStart,
                EventType.LevelEnd => AnalyticsNames.EventLevelEnd,
                EventType.Custom => customName,
                _ => null,
            };
            return string.IsNullOrEmpty(name) ? null : name;
        }
    }

    public void Send(ICloudClient client)
    {
        var name = Name;
        if (name == null) return;
        if (parameters.Length == 0)
        {
            client.LogEvent(name);
            return;
        }

        var built = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            if (p.CreateParameter() is { } parameter) built.Add(parameter);
        }

        client.LogEvent(name, built.ToArray());
    }
}
