using Velmora.Platform.Core;

/// <summary>
/// Loads scene files beside each other, registers the scene controllers on their root objects (each gets its
/// <see cref="Scene.OnInit"/> once), finds registered controllers by exact type and unloads their files.
/// A controller type's scene file is named like the type's simple name.
/// </summary>
/// <remarks>
/// Main thread only: requests, the loader's completions and every callback run there. Load completions come
/// at the Input phase, before any behaviour of the new file starts, so controllers are registered before
/// their own start step could make a manager of its own.
/// </remarks>
public sealed class SceneManager
{
    public delegate void LoadDelegate<in T>(T? result) where T : Scene;

    public delegate void DestoryDelegate();

    public delegate void InitDelegate(Scene scene);

    private readonly World world;
    private readonly List<Scene> _loadedScenes = new();

    public SceneManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    /// <summary>Raised just before a controller's <see cref="Scene.OnInit"/>.</summary>
    public event InitDelegate? onInitEvent;

    /// <summary>Raised just after a controller's <see cref="Scene.OnInit"/>.</summary>
    public event InitDelegate? onInitCompleteEvent;

    /// <summary>Registered controllers in registration order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    private SceneLoader Loader => SceneLoader.Of(world);

    /// <summary>Takes over files loaded without a manager: registers all their controllers, then launches those of the active file.</summary>
    public void Init()
    {
        var loader = Loader;
        for (int i = 0; i < loader.SceneCount; i++)
        {
            var file = loader.GetSceneAt(i);
            foreach (var root in file.RootObjects.ToArray())
            {
                if (root.GetComponent<Scene>() is { } scene) InitScene(scene, file);
            }
        }

        var active = loader.ActiveScene;
        foreach (var scene in _loadedScenes.ToArray())
        {
            if (scene.sceneFile == active) scene.OnLaunch();
        }
    }

    public T? Find<T>() where T : Scene
    {
        foreach (var scene in _loadedScenes)
        {
            if (scene.GetType() == typeof(T)) return (T)scene;
        }

        return null;
    }

    public List<Scene> FindAll<T>() where T : Scene
    {
        var found = new List<Scene>();
        foreach (var scene in _loadedScenes)
        {
            if (scene.GetType() == typeof(T)) found.Add(scene);
        }

        return found;
    }

    /// <summary>
    /// Loads the file named after <typeparamref name="T"/> beside the others, registers its controllers and then
    /// calls back with its <typeparamref name="T"/> controller (null when the file has none on a root, or could not load).
    /// </summary>
    public void LoadAsync<T>(LoadDelegate<T>? callback) where T : Scene
    {
        var operation = Loader.LoadAsync(SceneName<T>());
        operation.OnCompleted(op =>
        {
            // The file this request built, not an older copy of the same name.
            var result = op.Scene is { IsLoaded: true } file ? ProcessSceneFile<T>(file) : null;
            callback?.Invoke(result);
        });
    }

    /// <summary>Calls back at once with a registered <typeparamref name="T"/>; otherwise takes over or loads its file.</summary>
    public void FindOrLoadAsync<T>(LoadDelegate<T>? callback) where T : Scene
    {
        if (Find<T>() is { } found)
        {
            callback?.Invoke(found);
            return;
        }

        // A file of that name loaded without the manager already holds the controller: no second copy.
        if (ProcessSceneFile<T>() is { } taken)
        {
            callback?.Invoke(taken);
            return;
        }

        LoadAsync(callback);
    }

    public void Unload<T>() where T : Scene => Unload<T>(null);

    /// <summary>Forgets the <typeparamref name="T"/> controllers at once and unloads the file named after the type.</summary>
    public void Unload<T>(DestoryDelegate? callback) where T : Scene
    {
        _loadedScenes.RemoveAll(static s => s.GetType() == typeof(T));
        var operation = Loader.UnloadAsync(SceneName<T>());
        if (callback != null) operation.OnCompleted(_ => callback());
    }

    public void Unload(Scene scene) => Unload(scene, null);

    /// <summary>Forgets every controller of <paramref name="scene"/>'s file at once and unloads that file.</summary>
    public void Unload(Scene scene, DestoryDelegate? callback)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var file = scene.sceneFile;
        if (file != null) _loadedScenes.RemoveAll(s => s.sceneFile == file);
        // An unregistered controller still names the file it sits in.
        file ??= scene.IsDestroyed ? null : scene.SceneObject.Scene;
        var operation = file != null ? Loader.UnloadAsync(file) : Loader.UnloadAsync(SceneNameOf(scene.GetType()));
        if (callback != null) operation.OnCompleted(_ => callback());
    }

    private static string SceneName<T>() where T : Scene => SceneNameOf(typeof(T));

    private static string SceneNameOf(Type type) => type.Name;

    private void InitScene(Scene scene, SceneFile sceneFile)
    {
        // Once per controller, across managers too: a stray manager (made by a controller that started
        // unregistered) must not take over, or re-init, controllers another manager owns.
        if (_loadedScenes.Contains(scene) || scene.Registered) return;
        _loadedScenes.Add(scene);
        scene.Init(this, sceneFile);
        onInitEvent?.Invoke(scene);
        scene.OnInit();
        onInitCompleteEvent?.Invoke(scene);
    }

    private T? ProcessSceneFile<T>() where T : Scene =>
        Loader.GetSceneByName(SceneName<T>()) is { IsLoaded: true } file ? ProcessSceneFile<T>(file) : null;

    /// <summary>Registers every controller on the file's roots; the first of exact type <typeparamref name="T"/> is the result.</summary>
    private T? ProcessSceneFile<T>(SceneFile file) where T : Scene
    {
        T? result = null;
        foreach (var root in file.RootObjects.ToArray())
        {
            if (root.GetComponent<Scene>() is not { } scene) continue;
            InitScene(scene, file);
            if (result == null && scene.GetType() == typeof(T)) result = (T)scene;
        }

        return result;
    }
}
