using System.Text.Json.Nodes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates.Converters;

/// <summary>
/// References to scene objects, transforms and components: {"ref": id} names an object of the same
/// template by its id, with "component": index (into that object's component list) or a type name.
/// </summary>
internal sealed class ObjectReferenceConverter : IStoredValueConverter
{
    public bool CanConvert(Type type) => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    public JsonNode? Write(object? value, Type type, StoredWriteContext context) => value switch
    {
        null => null,
        SceneObject { IsDestroyed: true } or Component { IsDestroyed: true } => null,
        _ => context.Capture.Reference(value, context),
    };

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (node == null) return null;
        if (node is not JsonObject reference) throw context.Error($"expected a reference {{\"ref\": id}}, found {StoredJson.Describe(node)}");
        var references = context.References ?? throw context.Error("references need a template to point into");
        return references.Resolve(reference, type, context);
    }
}
