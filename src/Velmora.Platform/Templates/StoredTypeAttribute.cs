namespace Velmora.Platform.Templates;

/// <summary>
/// Gives a component type its name in template files. Without it a type is known by its short name,
/// or by its full name when two loaded types share the short one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StoredTypeAttribute : Attribute
{
    public StoredTypeAttribute(string name) => Name = name;

    public string Name { get; }
}
