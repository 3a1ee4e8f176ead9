using System.Numerics;
using System.Text.Json.Nodes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates;

/// <summary>
/// A stored scene-object hierarchy — names, active flags, layers, local transforms, components with
/// their [Stored] fields, references inside the hierarchy and assets by path — that is instantiated at
/// run time. Loaded from template files (checked in full as they load), captured from a live hierarchy
/// for saving, or captured in memory to clone a live object. Every instance is independent.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly List<TemplateNode> nodes;
    private readonly object[] externals;

    internal ObjectTemplate(string source, TemplateNode root, List<TemplateNode> nodes, object[] externals)
    {
        Source = source;
        Root = root;
        this.nodes = nodes;
        this.externals = externals;
        Name = root.Name;
    }

    /// <summary>The template's name: the file name for loaded templates, else the root object's name.</summary>
    public string Name { get; internal set; }

    /// <summary>Where it came from (a file, or what was captured), as error messages name it.</summary>
    public string Source { get; }

    /// <summary>The asset path (without extension) when the asset loader loaded it.</summary>
    public string? Path { get; internal set; }

    public TemplateNode Root { get; }

    /// <summary>Resolves the asset references of this template when it is instantiated.</summary>
    public IAssetResolver? Assets { get; set; }

    /// <summary>False for in-memory captures that keep outside objects by identity; those cannot be written to a file.</summary>
    public bool CanSave => externals.Length == 0;

    internal IReadOnlyList<TemplateNode> Nodes => nodes;

    // ---- reading and writing ----

    /// <summary>Reads and checks a template file's text. Throws <see cref="TemplateException"/> naming <paramref name="source"/> and the member.</summary>
    public static ObjectTemplate Parse(string json, string source, IAssetResolver? assets = null)
    {
        var template = TemplateReader.Parse(json, source);
        template.Assets = assets;
        return template;
    }

    public static ObjectTemplate LoadFile(string file, IAssetResolver? assets = null)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, null, "cannot be read: " + e.Message, e);
        }

        return Parse(json, file, assets);
    }

    /// <summary>
    /// Captures a live hierarchy for saving: assets are stored by the path they were loaded from and
    /// references that leave the hierarchy are dropped with a warning.
    /// </summary>
    public static ObjectTemplate Capture(SceneObject root, IAssetResolver? assets = null) =>
        TemplateCapture.Capture(root, root.Name, assets, forFile: true);

    /// <summary>The template file form; throws <see cref="TemplateException"/> for in-memory captures of a clone.</summary>
    public string ToJson(bool indented = true)
    {
        if (!CanSave) throw new TemplateException(Source, null, "keeps objects by identity (a clone capture) and cannot be written; use Capture");
        var top = new JsonObject { ["version"] = TemplateReader.Version, ["root"] = TemplateWriter.Write(Root) };
        return top.ToJsonString(indented ? StoredJson.WriteOptions : StoredJson.CompactOptions);
    }

    /// <summary>Writes the template file (conventionally named "*.template.json" under the assets folder).</summary>
    public void Save(string file)
    {
        var json = ToJson();
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllText(file, json + "\n");
    }

    /// <summary>Captures <paramref name="root"/> and writes it to <paramref name="file"/>.</summary>
    public static ObjectTemplate Save(SceneObject root, string file, IAssetResolver? assets = null)
    {
        var template = Capture(root, assets);
        template.Save(file);
        return template;
    }

    // ---- instantiating ----

    /// <summary>True when the root object carries a component of type <typeparamref name="T"/>.</summary>
    public bool RootHas<T>() where T : class => Root.Components.Any(c => typeof(T).IsAssignableFrom(c.Type));

    /// <summary>
    /// Builds an instance under <paramref name="parent"/> (or as a root of <paramref name="scene"/>, default
    /// the active scene), keeping the stored local transform. Every stored field and reference is set before
    /// any behaviour's OnCreate. With <paramref name="suspended"/> the caller resumes it with
    /// <see cref="World.ResumeLifecycle"/>; under a suspended parent it stays suspended until that parent resumes.
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent = null, SceneFile? scene = null, bool suspended = false) =>
        TemplateInstantiator.Build(this, world, parent, scene, suspended, pose: null);

    public SceneObject Instantiate(Transform parent) => Instantiate(parent.World, parent);

    /// <summary>Builds an instance whose root is at a world position and rotation.</summary>
    public SceneObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateInstantiator.Build(this, world, parent, null, false, (position, rotation));

    /// <summary>Builds an instance and returns its root's <typeparamref name="T"/>; throws before building when the root has none.</summary>
    public T Instantiate<T>(World world, Transform? parent = null) where T : class
    {
        if (!RootHas<T>()) throw new InvalidOperationException($"{Source}: the root has no {typeof(T).Name}");
        return Instantiate(world, parent).GetComponent<T>()!;
    }

    public T Instantiate<T>(Transform parent) where T : class => Instantiate<T>(parent.World, parent);

    /// <summary>
    /// Clones a live object and its descendants: the clone is independent, references inside the
    /// hierarchy point into the clone, references outside it and assets stay shared. Without a parent
    /// the clone is a root of the active scene at the original's world position and rotation.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        var template = CaptureForClone(original);
        if (parent != null) return template.Instantiate(parent);
        var t = original.Transform;
        return TemplateInstantiator.Build(template, original.World, null, null, false, (t.Position, t.Rotation));
    }

    /// <summary>Clones the component's whole object and returns the matching component of the clone.</summary>
    public static T Clone<T>(T original, Transform? parent = null) where T : Component
    {
        var obj = original.SceneObject;
        var clone = Clone(obj, parent);
        if (original is Transform) return (T)(Component)clone.Transform;
        int index = obj.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList().IndexOf(original);
        return (T)clone.Components.Where(c => c is not Transform).ElementAt(index);
    }

    /// <summary>An in-memory capture for cloning: outside objects and assets are kept by identity.</summary>
    public static ObjectTemplate CaptureForClone(SceneObject original) =>
        TemplateCapture.Capture(original, $"clone of {original.Name}", null, forFile: false);

    internal IReadOnlyList<object> Externals => externals;

    public override string ToString() => Path ?? Source;
}
