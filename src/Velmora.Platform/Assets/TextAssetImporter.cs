namespace Velmora.Platform.Assets;

/// <summary>Text files as they stand (UTF-8, a byte-order mark dropped; line endings untouched).</summary>
internal sealed class TextAssetImporter : AssetImporter<TextAsset>
{
    public TextAssetImporter()
        : base(".txt", ".json")
    {
    }

    protected override TextAsset Import(AssetImportContext context) => new(context.Name, context.ReadAllText());
}
