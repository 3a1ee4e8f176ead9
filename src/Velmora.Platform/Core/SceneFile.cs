namespace Velmora.Platform.Core;

/// <summary>
/// A scene file as loaded into a world: its name, its build index in the <see cref="SceneCatalogue"/>
/// (-1 for scenes made by code outside the catalogue), and its root objects in creation order.
/// The object is the file's handle; it stays a valid handle only while the file is loaded.
/// </summary>
public sealed class SceneFile
{
    private readonly List<SceneObject> roots = new();

    internal SceneFile(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>An unload has been asked for and has not finished yet.</summary>
    public bool IsUnloading { get; internal set; }

    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>The "Untitled" scene a world makes when objects are created before any scene file is loaded.</summary>
    internal bool IsPlaceholder { get; init; }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
