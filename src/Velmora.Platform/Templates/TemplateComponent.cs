using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>One stored component of a template node: its type, enabled flag and stored fields (as JSON).</summary>
public sealed class TemplateComponent
{
    internal TemplateComponent(Type type, bool enabled, JsonObject fields)
    {
        Type = type;
        Enabled = enabled;
        Fields = fields;
    }

    public Type Type { get; }

    public bool Enabled { get; }

    /// <summary>Stored field name → its JSON form. Fields missing here keep the component's initial value.</summary>
    internal JsonObject Fields { get; }

    /// <summary>The stored fields as JSON text, for inspection and tests.</summary>
    public string FieldsJson => Fields.ToJsonString();

    public override string ToString() => Type.Name;
}
