/*
 * Stores scalar field values as JSON and reads them back strictly by the declared field type.
 * Writing branches on the runtime value, reading on the requested type, with the integers and
 * decimal sharing one path at the end. Float and double go through StoredJson, and a node of the
 * wrong kind raises context.Error, which names the member being read.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates.Converters;

/// <summary>Numbers, booleans, characters and strings as plain JSON values.</summary>
internal sealed class PrimitiveConverter : IStoredValueConverter
{
    public bool CanConvert(Type type) => type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr) || type == typeof(string) || type == typeof(decimal);

    /// <summary>
    /// Integers and decimal reach the last arm, where their invariant text is parsed as JSON, so a
    /// decimal 1.50 keeps its digits.
    /// </summary>
    public JsonNode? Write(object? value, Type type, StoredWriteContext context) => value switch
    {
        null => null,
        float f => StoredJson.Number(f),
        double d => StoredJson.Number(d),
        char c => JsonValue.Create(c.ToString()),
        bool b => JsonValue.Create(b),
        string s => JsonValue.Create(s),
        _ => JsonNode.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!),
    };

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (type == typeof(string))
        {
            if (node == null) return null;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
            throw context.Error($"expected a string, found {StoredJson.Describe(node)}");
        }

        if (type == typeof(bool))
        {
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
            throw context.Error($"expected true or false, found {StoredJson.Describe(node)}");
        }

        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a surrogate pair is refused.
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: 1 } s) return s[0];
            throw context.Error($"expected a one-character string, found {StoredJson.Describe(node)}");
        }

        if (type == typeof(float)) return StoredJson.ReadFloat(node, context);
        if (type == typeof(double)) return StoredJson.ReadDouble(node, context);

        var text = StoredJson.NumberText(node) ?? throw context.Error($"expected a number, found {StoredJson.Describe(node)}");
        try
        {
            // Exponents are accepted, so 1e3 reads as 1000, and decimal holds the whole long and
            // ulong ranges exactly.
            var number = decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (type == typeof(decimal)) return number;
            // Integers must be written as integers: "1.5" for an int is a damaged file, not something to round.
            if (number != decimal.Truncate(number)) throw context.Error($"expected a whole number, found {text}");
            // 1.0 passes the whole-number test and becomes 1 for an int; 300 for a byte overflows
            // here and is reported as not fitting in Byte.
            return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw context.Error($"{text} does not fit in {type.Name}");
        }
    }
}
