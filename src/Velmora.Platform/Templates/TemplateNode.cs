using System.Numerics;

namespace Velmora.Platform.Templates;

/// <summary>One stored scene object of a template: what it is created with, its components and its children.</summary>
public sealed class TemplateNode
{
    private readonly List<TemplateComponent> components = new();
    private readonly List<TemplateNode> children = new();

    internal TemplateNode(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Names from the template root down to this node, '/'-separated; used in error messages.</summary>
    public string Path { get; }

    /// <summary>The id that references in the file use for this node, or null when nothing needs one.</summary>
    public int? Id { get; internal set; }

    public bool Active { get; internal set; } = true;

    public int Layer { get; internal set; }

    public string? Tag { get; internal set; }

    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    public Vector3 Scale { get; internal set; } = Vector3.One;

    public IReadOnlyList<TemplateComponent> Components => components;

    public IReadOnlyList<TemplateNode> Children => children;

    /// <summary>Depth-first index in the template, root = 0.</summary>
    internal int Ordinal { get; set; }

    internal void Add(TemplateComponent component) => components.Add(component);

    internal void Add(TemplateNode child) => children.Add(child);

    public override string ToString() => Path;
}
