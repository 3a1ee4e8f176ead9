using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Velmora.Platform.Device;

/// <summary>
/// JSON for plain records, written the way save files expect: compact (or indented on request), members named
/// exactly as declared and in declaration order, base class members first. A record's data is its public
/// fields, its public auto-properties and any member marked <see cref="JsonIncludeAttribute"/> (private fields
/// included); computed properties are views and are left out, as is anything marked <see cref="JsonIgnoreAttribute"/>.
/// Reading accepts members in any order, ignores unknown ones and leaves missing ones at their constructed value.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions indented = CreateOptions(indented: true);

    public static string ToJson<T>(T value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, prettyPrint ? indented : compact);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is not valid for <typeparamref name="T"/>.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, compact);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            // Keep non-ASCII text (Japanese level names, Chinese test strings) readable in the file.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder } },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var kept = info.Properties
            .Where(p => p.AttributeProvider is MemberInfo m && IsData(m))
            .OrderBy(p => SortKey((MemberInfo)p.AttributeProvider!))
            .ToList();
        info.Properties.Clear();
        for (int i = 0; i < kept.Count; i++)
        {
            kept[i].Order = i;
            info.Properties.Add(kept[i]);
        }
    }

    private static bool IsData(MemberInfo member)
    {
        if (member.IsDefined(typeof(JsonIncludeAttribute))) return true;
        return member switch
        {
            FieldInfo f => f.IsPublic,
            PropertyInfo p => BackingField(p) != null && p.GetMethod?.IsPublic == true,
            _ => false,
        };
    }

    // Fields and auto-properties share the field table, so the backing field's token gives the declaration
    // order across both; computed properties (only when marked) follow, in their own order.
    private static (int Depth, int Table, int Token) SortKey(MemberInfo member)
    {
        int depth = 0;
        for (var t = member.DeclaringType?.BaseType; t != null; t = t.BaseType) depth++;
        return member switch
        {
            FieldInfo f => (depth, 0, f.MetadataToken),
            PropertyInfo p when BackingField(p) is { } backing => (depth, 0, backing.MetadataToken),
            _ => (depth, 1, member.MetadataToken),
        };
    }

    private static FieldInfo? BackingField(PropertyInfo p)
    {
        var field = p.DeclaringType?.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
        return field != null && field.IsDefined(typeof(CompilerGeneratedAttribute)) ? field : null;
    }
}
