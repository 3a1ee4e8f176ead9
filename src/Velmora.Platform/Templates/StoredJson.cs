/*
 * Keeps the number rules in one place so that what the converters write can be read back.
 * Non-finite values travel as strings because JSON has no number for them, and ReadDouble takes
 * strings for those values alone. Readers report a bad node through the context, with Describe
 * wording what was found.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>Small JSON helpers shared by the converters: numbers (with NaN and infinities as strings) and options.</summary>
public static class StoredJson
{
    public static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    public static readonly JsonSerializerOptions CompactOptions = new() { WriteIndented = false };

    /// <summary>A float as JSON; shortest round-trip digits, non-finite values as "NaN", "Infinity", "-Infinity".</summary>
    public static JsonNode Number(float value) =>
        float.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(value.ToString(CultureInfo.InvariantCulture));

    public static JsonNode Number(double value) =>
        double.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(value.ToString(CultureInfo.InvariantCulture));

    public static float ReadFloat(JsonNode? node, StoredReadContext context) => (float)ReadDouble(node, context);

    public static double ReadDouble(JsonNode? node, StoredReadContext context)
    {
        if (node is JsonValue value)
        {
            if (value.TryGetValue(out double d)) return d;
            // A node built in memory from a float does not answer to double, so it is asked for as
            // a float and widened.
            if (value.TryGetValue(out float f)) return f;
            var kind = value.GetValueKind();
            // Covers nodes built from other numeric types, such as int, by parsing their JSON
            // text.
            if (kind == JsonValueKind.Number && double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
            // "NaN" and "-Infinity" pass, but "1.5" parses to a finite value and falls through to
            // the error.
            if (kind == JsonValueKind.String && double.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && !double.IsFinite(d))
                return d;
        }

        throw context.Error($"expected a number, found {Describe(node)}");
    }

    /// <summary>The digits of a JSON number exactly as written (no rounding through double), or null.</summary>
    public static string? NumberText(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number ? value.ToJsonString() : null;

    /// <summary>
    /// Scalars are shown as JSON, so the string "5" keeps its quotes and can be told from the
    /// number 5.
    /// </summary>
    public static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "an array",
        JsonObject => "an object",
        _ => node.ToJsonString(),
    };
}
