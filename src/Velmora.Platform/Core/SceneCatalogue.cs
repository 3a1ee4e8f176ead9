namespace Velmora.Platform.Core;

/// <summary>
/// The scene files a world can load, by name and build index. A scene file is built by code: its
/// builder creates the file's objects (root objects made meanwhile belong to the file). Build indices
/// follow the order of <see cref="Add"/>; index 0 is the launch scene, the one a host opens first.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly List<Entry> entries = new();
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Adds a scene file and returns its build index.</summary>
    public int Add(string name, Action<SceneFile> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (byName.ContainsKey(name)) throw new ArgumentException($"scene file \"{name}\" is already in the catalogue", nameof(name));
        var entry = new Entry(name, entries.Count, build);
        entries.Add(entry);
        byName.Add(name, entry);
        return entry.BuildIndex;
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public Entry? Find(string name) => byName.GetValueOrDefault(name);

    public Entry? Find(int buildIndex) => (uint)buildIndex < (uint)entries.Count ? entries[buildIndex] : null;

    public sealed record Entry(string Name, int BuildIndex, Action<SceneFile> Build);
}
