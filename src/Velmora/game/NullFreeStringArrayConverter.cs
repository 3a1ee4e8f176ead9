using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora;

/// <summary>
/// Writes a string array the way the save file has always had it: a missing array as [] and a missing entry
/// as "". Reads any array of strings or nulls, and null as no array.
/// </summary>
internal sealed class NullFreeStringArrayConverter : JsonConverter<string?[]?>
{
    public override bool HandleNull => true;

    public override string?[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of strings");
        var items = new List<string?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            items.Add(reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                _ => throw new JsonException("expected an array of strings"),
            });
        }

        return items.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, string?[]? value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var item in value ?? [])
            writer.WriteStringValue(item ?? "");
        writer.WriteEndArray();
    }
}
