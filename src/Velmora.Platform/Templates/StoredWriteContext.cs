using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>
/// Handed to converters while live fields are written. <see cref="ForFile"/> is false for clones:
/// assets and objects outside the hierarchy are then kept by identity instead of by path.
/// </summary>
public sealed class StoredWriteContext
{
    internal StoredWriteContext(string source, IAssetResolver? assets, TemplateCapture capture, bool forFile)
    {
        Source = source;
        Assets = assets;
        Capture = capture;
        ForFile = forFile;
    }

    public string Source { get; }

    public string? Member { get; internal set; }

    public IAssetResolver? Assets { get; }

    public bool ForFile { get; }

    internal TemplateCapture Capture { get; }

    public JsonNode? WriteValue(object? value, Type type)
    {
        var converter = StoredValueConverters.Find(type) ?? throw Error($"no stored-value converter for {type.Name}");
        return converter.Write(value, type, this);
    }

    /// <summary>Keeps <paramref name="value"/> by identity (clones only): written as {"external": n}.</summary>
    public JsonNode WriteExternal(object value)
    {
        if (ForFile) throw Error($"{value.GetType().Name} cannot be written to a file");
        return Capture.External(value);
    }

    public TemplateException Error(string problem) => new(Source, Member, problem);
}
