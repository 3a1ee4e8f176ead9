/*
 * Turns class instances into path references and back. Write has two outcomes: outside file output
 * the value goes to the context's WriteExternal, while for a file it must have a path or the write
 * fails. Read accepts both an "external" object, resolved through the context's References, and an
 * "asset" object, loaded by path and declared type.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Templates.Converters;

/// <summary>
/// Any other class is an asset, stored by its path in the assets folder: {"asset": "Effect/FinishEdgeEffect"}.
/// A path that loads nothing leaves the field empty with a warning, as a missing reference would.
/// </summary>
internal sealed class AssetReferenceConverter : IStoredValueConverter
{
    /// <summary>
    /// Accepts nearly every class, List&lt;T&gt; and component types included, so a lookup that
    /// takes the first match has to ask the narrower converters before this one.
    /// </summary>
    public bool CanConvert(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(Delegate).IsAssignableFrom(type) && !type.IsArray
        && !type.IsGenericTypeDefinition;

    public JsonNode? Write(object? value, Type type, StoredWriteContext context)
    {
        if (value == null) return null;
        if (!context.ForFile) return context.WriteExternal(value);
        string? path = null;
        // The asset store's answer wins; a template's own Path is used only when the store does
        // not know the value.
        if (context.Assets?.TryGetPath(value, out var known) == true) path = known;
        else if (value is ObjectTemplate { Path: { } templatePath }) path = templatePath;
        if (path == null)
            throw context.Error($"this {value.GetType().Name} was not loaded from the assets folder, so it has no path to store");
        return new JsonObject { ["asset"] = path };
    }

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (node == null) return null;
        if (node is JsonObject obj && obj.Count == 1 && obj.TryGetPropertyValue("external", out _))
            return (context.References ?? throw context.Error("an external reference needs its template")).Resolve(obj, type, context);
        if (node is not JsonObject { Count: 1 } reference || !reference.TryGetPropertyValue("asset", out var pathNode)
            || pathNode is not JsonValue pathValue || pathValue.GetValueKind() != JsonValueKind.String)
            throw context.Error($"expected an asset reference {{\"asset\": \"path\"}}, found {StoredJson.Describe(node)}");
        var path = pathValue.GetValue<string>();
        // Validation stops once the shape is proved, so it loads nothing and logs no missing
        // asset.
        if (context.Validating) return null;
        var asset = context.Assets?.Load(path, type);
        if (asset == null) Log.Warning($"{context.Source}: {context.CurrentMember()}: no {type.Name} at \"{path}\"; left empty");
        return asset;
    }
}
