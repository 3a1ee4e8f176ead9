using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orbisk;

/// <summary>
/// Reads what a remote-config source answers and settles it for one installation. The answer is
/// <c>{"parameters": {key: value, …}}</c> where a value is a plain string, number or boolean, or
/// <c>{"variants": [{"value": …, "weight": n}, …]}</c>. A variant is picked by a stable hash of the installation id
/// and the key, so a player keeps the same A/B group on every fetch while the weights stay the same, and the
/// groups of different keys are independent. Anything malformed rejects the whole answer: a half-read
/// configuration would be worse than the cached one.
/// </summary>
public static class RemoteConfigSource
{
    /// <summary>The settled values in the source's order; throws <see cref="FormatException"/> or <see cref="JsonException"/> when malformed.</summary>
    public static List<KeyValuePair<string, string>> Evaluate(string json, string installationId)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
            throw new FormatException("a remote config answer is an object with a \"parameters\" object");

        var values = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var parameter in parameters.EnumerateObject())
        {
            if (!seen.Add(parameter.Name)) throw new FormatException($"key \"{parameter.Name}\" appears twice");
            values.Add(new(parameter.Name, Settle(parameter.Name, parameter.Value, installationId)));
        }

        return values;
    }

    private static string Settle(string key, JsonElement value, string installationId)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("variants", out var variants)) return PickVariant(key, variants, installationId);
            if (value.TryGetProperty("value", out var plain)) return Plain(key, plain);
            throw new FormatException($"key \"{key}\": an object value needs \"variants\" or \"value\"");
        }

        return Plain(key, value);
    }

    private static string Plain(string key, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => throw new FormatException($"key \"{key}\": a value is a string, a number or a boolean"),
    };

    private static string PickVariant(string key, JsonElement variants, string installationId)
    {
        if (variants.ValueKind != JsonValueKind.Array || variants.GetArrayLength() == 0)
            throw new FormatException($"key \"{key}\": \"variants\" is a non-empty array");

        var choices = new List<(string Value, long Weight)>();
        long total = 0;
        foreach (var variant in variants.EnumerateArray())
        {
            if (variant.ValueKind != JsonValueKind.Object || !variant.TryGetProperty("value", out var v))
                throw new FormatException($"key \"{key}\": each variant has a \"value\"");
            long weight = 1;
            if (variant.TryGetProperty("weight", out var w) && (!w.TryGetInt64(out weight) || weight < 0 || weight > int.MaxValue))
                throw new FormatException($"key \"{key}\": a weight is a whole number from 0 to {int.MaxValue}");
            choices.Add((Plain(key, v), weight));
            total += weight;
        }

        if (total == 0) throw new FormatException($"key \"{key}\": the weights add up to 0");

        long bucket = (long)(Bucket(installationId, key) % (ulong)total);
        foreach (var (choice, weight) in choices)
        {
            if (bucket < weight) return choice;
            bucket -= weight;
        }

        return choices[^1].Value;
    }

    /// <summary>A stable 64-bit hash of the installation id and the key (the same on every machine and run).</summary>
    public static ulong Bucket(string installationId, string key)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(installationId + "\n" + key), hash);
        return BinaryPrimitives.ReadUInt64LittleEndian(hash);
    }
}
