/*
 * Converts number tuples and asset references inside JSON data assets. The serializer asks
 * CanConvert about a type, and CreateConverter then builds a Bridge closed over that type, handing
 * it the factory's loader. Reading a reference calls back into that loader, so one data asset can
 * pull in others while it is itself being imported.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Assets;

/// <summary>
/// Lets data assets use the template forms for vectors and colours ([x, y, z]) and refer to other assets
/// by path ("Prefabs/Frame0" or {"asset": "Prefabs/Frame0"}), loaded through the same loader.
/// </summary>
internal sealed class DataAssetJsonConverterFactory : JsonConverterFactory
{
    private readonly AssetLoader loader;

    public DataAssetJsonConverterFactory(AssetLoader loader) => this.loader = loader;

    /// <summary>
    /// A type that fails both tests, such as a plain nested record, stays with the serializer's own
    /// handling.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        StoredValueConverters.Find(typeToConvert) is INumberTupleConverter || loader.IsAssetType(typeToConvert);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Bridge<>).MakeGenericType(typeToConvert), loader)!;

    private sealed class Bridge<T> : JsonConverter<T>
    {
        private readonly AssetLoader loader;

        public Bridge(AssetLoader loader) => this.loader = loader;

        /// <summary>
        /// JSON null stays with the serializer, so Write can treat its value as non-null.
        /// </summary>
        public override bool HandleNull => false;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Consumes the whole value, leaving the reader on its last token as the serializer
            // requires of a converter.
            var node = JsonNode.Parse(ref reader);
            if (StoredValueConverters.Find(typeToConvert) is INumberTupleConverter tuple)
            {
                try { return (T?)tuple.Read(node, typeToConvert, new StoredReadContext("data asset", loader, null, validating: false)); }
                catch (TemplateException e) { throw new JsonException(e.Problem); }
            }

            // {"asset": "Prefabs/Frame0"} yields "Prefabs/Frame0"; a second member makes Count 2
            // and throws.
            string? path = node switch
            {
                JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
                JsonObject { Count: 1 } o when o["asset"] is JsonValue v && v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
                _ => throw new JsonException($"expected an asset path for {typeToConvert.Name}"),
            };
            // An asset already cached for this path is reused, so references to it share one
            // instance. A failed load leaves null with a warning instead of failing the whole data
            // asset.
            var asset = loader.Load(path, typeToConvert);
            if (asset == null) Log.Warning($"data asset: no {typeToConvert.Name} at \"{path}\"; left empty");
            return (T?)asset;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (StoredValueConverters.Find(typeof(T)) is INumberTupleConverter tuple)
            {
                Span<float> numbers = stackalloc float[tuple.Width];
                tuple.ToNumbers(value!, numbers);
                writer.WriteStartArray();
                foreach (var n in numbers) writer.WriteNumberValue(n);
                writer.WriteEndArray();
                return;
            }

            // Paths are looked up by reference, so an equal copy the loader does not hold is
            // written as null.
            if (loader.TryGetPath(value!, out var path)) writer.WriteStringValue(path);
            else writer.WriteNullValue();
        }
    }
}
