namespace Velmora.Platform.Templates;

/// <summary>
/// Marks a field (private ones included) as part of what an object template keeps for its component
/// or inline record. Only marked fields are saved, cloned and restored; everything else is run-time state.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class StoredAttribute : Attribute
{
    public StoredAttribute() { }

    public StoredAttribute(string name) => Name = name;

    /// <summary>The member name in template files; the field name when not given.</summary>
    public string? Name { get; }
}
