using System.Reflection;

namespace Velmora.Platform.Templates;

/// <summary>One stored field of a component or inline record: its name in files, its type and its accessor.</summary>
public sealed class StoredField
{
    internal StoredField(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
    }

    public string Name { get; }

    public FieldInfo Field { get; }

    public Type FieldType => Field.FieldType;

    public object? GetValue(object owner) => Field.GetValue(owner);

    public void SetValue(object owner, object? value) => Field.SetValue(owner, value);
}
