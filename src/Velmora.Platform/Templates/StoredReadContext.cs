using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>
/// Handed to converters while a template's fields are read. While <see cref="Validating"/> (a template
/// being checked as it loads) references and assets are checked but not resolved, and come back null.
/// </summary>
public sealed class StoredReadContext
{
    private readonly List<int> indices = new();

    internal StoredReadContext(string source, IAssetResolver? assets, TemplateReferences? references, bool validating)
    {
        Source = source;
        Assets = assets;
        References = references;
        Validating = validating;
    }

    public string Source { get; }

    /// <summary>The member being read, e.g. "Level/Floor_0 PaintFloor.colors".</summary>
    public string? Member { get; internal set; }

    public bool Validating { get; }

    public IAssetResolver? Assets { get; }

    internal TemplateReferences? References { get; }

    /// <summary>Reads a nested value with the converter for <paramref name="type"/>.</summary>
    public object? ReadValue(JsonNode? node, Type type)
    {
        var converter = StoredValueConverters.Find(type) ?? throw Error($"no stored-value converter for {type.Name}");
        return converter.Read(node, type, this);
    }

    /// <summary>Reads element <paramref name="index"/> of a collection, so errors name it.</summary>
    public object? ReadElement(JsonNode? node, Type type, int index)
    {
        indices.Add(index);
        try { return ReadValue(node, type); }
        finally { indices.RemoveAt(indices.Count - 1); }
    }

    /// <summary>An exception naming the file and the member being read; throw it.</summary>
    public TemplateException Error(string problem) => new(Source, CurrentMember(), problem);

    internal string? CurrentMember()
    {
        if (indices.Count == 0) return Member;
        return Member + string.Concat(indices.Select(i => $"[{i}]"));
    }
}
