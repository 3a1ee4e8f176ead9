/*
 * Captures a live object tree in two passes over one private instance. Describe walks the tree
 * first, giving each surviving object a numbered node and recording where its components will sit.
 * After the OnBeforeStore callbacks, Capture writes the component fields through a
 * StoredWriteContext that carries this instance, so Reference and External can look values up in
 * the finished maps. Numbering before writing is what lets a field point to an object that comes
 * later in the tree.
 */
using System.Text.Json.Nodes;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Templates;

/// <summary>
/// Turns a live hierarchy into template nodes. References into the hierarchy become ids; for a file,
/// assets become paths and references that leave the hierarchy are dropped with a warning; for a
/// clone, both are kept by identity.
/// </summary>
internal sealed class TemplateCapture
{
    private readonly Dictionary<SceneObject, TemplateNode> nodes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Index counts stored components, so Transform and destroyed ones take no number. It has to
    /// match the position in TemplateNode.Components, because a reference is resolved by that
    /// position.
    /// </summary>
    private readonly Dictionary<Component, (TemplateNode Node, int Index)> components = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> externals = new();
    /// <summary>
    /// Compared by identity, so two equal but distinct objects get separate slots.
    /// </summary>
    private readonly Dictionary<object, int> externalIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<TemplateNode> order = new();

    public IReadOnlyList<object> Externals => externals;

    public IReadOnlyList<TemplateNode> Nodes => order;

    public static ObjectTemplate Capture(SceneObject root, string source, IAssetResolver? assets, bool forFile)
    {
        var capture = new TemplateCapture();
        var live = new List<(SceneObject Obj, TemplateNode Node, Component[] Components)>();
        var rootNode = capture.Describe(root, root.Name, live);
        var context = new StoredWriteContext(source, assets, capture, forFile);
        // The callbacks finish before a field is read, so one component's callback may still
        // change another's fields. The component arrays were taken earlier, so a component added
        // by a callback is not stored.
        foreach (var (_, _, comps) in live)
        {
            foreach (var c in comps) (c as IStoredCallbacks)?.OnBeforeStore();
        }

        foreach (var (_, node, comps) in live)
        {
            for (int i = 0; i < comps.Length; i++)
            {
                var layout = StoredLayout.Of(comps[i].GetType());
                var fields = new JsonObject();
                foreach (var field in layout.Fields)
                {
                    context.Member = $"{node.Path} {comps[i].GetType().Name}.{field.Name}";
                    fields[field.Name] = context.WriteValue(field.GetValue(comps[i]), field.FieldType);
                }

                // A component that is not a Behaviour has no enabled flag and is stored as
                // enabled.
                node.Add(new TemplateComponent(comps[i].GetType(), comps[i] is not Behaviour b || b.Enabled, fields));
            }
        }

        return new ObjectTemplate(source, rootNode, capture.order, capture.externals.ToArray());
    }

    /// <summary>
    /// Numbers come from the list length before the node is added, parent before children: root 0,
    /// its first child 1, that child's first child 2, and then the root's second child.
    /// </summary>
    private TemplateNode Describe(SceneObject obj, string path, List<(SceneObject, TemplateNode, Component[])> live)
    {
        var t = obj.Transform;
        var node = new TemplateNode(obj.Name, path)
        {
            Id = order.Count,
            Ordinal = order.Count,
            Active = obj.ActiveSelf,
            Layer = obj.Layer,
            Tag = obj.Tag,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
        };
        order.Add(node);
        nodes[obj] = node;
        var comps = obj.Components.Where(c => c is not Transform && !c.IsDestroyed).ToArray();
        for (int i = 0; i < comps.Length; i++) components[comps[i]] = (node, i);
        live.Add((obj, node, comps));
        foreach (var child in t.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            node.Add(Describe(child.SceneObject, path + "/" + child.Name, live));
        }

        return node;
    }

    /// <summary>
    /// A Transform is missing from the component map, so it is written as its object's id without
    /// "component". A component destroyed before Describe ran is not in the map either and counts
    /// as outside the hierarchy.
    /// </summary>
    public JsonNode? Reference(object value, StoredWriteContext context)
    {
        switch (value)
        {
            case SceneObject obj when nodes.TryGetValue(obj, out var node):
                return new JsonObject { ["ref"] = node.Id };
            case Transform t when nodes.TryGetValue(t.SceneObject, out var node):
                return new JsonObject { ["ref"] = node.Id };
            case Component c when components.TryGetValue(c, out var place):
                return new JsonObject { ["ref"] = place.Node.Id, ["component"] = place.Index };
        }

        if (!context.ForFile) return External(value);
        Log.Warning($"{context.Source}: {context.Member}: {value} is outside the saved hierarchy; stored as empty");
        return null;
    }

    /// <summary>
    /// The first object gets 0, the next new one 1, and a repeat gets its earlier number, so shared
    /// objects stay shared in the copy.
    /// </summary>
    public JsonNode External(object value)
    {
        if (!externalIndex.TryGetValue(value, out int index))
        {
            index = externals.Count;
            externals.Add(value);
            externalIndex[value] = index;
        }

        return new JsonObject { ["external"] = index };
    }
}
