/*
 * Turns an ObjectTemplate into live objects under a parent or in a scene. Create recursively makes
 * the objects and fills two arrays indexed by node Ordinal. Build then reads the stored fields
 * through a context whose TemplateReferences holds those same arrays, so a reference finds its
 * target wherever it sits in the tree. OnAfterRestore follows the last field, and the lifecycle
 * resumes last, unless the caller or the surroundings are suspended.
 */
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates;

/// <summary>
/// Builds an instance in three steps — every object and component created suspended, then every stored
/// field set (references resolved into the new objects), then the lifecycle resumed — so no behaviour
/// sees a half-set hierarchy. A failure destroys whatever was built before the error is passed on.
/// </summary>
internal static class TemplateInstantiator
{
    public static SceneObject Build(ObjectTemplate template, World world, Transform? parent, SceneFile? scene, bool suspended, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var nodes = template.Nodes;
        var built = new SceneObject[nodes.Count];
        var components = new Component[nodes.Count][];
        var byId = new Dictionary<int, TemplateNode>();
        foreach (var n in nodes)
        {
            // A node without an id is still built, but no "ref" can reach it.
            if (n.Id is { } id) byId[id] = n;
        }

        var context = new StoredReadContext(template.Source, template.Assets, new TemplateReferences(byId, template.Externals, built, components), validating: false);
        SceneObject? root = null;
        try
        {
            // With a parent, the scene argument is dropped and null is passed.
            root = world.CreateObject(template.Root.Name, parent, parent == null ? scene : null, suspended: true);
            Create(template.Root, root, built, components);
            // Must follow Create, which writes the stored local position and rotation that the
            // pose replaces. The stored scale stays.
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            foreach (var node in nodes)
            {
                var comps = components[node.Ordinal];
                for (int i = 0; i < comps.Length; i++)
                {
                    var stored = node.Components[i];
                    var layout = StoredLayout.Of(stored.Type);
                    foreach (var (name, value) in stored.Fields)
                    {
                        context.Member = $"{node.Path} {stored.Type.Name}.{name}";
                        var field = layout.Find(name) ?? throw context.Error("unknown member");
                        field.SetValue(comps[i], context.ReadValue(value, field.FieldType));
                    }
                }
            }

            // Cleared so that a failing callback is not blamed on the last field set.
            context.Member = null;
            foreach (var comps in components)
            {
                foreach (var c in comps) (c as IStoredCallbacks)?.OnAfterRestore();
            }
        }
        catch (Exception e)
        {
            // The root is still null when creating it was what failed. A TemplateException already
            // names its place and passes unchanged; other exceptions are wrapped with the current
            // member.
            if (root != null) world.DestroyImmediate(root);
            if (e is TemplateException) throw;
            throw new TemplateException(template.Source, context.CurrentMember(), e.Message, e);
        }

        // With a parent, its suspension decides; without one, it matters whether the root's scene
        // is the one being built. In a suspended setting the new root is left suspended.
        bool outerSuspended = parent?.SceneObject.LifecycleSuspended ?? (root.Scene != null && root.Scene == world.BuildingScene);
        if (!suspended && !outerSuspended) world.ResumeLifecycle(root);
        return root;
    }

    private static void Create(TemplateNode node, SceneObject obj, SceneObject[] built, Component[][] components)
    {
        built[node.Ordinal] = obj;
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        var t = obj.Transform;
        t.LocalPosition = node.Position;
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;
        var comps = new Component[node.Components.Count];
        for (int i = 0; i < comps.Length; i++)
        {
            var stored = node.Components[i];
            // Added in stored order, so that comps[i] belongs to node.Components[i]; field setting
            // and component references both rely on this.
            comps[i] = obj.AddComponent(stored.Type);
            if (comps[i] is Behaviour b) b.Enabled = stored.Enabled;
        }

        components[node.Ordinal] = comps;
        foreach (var child in node.Children)
        {
            var childObj = obj.World.CreateObject(child.Name, t, suspended: true);
            Create(child, childObj, built, components);
        }

        // Comes after the recursion, so the subtree is complete when its top is switched off.
        if (!node.Active) obj.SetActive(false);
    }
}
