/*
 * Components, assets and a resolver that the template tests capture and restore. Fields marked
 * Stored travel with a template, and the StoredType names are what JSON files use to select a
 * component type. Holder and Probe report their lifecycle calls to the EventLog of their own
 * world, if one is registered, while Derived counts stores and recomputes its sum after a restore.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Tests.Templates;

public enum Mode { Idle, Busy, Done }

[StoredType("Test.Settings")]
public sealed class Settings
{
    /// <summary>
    /// Starts at a non-zero value, so a stored volume can be told from an untouched one.
    /// </summary>
    [Stored] public float volume = 1f;
    [Stored] public string? label;
    [Stored] public Vector2 size;
}

/// <summary>Per-world record of lifecycle calls, so parallel tests do not share a list.</summary>
public sealed class EventLog : List<string>
{
}

public sealed class FakeAsset
{
    public FakeAsset(string name) => Name = name;

    public string Name { get; }
}

/// <summary>An asset resolver over a dictionary, standing in for the asset loader.</summary>
public sealed class FakeAssets : IAssetResolver
{
    public readonly Dictionary<string, object> ByPath = new();

    /// <summary>
    /// Returns null both for an unknown path and for an asset of the wrong type, so callers see the
    /// two cases alike.
    /// </summary>
    public object? Load(string path, Type type) => ByPath.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;

    public bool TryGetPath(object asset, out string path)
    {
        foreach (var (p, a) in ByPath)
        {
            // Matches by identity, so an equal-looking asset that was never registered has no
            // path.
            if (ReferenceEquals(a, asset)) { path = p; return true; }
        }

        path = "";
        return false;
    }
}

[StoredType("Test.Holder")]
public sealed class Holder : Behaviour
{
    [Stored] public int count;
    /// <summary>
    /// A file that omits speed must leave this 2.5 in place.
    /// </summary>
    [Stored] public float speed = 2.5f;
    [Stored] public string? label;
    [Stored] public Mode mode;
    [Stored] public Vector3 offset;
    [Stored] public Quaternion turn = Quaternion.Identity;
    [Stored] public Vector3[] vertices = Array.Empty<Vector3>();
    [Stored] public List<Vector3> normals = new();
    [Stored] public int[] indices = Array.Empty<int>();
    [Stored] public List<string> words = new();
    [Stored] public SceneObject? target;
    [Stored] public Transform? pivot;
    [Stored] public Probe? probe;
    [Stored] public Probe[] probes = Array.Empty<Probe>();
    [Stored] public Settings? settings;
    [Stored] public FakeAsset? asset;
    [Stored] public int? maybe;
    [Stored] public Color tint;
    [Stored] public Color32[] pixels = Array.Empty<Color32>();
    /// <summary>
    /// Private and stored under another name; the property below gives tests access to it.
    /// </summary>
    [Stored("secret")] private long hidden;

    public long Hidden { get => hidden; set => hidden = value; }

    // Not stored: run-time state must not travel with templates or clones.
    public int runtimeOnly;

    protected override void OnCreate()
    {
        // Reads through the references, so the entry shows whether they were set by now; a null
        // one prints as empty text.
        World.FindService<EventLog>()?.Add($"{Name}:create count={count} probe={probe?.value} target={target?.Name}");
    }

    protected override void OnEnable()
    {
        World.FindService<EventLog>()?.Add($"{Name}:enable");
    }
}

[StoredType("Test.Probe")]
public sealed class Probe : Behaviour
{
    [Stored] public int value;
    [Stored] public Holder? back;

    protected override void OnCreate()
    {
        World.FindService<EventLog>()?.Add($"{Name}:probe-create value={value}");
    }
}

/// <summary>A plain component (no lifecycle) that rebuilds its run-time state from stored fields.</summary>
[StoredType("Test.Derived")]
public sealed class Derived : Component, IStoredCallbacks
{
    [Stored] public int[] data = Array.Empty<int>();
    /// <summary>
    /// A value no sum of the test data gives, so it reveals a missing OnAfterRestore call.
    /// </summary>
    public int sum = -1;
    public int stores;

    /// <summary>
    /// Runs on the source being captured, not on the copy.
    /// </summary>
    public void OnBeforeStore() => stores++;

    /// <summary>
    /// Needs data to be filled already, so it must be called after the stored fields are restored.
    /// </summary>
    public void OnAfterRestore() => sum = data.Sum();
}

[StoredType("Test.TemplateRef")]
public sealed class TemplateRef : Component
{
    [Stored] public ObjectTemplate? template;
}
