using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Platform.Templates;

/// <summary>
/// The stored fields of a type, base classes first, each in declaration order. Built once per type;
/// a duplicate stored name or a field type no converter handles is reported here, naming the member.
/// </summary>
public sealed class StoredLayout
{
    private static readonly ConcurrentDictionary<Type, StoredLayout> layouts = new();
    private readonly Dictionary<string, StoredField> byName;

    private StoredLayout(Type type, List<StoredField> fields)
    {
        Type = type;
        Fields = fields;
        byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public Type Type { get; }

    public IReadOnlyList<StoredField> Fields { get; }

    public StoredField? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>True when the type declares at least one stored field (such types can be stored inline).</summary>
    public static bool HasStoredFields(Type type) => Chain(type).Any(t => DeclaredStored(t).Any());

    public static StoredLayout Of(Type type) => layouts.GetOrAdd(type, Build);

    private static StoredLayout Build(Type type)
    {
        var fields = new List<StoredField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in Chain(type).Reverse())
        {
            foreach (var (field, attribute) in DeclaredStored(t))
            {
                var name = attribute.Name ?? field.Name;
                if (!names.Add(name))
                    throw new InvalidOperationException($"{type.Name}.{name}: two stored fields share this name");
                if (field.IsStatic || field.IsLiteral)
                    throw new InvalidOperationException($"{type.Name}.{name}: only instance fields can be stored");
                if (StoredValueConverters.Find(field.FieldType) == null)
                    throw new InvalidOperationException($"{type.Name}.{name}: no stored-value converter for {field.FieldType.Name}");
                fields.Add(new StoredField(name, field));
            }
        }

        return new StoredLayout(type, fields);
    }

    private static IEnumerable<Type> Chain(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) yield return t;
    }

    private static IEnumerable<(FieldInfo Field, StoredAttribute Attribute)> DeclaredStored(Type t)
    {
        // Metadata order is declaration order for fields of one type.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            var a = f.GetCustomAttribute<StoredAttribute>();
            if (a != null) yield return (f, a);
        }
    }
}
