using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Platform.Assets;

/// <summary>
/// JSON data assets: a ".json" file deserialized into the requested record type (public fields and
/// properties, names matched without regard to case). A member the type does not have is an error, so a
/// misspelt setting is not silently ignored. Used only for types no other importer produces.
/// </summary>
internal sealed class DataAssetImporter
{
    public const string Extension = ".json";

    private readonly JsonSerializerOptions options;

    public DataAssetImporter(AssetLoader loader)
    {
        options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new DataAssetJsonConverterFactory(loader));
    }

    public static bool CanImport(Type requested) =>
        requested != typeof(object) && requested != typeof(string) && !requested.IsAbstract && !requested.IsInterface
        && !requested.IsPrimitive && !typeof(Delegate).IsAssignableFrom(requested);

    public object? Import(AssetImportContext context, Type requested)
    {
        using var stream = context.Open();
        return JsonSerializer.Deserialize(stream, requested, options);
    }
}
