/*
 * Builds a Material from JSON in two steps: the member loop checks values and collects them in
 * locals, then the material is constructed from those. Members may therefore come in any order,
 * although the constructor needs the shader. A rejected value throws FormatException, which the
 * loader logs with the file name before answering null.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Assets;

/// <summary>
/// Materials: files ending ".material.json", {"shader": "Velmora/Lit", "color": [r, g, b, a], "renderQueue": 2000},
/// where only the shader is required. Stored by path, so templates can name the base material of their meshes.
/// </summary>
internal sealed class MaterialImporter : AssetImporter<Material>
{
    public const string Extension = ".material.json";

    public MaterialImporter()
        : base(Extension)
    {
    }

    protected override Material Import(AssetImportContext context)
    {
        using var document = JsonDocument.Parse(context.ReadAllText());
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material is a JSON object");
        string? shader = null;
        // Null here means the member was absent, and the material then keeps the value its
        // constructor gave it.
        Color? color = null;
        int? queue = null;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "shader":
                    // A non-string becomes null so that it fails the same check as an empty name.
                    shader = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                    if (string.IsNullOrEmpty(shader)) throw new FormatException("\"shader\" must be a shader name");
                    break;
                case "color":
                    color = ReadColor(member.Value);
                    break;
                case "renderQueue":
                    // 2000.5 is a Number but fails TryGetInt32, so it is refused, not rounded.
                    queue = member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var q)
                        ? q : throw new FormatException("\"renderQueue\" must be an integer");
                    break;
                default:
                    // Names match by exact case, so "Color" ends up here as well.
                    throw new FormatException($"unknown member \"{member.Name}\"");
            }
        }

        // Without a "shader" member the local is still null and this throws before a material
        // exists.
        var material = new Material(shader ?? throw new FormatException("\"shader\" is missing")) { Name = context.Name };
        if (color is { } c) material.Color = c;
        if (queue is { } rq) material.RenderQueue = rq;
        return material;
    }

    private static Color ReadColor(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
            throw new FormatException("\"color\" must be [r, g, b] or [r, g, b, a] with channels 0..1");
        // Alpha starts at 1, so [0.2, 0.4, 0.6] becomes (0.2, 0.4, 0.6, 1). The length check above
        // keeps i within these four slots.
        Span<float> c = stackalloc float[] { 0, 0, 0, 1 };
        int i = 0;
        foreach (var channel in value.EnumerateArray())
        {
            if (channel.ValueKind != JsonValueKind.Number)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"color\" channel {i} is not a number"));
            c[i++] = channel.GetSingle();
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }
}
