using Velmora.Platform.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// Loads scene files of the world's <see cref="Catalogue"/> additively and unloads them, by name or handle.
/// Asynchronous requests are carried out at the Input phase of the next frame (after input and asset
/// loads), in the order they were made, so completion callbacks run before any behaviour of the new file
/// starts or ticks. While a file is built its objects get no callbacks; once every object exists, each
/// root's behaviours are created and enabled in root order. A builder that throws leaves nothing behind.
/// </summary>
public sealed class SceneLoader : IFrameSystem
{
    public const int PhaseOrder = 1100;

    private readonly World world;
    private List<SceneOperation> pending = new();
    private List<SceneOperation> running = new();
    private List<Action>? beforeFirstLoad = new();

    private SceneLoader(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Input, this, PhaseOrder);
    }

    public static SceneLoader Of(World world) => world.GetService(static w => new SceneLoader(w));

    public SceneCatalogue Catalogue { get; } = new();

    public IReadOnlyList<SceneFile> LoadedScenes => world.LoadedScenes;

    public int SceneCount => world.LoadedScenes.Count;

    public SceneFile ActiveScene
    {
        get => world.ActiveScene;
        set => world.ActiveScene = value;
    }

    public SceneFile GetSceneAt(int index) => world.LoadedScenes[index];

    /// <summary>The first loaded scene file of that name, or null.</summary>
    public SceneFile? GetSceneByName(string name)
    {
        foreach (var s in world.LoadedScenes)
        {
            if (s.Name == name) return s;
        }

        return null;
    }

    public SceneFile? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in world.LoadedScenes)
        {
            if (s.BuildIndex == buildIndex && buildIndex >= 0) return s;
        }

        return null;
    }

    /// <summary>Runs <paramref name="action"/> once, just before the first scene file of this world is built (at once if that has happened).</summary>
    public void BeforeFirstSceneLoad(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (beforeFirstLoad != null) beforeFirstLoad.Add(action);
        else action();
    }

    /// <summary>
    /// Builds a scene file now and makes it the active one — how a host opens its first scene. Null (and an
    /// error line) when the name is not in the catalogue or the builder failed.
    /// </summary>
    public SceneFile? Open(string name) => Open(Catalogue.Find(name), name);

    public SceneFile? Open(int buildIndex) => Open(Catalogue.Find(buildIndex), $"#{buildIndex}");

    private SceneFile? Open(SceneCatalogue.Entry? entry, string label)
    {
        if (entry == null)
        {
            Log.Error($"scene file {label} is not in the catalogue");
            return null;
        }

        var scene = Build(entry, out _);
        if (scene != null) world.ActiveScene = scene;
        return scene;
    }

    /// <summary>Loads a scene file beside the loaded ones; the active scene stays as it is.</summary>
    public SceneOperation LoadAsync(string name) => LoadAsync(Catalogue.Find(name), name);

    public SceneOperation LoadAsync(int buildIndex) => LoadAsync(Catalogue.Find(buildIndex), $"#{buildIndex}");

    private SceneOperation LoadAsync(SceneCatalogue.Entry? entry, string label)
    {
        var op = new SceneOperation(entry?.Name ?? label, isUnload: false, world.Time.FrameCount) { Entry = entry };
        if (entry == null)
        {
            Log.Error($"scene file {label} is not in the catalogue");
            op.Complete("not in the catalogue");
        }
        else
        {
            pending.Add(op);
        }

        return op;
    }

    /// <summary>Unloads the first loaded scene file of that name.</summary>
    public SceneOperation UnloadAsync(string name) => UnloadAsync(GetSceneByName(name), name);

    public SceneOperation UnloadAsync(SceneFile scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return UnloadAsync(scene.IsLoaded && scene.World == world ? scene : null, scene.Name);
    }

    private SceneOperation UnloadAsync(SceneFile? scene, string name)
    {
        if (scene != null && scene.IsUnloading)
        {
            foreach (var p in pending)
            {
                if (p.IsUnload && p.Scene == scene) return p;
            }
        }

        var op = new SceneOperation(name, isUnload: true, world.Time.FrameCount) { Scene = scene };
        if (scene == null)
        {
            Log.Warning($"scene file \"{name}\" is not loaded; nothing to unload");
            op.Complete("not loaded");
            return op;
        }

        scene.IsUnloading = true;
        pending.Add(op);
        return op;
    }

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        if (pending.Count == 0) return;
        (pending, running) = (running, pending);
        long frame = w.Time.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var op = running[i];
            if (op.Frame >= frame) { pending.Add(op); continue; }
            if (op.IsUnload)
            {
                world.UnloadScene(op.Scene!);
                op.Complete(null);
            }
            else
            {
                op.Scene = Build(op.Entry!, out string? error);
                op.Complete(error);
            }
        }

        running.Clear();
    }

    private SceneFile? Build(SceneCatalogue.Entry entry, out string? error)
    {
        if (beforeFirstLoad != null)
        {
            var hooks = beforeFirstLoad;
            beforeFirstLoad = null;
            foreach (var hook in hooks)
            {
                try { hook(); }
                catch (Exception e) { Log.Exception("before first scene load", e); }
            }
        }

        var scene = world.CreateScene(entry.Name, entry.BuildIndex);
        var outerScene = world.BuildingScene;
        var outerRoots = world.BuildRoots;
        var roots = new List<SceneObject>();
        world.BuildingScene = scene;
        world.BuildRoots = roots;
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"scene file \"{entry.Name}\" build", e);
            foreach (var root in roots) world.DestroyImmediate(root);
            world.UnloadScene(scene);
            error = e.Message;
            return null;
        }
        finally
        {
            world.BuildingScene = outerScene;
            world.BuildRoots = outerRoots;
        }

        // Roots the builder moved elsewhere (surviving scene loads) were built with the file and start with it.
        foreach (var root in roots)
        {
            if (!root.IsDestroyed) world.ResumeLifecycle(root);
        }

        error = null;
        return scene;
    }
}
