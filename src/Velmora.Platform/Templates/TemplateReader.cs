/*
 * Parses template JSON into an ObjectTemplate in two passes. ReadNode and ReadComponent first
 * build the node tree, checking member names and component types and collecting ids in byId.
 * Validate then reads the stored field values, which has to wait until byId is complete because a
 * field may refer to an object further down the file. StoredReadContext.Member is moved along
 * before the checks, so an error names the place it concerns; code that adds a check must set it
 * first.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates;

/// <summary>
/// Reads the template file form (see ARCHITECTURE.md, "Templates and assets") and checks all of it —
/// structure, component types, member names and every stored value — before anything is built.
/// </summary>
internal static class TemplateReader
{
    public const int Version = 1;

    /// <summary>
    /// These sets are the whole accepted vocabulary: a member that the reader should understand
    /// must be added here too, or CheckMembers rejects the file.
    /// </summary>
    private static readonly HashSet<string> topMembers = new() { "version", "root" };
    private static readonly HashSet<string> nodeMembers = new() { "id", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children" };
    private static readonly HashSet<string> componentMembers = new() { "type", "enabled", "fields" };

    public static ObjectTemplate Parse(string json, string source)
    {
        JsonNode? document;
        try
        {
            document = JsonNode.Parse(json, StoredJson.NodeOptions, StoredJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, so both get + 1 for the reader of
            // the message.
            throw new TemplateException(source, null, $"damaged JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }

        // Has no reference resolver, so it serves for plain values such as names and numbers;
        // Validate makes its own context for the fields.
        var context = new StoredReadContext(source, null, null, validating: true);
        if (document is not JsonObject top) throw context.Error("a template file holds one JSON object");
        CheckMembers(top, topMembers, context, null);
        // The version may be left out, and the file is then read as the supported one.
        if (top.TryGetPropertyValue("version", out var versionNode))
        {
            context.Member = "version";
            int version = (int)context.ReadValue(versionNode, typeof(int))!;
            if (version != Version) throw context.Error($"version {version} is not supported (this build reads {Version})");
        }

        context.Member = "root";
        if (!top.TryGetPropertyValue("root", out var rootNode) || rootNode is not JsonObject rootObject)
            throw context.Error("missing the root object");

        var nodes = new List<TemplateNode>();
        var byId = new Dictionary<int, TemplateNode>();
        var root = ReadNode(rootObject, null, nodes, byId, context);
        var template = new ObjectTemplate(source, root, nodes, Array.Empty<object>());
        Validate(template, byId);
        return template;
    }

    /// <summary>
    /// Reads a node and then its children, depth first. The node joins the list before its children
    /// are read, so its Ordinal equals its index in the list, which the arrays used for
    /// instantiation depend on.
    /// </summary>
    private static TemplateNode ReadNode(JsonObject obj, string? parentPath, List<TemplateNode> nodes, Dictionary<int, TemplateNode> byId, StoredReadContext context)
    {
        string name = "Object";
        // The name is not known yet, so an error in it is reported under the parent, as in
        // "Level/(unnamed).name".
        context.Member = (parentPath == null ? "" : parentPath + "/") + "(unnamed)";
        if (obj.TryGetPropertyValue("name", out var nameNode))
        {
            context.Member += ".name";
            name = context.ReadValue(nameNode, typeof(string)) as string ?? throw context.Error("a name cannot be null");
        }

        var path = parentPath == null ? name : parentPath + "/" + name;
        context.Member = path;
        CheckMembers(obj, nodeMembers, context, path);
        var node = new TemplateNode(name, path) { Ordinal = nodes.Count };
        nodes.Add(node);

        if (obj.TryGetPropertyValue("id", out var idNode))
        {
            context.Member = path + ".id";
            int id = (int)context.ReadValue(idNode, typeof(int))!;
            // TryAdd keeps the first owner of the id, so the message can name both nodes.
            if (!byId.TryAdd(id, node)) throw context.Error($"id {id} is used twice (also by {byId[id].Path})");
            node.Id = id;
        }

        // Member answers null for a missing member and for a JSON null alike, so here and below an
        // explicit null keeps the node's default.
        if (Member(obj, "active", path, context) is { } active) node.Active = (bool)context.ReadValue(active, typeof(bool))!;
        if (Member(obj, "layer", path, context) is { } layer)
        {
            int value = (int)context.ReadValue(layer, typeof(int))!;
            // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)value > 31) throw context.Error($"layer {value} is outside 0..31");
            node.Layer = value;
        }

        if (Member(obj, "tag", path, context) is { } tag) node.Tag = (string?)context.ReadValue(tag, typeof(string));
        if (Member(obj, "position", path, context) is { } position) node.Position = (Vector3)context.ReadValue(position, typeof(Vector3))!;
        if (Member(obj, "rotation", path, context) is { } rotation)
        {
            var q = (Quaternion)context.ReadValue(rotation, typeof(Quaternion))!;
            // Normalizing divides by the length, which would give NaN for zeros. The limit is on
            // the squared length, so lengths below about 1e-6 are refused.
            if (q.LengthSquared() < 1e-12f) throw context.Error("a rotation cannot be all zeros");
            // Files may hold unnormalized values: (0, 0, 0, 2) becomes (0, 0, 0, 1).
            node.Rotation = Quaternion.Normalize(q);
        }

        if (Member(obj, "scale", path, context) is { } scale) node.Scale = (Vector3)context.ReadValue(scale, typeof(Vector3))!;

        if (Member(obj, "components", path, context) is { } comps)
        {
            if (comps is not JsonArray list) throw context.Error("expected an array of components");
            for (int i = 0; i < list.Count; i++) node.Add(ReadComponent(list[i], path, i, context));
        }

        if (Member(obj, "children", path, context) is { } kids)
        {
            if (kids is not JsonArray list) throw context.Error("expected an array of child objects");
            foreach (var child in list)
            {
                // Set again for each child, since reading the previous one left Member pointing
                // into that child's subtree.
                context.Member = path + ".children";
                if (child is not JsonObject childObject) throw context.Error($"expected a child object, found {StoredJson.Describe(child)}");
                node.Add(ReadNode(childObject, path, nodes, byId, context));
            }
        }

        return node;
    }

    /// <summary>
    /// Settles the type first, because the layout that says which field names are valid comes from
    /// it. Field values are left unread here.
    /// </summary>
    private static TemplateComponent ReadComponent(JsonNode? json, string path, int index, StoredReadContext context)
    {
        var where = $"{path} component {index}";
        context.Member = where;
        if (json is not JsonObject obj) throw context.Error($"expected a component object, found {StoredJson.Describe(json)}");
        CheckMembers(obj, componentMembers, context, where);
        context.Member = where + ".type";
        if (!obj.TryGetPropertyValue("type", out var typeNode)) throw context.Error("a component needs its \"type\"");
        var typeName = context.ReadValue(typeNode, typeof(string)) as string ?? throw context.Error("the type cannot be null");
        Type? type;
        // Lookup and layout failures are rethrown as template errors, so the message gains the
        // source and the component's place.
        try { type = StoredTypes.Resolve(typeName); }
        catch (AmbiguousMatchException e) { throw context.Error(e.Message); }
        if (type == null) throw context.Error($"unknown component type '{typeName}'");
        // An abstract type cannot be created, and a Transform is not listed as a component because
        // its values are stored on the node itself.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw context.Error($"'{typeName}' is not a component type a template can hold");

        StoredLayout layout;
        try { layout = StoredLayout.Of(type); }
        catch (InvalidOperationException e) { throw context.Error(e.Message); }

        bool enabled = true;
        if (obj.TryGetPropertyValue("enabled", out var enabledNode))
        {
            context.Member = where + ".enabled";
            enabled = (bool)context.ReadValue(enabledNode, typeof(bool))!;
        }

        var fields = new JsonObject();
        if (obj.TryGetPropertyValue("fields", out var fieldsNode) && fieldsNode != null)
        {
            context.Member = where + ".fields";
            if (fieldsNode is not JsonObject given) throw context.Error("expected an object of stored fields");
            // A JsonObject has one parent at a time. Removing it from the parsed entry lets the
            // TemplateComponent hold it as a root of its own.
            obj.Remove("fields");
            fields = given;
            foreach (var (name, _) in fields)
            {
                context.Member = $"{path} {type.Name}.{name}";
                if (layout.Find(name) == null) throw context.Error($"unknown member; {type.Name} stores {Describe(layout)}");
            }
        }

        return new TemplateComponent(type, enabled, fields);
    }

    /// <summary>
    /// Reads each stored value for its checks alone and drops the result. The resolver gets no
    /// built objects, and its list of externals is empty, so an {"external": n} reference in a file
    /// fails here.
    /// </summary>
    private static void Validate(ObjectTemplate template, Dictionary<int, TemplateNode> byId)
    {
        var context = new StoredReadContext(template.Source, null, new TemplateReferences(byId, Array.Empty<object>()), validating: true);
        foreach (var node in template.Nodes)
        {
            foreach (var component in node.Components)
            {
                var layout = StoredLayout.Of(component.Type);
                foreach (var (name, value) in component.Fields)
                {
                    context.Member = $"{node.Path} {component.Type.Name}.{name}";
                    // Find cannot return null here, since ReadComponent has already refused names
                    // that the layout lacks.
                    context.ReadValue(value, layout.Find(name)!.FieldType);
                }
            }
        }
    }

    /// <summary>
    /// Also moves context.Member to the member when it is present, so the caller's next error names
    /// it.
    /// </summary>
    private static JsonNode? Member(JsonObject obj, string name, string path, StoredReadContext context)
    {
        if (!obj.TryGetPropertyValue(name, out var value)) return null;
        context.Member = path + "." + name;
        return value;
    }

    /// <summary>
    /// Refuses unknown keys, so a misspelt "postion" is an error and not a silently kept default. A
    /// null path means the top level, where the key alone is the place.
    /// </summary>
    private static void CheckMembers(JsonObject obj, HashSet<string> known, StoredReadContext context, string? where)
    {
        foreach (var (key, _) in obj)
        {
            if (known.Contains(key)) continue;
            context.Member = where == null ? key : where + "." + key;
            throw context.Error($"unknown member (expected one of {string.Join(", ", known)})");
        }
    }

    private static string Describe(StoredLayout layout) =>
        layout.Fields.Count == 0 ? "no fields" : string.Join(", ", layout.Fields.Select(f => f.Name));
}
