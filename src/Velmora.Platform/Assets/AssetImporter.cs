/*
 * Answers the loader's extension and type questions from T and forwards its import call to the
 * subclass.
 */
namespace Velmora.Platform.Assets;

/// <summary>Base for an importer that produces one asset type.</summary>
public abstract class AssetImporter<T> : IAssetImporter where T : class
{
    protected AssetImporter(params string[] extensions) => Extensions = extensions;

    public IReadOnlyList<string> Extensions { get; }

    /// <summary>
    /// A request for object matches too, since object is assignable from T.
    /// </summary>
    public bool CanImport(Type requested) => requested.IsAssignableFrom(typeof(T));

    public object? Import(AssetImportContext context, Type requested) => Import(context);

    protected abstract T? Import(AssetImportContext context);
}
