namespace Velmora.Platform.Templates;

/// <summary>What templates need from the asset loader: assets by path, and the path of a loaded asset.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when there is none.</summary>
    object? Load(string path, Type type);

    bool TryGetPath(object asset, out string path);
}
