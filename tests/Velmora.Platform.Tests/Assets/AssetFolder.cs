/*
 * Gives a test real files on disk: the constructor makes the root directory, With writes a file
 * below it and returns the same instance for chaining, and Dispose deletes the parent with
 * everything in it, so hold it while loading.
 */
namespace Velmora.Platform.Tests.Assets;

/// <summary>A throw-away assets folder inside a throw-away parent (so escapes have somewhere to go).</summary>
public sealed class AssetFolder : IDisposable
{
    private readonly DirectoryInfo parent = Directory.CreateTempSubdirectory("velmora-assets");

    public AssetFolder()
    {
        Root = Path.Combine(parent.FullName, "assets");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Parent => parent.FullName;

    public AssetFolder With(string relativeFile, string content)
    {
        var file = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        return this;
    }

    public void Dispose() => parent.Delete(recursive: true);
}
