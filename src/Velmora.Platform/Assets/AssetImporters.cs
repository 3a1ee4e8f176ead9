namespace Velmora.Platform.Assets;

/// <summary>
/// The importers every asset loader knows, by file ending: templates (".template.json"), materials
/// (".material.json"), text (".txt", ".json"), audio clips (".wav", ".ogg"), PNG pictures as textures or whole-picture
/// sprites (".png") and JSON data assets (".json", for
/// record types no other importer produces), plus whatever subsystems register (textures, fonts). Newest
/// registrations are tried first.
/// </summary>
public static class AssetImporters
{
    private static readonly object gate = new();
    private static IAssetImporter[] registered = Array.Empty<IAssetImporter>();

    internal static readonly IAssetImporter[] BuiltIn = { new TemplateImporter(), new MaterialImporter(), new TextAssetImporter(), new Audio.AudioClipImporter(), new Rendering.TextureImporter(), new Rendering.SpriteImporter() };

    public static void Register(IAssetImporter importer)
    {
        lock (gate)
        {
            if (!registered.Contains(importer)) registered = registered.Prepend(importer).ToArray();
        }
    }

    /// <summary>Registers one importer per type; a second registration of the same importer type is ignored.</summary>
    public static void RegisterOnce<T>() where T : IAssetImporter, new()
    {
        lock (gate)
        {
            if (registered.Any(r => r is T)) return;
            registered = registered.Prepend(new T()).ToArray();
        }
    }

    internal static IAssetImporter[] Registered => registered;
}
