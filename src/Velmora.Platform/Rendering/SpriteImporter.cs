using Velmora.Platform.Assets;

namespace Velmora.Platform.Rendering;

/// <summary>A PNG picture as a sprite over the whole texture, centred; the texture is the one loaded from the same path.</summary>
internal sealed class SpriteImporter : AssetImporter<Sprite>
{
    public SpriteImporter()
        : base(".png")
    {
    }

    protected override Sprite? Import(AssetImportContext context)
    {
        var texture = context.Loader.Load<Texture2D>(context.Path);
        return texture == null ? null : new Sprite(texture) { Name = context.Name };
    }
}
