/*
 * Stores an enum as the text of ToString, or as a JSON number when no name covers the value, and
 * reads either kind back. Strings must be member names in exact case, and digits are accepted only
 * as a JSON number, never inside a string.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates.Converters;

/// <summary>Enums by member name ("A, B" for flags); numbers are accepted when reading.</summary>
internal sealed class EnumConverter : IStoredValueConverter
{
    public bool CanConvert(Type type) => type.IsEnum;

    public JsonNode? Write(object? value, Type type, StoredWriteContext context)
    {
        var name = value!.ToString()!;
        // Values without a name print as digits; keep those numeric.
        return name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-')
            ? JsonNode.Parse(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture))
            : JsonValue.Create(name);
    }

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var s = v.GetValue<string>();
            // Enum.TryParse would also parse "7" as a value, so text starting with a digit or
            // minus sign is refused before it is asked.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(type, s, ignoreCase: false, out var parsed)) return parsed;
            throw context.Error($"'{s}' is not a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }

        var text = StoredJson.NumberText(node) ?? throw context.Error($"expected a {type.Name} name, found {StoredJson.Describe(node)}");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            throw context.Error($"{text} is not a {type.Name}");
        // ToObject does not check that the number is a defined member, which lets unnamed values
        // written as digits come back unchanged.
        return Enum.ToObject(type, number);
    }
}
