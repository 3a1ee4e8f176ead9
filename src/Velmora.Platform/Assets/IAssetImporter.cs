namespace Velmora.Platform.Assets;

/// <summary>
/// Reads one kind of file from the assets folder. Register with <see cref="AssetImporters.Register"/>
/// (every loader) or <see cref="AssetLoader.AddImporter"/> (one loader). Throw on a damaged file: the
/// loader logs the error with the file name and answers none.
/// </summary>
public interface IAssetImporter
{
    /// <summary>File endings with the dot, e.g. ".png"; a path is tried with each in turn.</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>True when this importer produces something assignable to <paramref name="requested"/>.</summary>
    bool CanImport(Type requested);

    object? Import(AssetImportContext context, Type requested);
}
