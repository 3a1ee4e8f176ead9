namespace Velmora.Platform.Assets;

/// <summary>The file an importer is asked to read: its asset path, its file on disk and the loader asking.</summary>
public sealed class AssetImportContext
{
    internal AssetImportContext(AssetLoader loader, string path, string file)
    {
        Loader = loader;
        Path = path;
        File = file;
    }

    public AssetLoader Loader { get; }

    /// <summary>The asset path as requested, without extension ("Levels/Level_01").</summary>
    public string Path { get; }

    /// <summary>The full file name on disk.</summary>
    public string File { get; }

    /// <summary>The last segment of the path, the usual name of the asset.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public Stream Open() => System.IO.File.OpenRead(File);

    public string ReadAllText() => System.IO.File.ReadAllText(File);

    public byte[] ReadAllBytes() => System.IO.File.ReadAllBytes(File);
}
