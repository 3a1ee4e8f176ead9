/*
 * Turns a reference object from stored JSON into the live object, transform or component that a
 * field of the given type can hold. Resolve handles externals by list index and "ref" by id, and
 * leaves the choice among a node's components to SelectComponent. TemplateInstantiator passes
 * arrays indexed by node Ordinal and must have filled them before the first Resolve;
 * TemplateReader passes none.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates;

/// <summary>
/// Resolves {"ref": id, "component": …} and {"external": n} while a template is read. Without built
/// objects (while a template is checked) it only validates the reference and answers null.
/// </summary>
internal sealed class TemplateReferences
{
    private readonly Dictionary<int, TemplateNode> byId;
    private readonly IReadOnlyList<object> externals;
    private readonly SceneObject[]? built;
    private readonly Component[][]? components;

    public TemplateReferences(Dictionary<int, TemplateNode> byId, IReadOnlyList<object> externals, SceneObject[]? built = null, Component[][]? components = null)
    {
        this.byId = byId;
        this.externals = externals;
        this.built = built;
        this.components = components;
    }

    /// <summary>
    /// When both are given, "external" wins and "ref" is not read. The checks run before the built
    /// arrays are touched, so a bad reference fails the same way with or without them.
    /// </summary>
    public object? Resolve(JsonObject reference, Type type, StoredReadContext context)
    {
        foreach (var (key, _) in reference)
        {
            if (key is not ("ref" or "component" or "external")) throw context.Error($"unknown member '{key}' in a reference");
        }

        if (reference.TryGetPropertyValue("external", out var externalNode))
        {
            int index = ReadInt(externalNode, context);
            if ((uint)index >= (uint)externals.Count) throw context.Error($"no external object {index}");
            var value = externals[index];
            if (!type.IsInstanceOfType(value)) throw context.Error($"external object {index} is a {value.GetType().Name}, not a {type.Name}");
            return value;
        }

        if (!reference.TryGetPropertyValue("ref", out var idNode)) throw context.Error("a reference needs \"ref\": id");
        int id = ReadInt(idNode, context);
        if (!byId.TryGetValue(id, out var node)) throw context.Error($"no object with id {id} in this template");

        reference.TryGetPropertyValue("component", out var selector);
        if (type == typeof(SceneObject)) return built?[node.Ordinal];
        // Without a selector, a field typed as a base of Transform, such as Component, also gets
        // the transform and not the first stored component.
        if (selector == null && type.IsAssignableFrom(typeof(Transform))) return built?[node.Ordinal].Transform;

        int k = SelectComponent(node, selector, type, context);
        return components?[node.Ordinal][k];
    }

    /// <summary>
    /// Picks by name, by index, or, without a selector, the first component that fits the type. The
    /// result is a position in node.Components.
    /// </summary>
    private static int SelectComponent(TemplateNode node, JsonNode? selector, Type type, StoredReadContext context)
    {
        if (selector is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var name = v.GetValue<string>();
            for (int i = 0; i < node.Components.Count; i++)
            {
                var t = node.Components[i].Type;
                // A component with the right name but an unsuitable type is passed over, so a
                // later one with that name can still match.
                if ((t.Name == name || StoredTypes.NameOf(t) == name) && type.IsAssignableFrom(t)) return i;
            }

            throw context.Error($"{node.Path} has no {name} component that is a {type.Name}");
        }

        if (selector != null)
        {
            int index = ReadInt(selector, context);
            // The unsigned comparison refuses negative indexes as well as those past the end.
            if ((uint)index >= (uint)node.Components.Count) throw context.Error($"{node.Path} has no component {index}");
            var t = node.Components[index].Type;
            if (!type.IsAssignableFrom(t)) throw context.Error($"component {index} of {node.Path} is a {t.Name}, not a {type.Name}");
            return index;
        }

        for (int i = 0; i < node.Components.Count; i++)
        {
            if (type.IsAssignableFrom(node.Components[i].Type)) return i;
        }

        throw context.Error($"{node.Path} has no {type.Name} component");
    }

    private static int ReadInt(JsonNode? node, StoredReadContext context) => (int)context.ReadValue(node, typeof(int))!;
}
