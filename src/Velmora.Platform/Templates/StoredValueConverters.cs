using System.Collections.Concurrent;
using Velmora.Platform.Templates.Converters;

namespace Velmora.Platform.Templates;

/// <summary>
/// The converters that store field values. Lookup order: registered converters (newest first), then
/// the built-ins: primitives and strings, enums, nullables, vectors, quaternions and colours, arrays and lists,
/// references into the hierarchy, inline records (types with [Stored] fields), and assets by path
/// (every other class).
/// </summary>
public static class StoredValueConverters
{
    private static readonly object gate = new();
    private static readonly ConcurrentDictionary<Type, IStoredValueConverter?> cache = new();
    private static readonly IStoredValueConverter[] builtIns =
    {
        new PrimitiveConverter(),
        new EnumConverter(),
        new NullableConverter(),
        new Vector2Converter(),
        new Vector3Converter(),
        new Vector4Converter(),
        new QuaternionConverter(),
        new ColorConverter(),
        new Color32Converter(),
        new ArrayConverter(),
        new ListConverter(),
        new ObjectReferenceConverter(),
        new InlineRecordConverter(),
        new AssetReferenceConverter(),
    };

    private static IStoredValueConverter[] registered = Array.Empty<IStoredValueConverter>();

    /// <summary>Adds a converter ahead of every earlier one, so a subsystem can take over the types it owns.</summary>
    public static void Register(IStoredValueConverter converter)
    {
        lock (gate)
        {
            if (registered.Contains(converter)) return;
            registered = registered.Prepend(converter).ToArray();
            cache.Clear();
        }
    }

    public static IStoredValueConverter? Find(Type type) => cache.GetOrAdd(type, static t =>
    {
        foreach (var c in registered)
        {
            if (c.CanConvert(t)) return c;
        }

        foreach (var c in builtIns)
        {
            if (c.CanConvert(t)) return c;
        }

        return null;
    });
}
