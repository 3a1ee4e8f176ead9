using System.Collections.Concurrent;
using System.Reflection;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// Owns every scene object and steps frames in the order of <see cref="FramePhase"/>:
/// input → start → frame ticks → routines → tweens → late ticks → render (after-render hooks per camera)
/// → end of frame → deferred destroys. Lifecycle rules are written on <see cref="Behaviour"/>.
/// Objects whose destruction is requested stay usable until the Destroy phase of that frame.
/// </summary>
public sealed class World
{
    private static readonly ConcurrentDictionary<(Type, string), bool> overrides = new();
    private static readonly int phaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly List<SceneFile> loadedScenes = new();
    private readonly SceneFile persistentScene;
    private readonly List<(int Order, IFrameSystem System)>[] systems;
    private readonly Dictionary<Type, object> services = new();
    private readonly BehaviourList updaters = new(static b => ref b.UpdateSlot);
    private readonly BehaviourList lateUpdaters = new(static b => ref b.LateUpdateSlot);
    private List<Behaviour> startQueue = new();
    private List<Behaviour> startProcessing = new();
    private readonly List<SceneObject> pendingObjectDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    private SceneFile? activeScene;

    public World(IFrameClock? clock = null)
    {
        Clock = clock ?? new FixedStepClock();
        persistentScene = new SceneFile(this, "Persistent", -1);
        systems = new List<(int, IFrameSystem)>[phaseCount];
        for (int i = 0; i < phaseCount; i++) systems[i] = new();
    }

    public IFrameClock Clock { get; set; }

    public GameTime Time { get; } = new();

    /// <summary>The phase being run, or null between frames.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    public IReadOnlyList<SceneFile> LoadedScenes => loadedScenes;

    /// <summary>Holds the objects marked to survive scene-file loads.</summary>
    public SceneFile PersistentScene => persistentScene;

    /// <summary>
    /// The scene new root objects go to. Created on demand as "Untitled" if none is loaded; an empty
    /// "Untitled" gives way to the next scene file that loads.
    /// </summary>
    public SceneFile ActiveScene
    {
        get => activeScene ??= AddScene(new SceneFile(this, "Untitled", -1) { IsPlaceholder = true });
        set
        {
            if (!loadedScenes.Contains(value)) throw new InvalidOperationException($"scene {value.Name} is not loaded");
            activeScene = value;
        }
    }

    // ---- frames ----

    public void Step() => Step(Clock.NextFrameSeconds());

    public void Step(double dt)
    {
        Time.Advance(dt);
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.Start);
        RunPhase(FramePhase.Update);
        RunPhase(FramePhase.Routines);
        RunPhase(FramePhase.Tweens);
        RunPhase(FramePhase.LateUpdate);
        RunPhase(FramePhase.Render);
        RunPhase(FramePhase.EndOfFrame);
        RunPhase(FramePhase.Destroy);
        CurrentPhase = null;
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void RunPhase(FramePhase phase)
    {
        CurrentPhase = phase;
        switch (phase)
        {
            case FramePhase.Start: RunStarts(); break;
            case FramePhase.Update: updaters.ForEach(static b => b.InvokeUpdate()); break;
            case FramePhase.LateUpdate: lateUpdaters.ForEach(static b => b.InvokeLateUpdate()); break;
            case FramePhase.Destroy: RunDestroys(); break;
        }

        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].System.RunPhase(this, phase); }
            catch (Exception e) { Log.Exception($"{list[i].System.GetType().Name}.{phase}", e); }
        }
    }

    private void RunStarts()
    {
        // Starts that enable further behaviours are processed in the same phase, so they tick this frame too.
        for (int guard = 0; startQueue.Count > 0 && guard < 64; guard++)
        {
            (startQueue, startProcessing) = (startProcessing, startQueue);
            for (int i = 0; i < startProcessing.Count; i++)
            {
                var b = startProcessing[i];
                b.StartQueued = false;
                if (b.IsDestroyed || b.Started || !b.InEnabledState) continue;
                b.Started = true;
                b.InvokeStart();
            }

            startProcessing.Clear();
        }
    }

    // ---- systems and services ----

    /// <summary>Registers a subsystem for a phase; lower <paramref name="order"/> runs first, ties in registration order.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        var list = systems[(int)phase];
        int index = list.Count;
        while (index > 0 && list[index - 1].Order > order) index--;
        list.Insert(index, (order, system));
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].RemoveAll(s => s.System == system);

    /// <summary>A per-world singleton (routine runner, tween engine, physics, asset loader…), created on first use.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = create(this);
        services[typeof(T)] = created;
        return created;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    // ---- scenes ----

    /// <summary>The scene file being built by <see cref="SceneLoader"/>; root objects created meanwhile go to it.</summary>
    internal SceneFile? BuildingScene { get; set; }

    /// <summary>Root objects created while <see cref="BuildingScene"/> is built, held back until it is complete.</summary>
    internal List<SceneObject>? BuildRoots { get; set; }

    /// <summary>Adds an empty loaded scene; it becomes the active one if there is none yet.</summary>
    public SceneFile CreateScene(string name, int buildIndex) => AddScene(new SceneFile(this, name, buildIndex));

    private SceneFile AddScene(SceneFile scene)
    {
        if (activeScene is { IsPlaceholder: true, RootCount: 0 } placeholder && !scene.IsPlaceholder)
        {
            loadedScenes.Remove(placeholder);
            placeholder.IsLoaded = false;
            activeScene = null;
        }

        loadedScenes.Add(scene);
        activeScene ??= scene;
        return scene;
    }

    /// <summary>Destroys the scene's root objects at once and forgets the scene.</summary>
    public void UnloadScene(SceneFile scene)
    {
        if (!loadedScenes.Remove(scene)) return;
        foreach (var root in scene.RootObjects.ToArray()) DestroyImmediate(root);
        scene.IsLoaded = false;
        scene.IsUnloading = false;
        if (activeScene == scene) activeScene = loadedScenes.Count > 0 ? loadedScenes[0] : null;
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent != null) throw new InvalidOperationException($"{obj.Name}: only root objects can survive scene loads");
        obj.rootScene?.RemoveRoot(obj);
        obj.rootScene = persistentScene;
        persistentScene.AddRoot(obj);
    }

    /// <summary>Every root object of every loaded scene and of the persistent scene.</summary>
    public IEnumerable<SceneObject> AllRootObjects()
    {
        foreach (var s in loadedScenes)
        {
            foreach (var r in s.RootObjects) yield return r;
        }

        foreach (var r in persistentScene.RootObjects) yield return r;
    }

    /// <summary>First active-or-not object with that name among the roots and their descendants.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in AllRootObjects())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null) return found;
        }

        return null;
    }

    // ---- objects ----

    /// <summary>
    /// Creates a scene object under <paramref name="parent"/> (or as a root of <paramref name="scene"/>, default the active scene).
    /// With <paramref name="suspended"/> its behaviours (and those of objects created under it) get no callbacks
    /// until <see cref="ResumeLifecycle"/> is called on it.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null, SceneFile? scene = null, bool suspended = false)
    {
        var target = parent == null ? scene ?? BuildingScene ?? ActiveScene : null;
        var obj = new SceneObject(this, name)
        {
            // A scene file's objects wait for the whole file to be built before any of them gets a callback.
            LifecycleSuspended = suspended || (parent?.SceneObject.LifecycleSuspended ?? false) || (target != null && target == BuildingScene),
        };
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            obj.rootScene = target!;
            if (target == BuildingScene) BuildRoots?.Add(obj);
            obj.rootScene.AddRoot(obj);
            RefreshActiveState(obj);
        }

        return obj;
    }

    /// <summary>Ends suspension for a hierarchy: every behaviour is created first, then enabled, parents before children.</summary>
    public void ResumeLifecycle(SceneObject root)
    {
        var all = new List<SceneObject>();
        Flatten(root, all);
        foreach (var o in all) o.LifecycleSuspended = false;
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b && !b.Created && !b.IsDestroyed)
                {
                    b.Created = true;
                    b.InvokeCreate();
                }
            }
        }

        foreach (var o in all)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b) RefreshEnabledState(b);
            }
        }
    }

    private static void Flatten(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Flatten(child.SceneObject, into);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (!b.SceneObject.LifecycleSuspended) RefreshEnabledState(b);
    }

    internal void RefreshActiveState(SceneObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchy && !NeedsCreate(obj)) return;
        obj.SetActiveInHierarchy(now);
        if (!obj.LifecycleSuspended)
        {
            for (int i = 0; i < obj.Components.Count; i++)
            {
                if (obj.Components[i] is Behaviour b) RefreshEnabledState(b);
            }
        }

        if (obj.Transform.ChildCount == 0) return;
        foreach (var child in obj.Transform.Children.ToArray()) RefreshActiveState(child.SceneObject);
    }

    private static bool NeedsCreate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.LifecycleSuspended) return false;
        for (int i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] is Behaviour { Created: false, IsDestroyed: false }) return true;
        }

        return false;
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        var obj = b.SceneObject;
        if (obj.LifecycleSuspended || b.IsDestroyed) return;
        bool active = obj.ActiveInHierarchy;
        if (active && !b.Created)
        {
            b.Created = true;
            b.InvokeCreate();
            if (b.IsDestroyed) return;
            active = obj.ActiveInHierarchy;
        }

        bool should = active && b.Enabled;
        if (should == b.InEnabledState) return;
        b.InEnabledState = should;
        if (should)
        {
            var type = b.GetType();
            if (Overrides(type, "OnUpdate")) updaters.Add(b);
            if (Overrides(type, "OnLateUpdate")) lateUpdaters.Add(b);
            b.InvokeEnable();
            if (!b.Started && !b.StartQueued && b.InEnabledState)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
        else
        {
            updaters.Remove(b);
            lateUpdaters.Remove(b);
            b.InvokeDisable();
            if (!obj.ActiveInHierarchy) b.StopAllRoutines();
        }
    }

    private static bool Overrides(Type type, string method) => overrides.GetOrAdd((type, method), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    });

    // ---- destruction ----

    /// <summary>Requests destruction of the object and its descendants at the Destroy phase of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        pendingObjectDestroys.Add(obj);
    }

    /// <summary>Requests destruction of one component; destroying a transform destroys its object.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform t) { Destroy(t.SceneObject); return; }
        if (component.IsDestroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        pendingComponentDestroys.Add(component);
    }

    public void DestroyImmediate(Component component)
    {
        if (component is Transform t) { DestroyImmediate(t.SceneObject); return; }
        if (component.IsDestroyed) return;
        if (component is Behaviour b) TearDown(b);
        component.DestroyNow();
        component.SceneObject.RemoveComponent(component);
    }

    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = new List<SceneObject>();
        Flatten(obj, all);
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b) TearDown(b);
            }
        }

        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components) c.DestroyNow();
        }

        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentOnDestroy();
        else obj.rootScene?.RemoveRoot(obj);
    }

    private void TearDown(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.InEnabledState)
        {
            b.InEnabledState = false;
            updaters.Remove(b);
            lateUpdaters.Remove(b);
            b.InvokeDisable();
        }

        b.StopAllRoutines();
        if (b.Created) b.InvokeDestroy();
        b.IsDestroyed = true;
    }

    private void RunDestroys()
    {
        for (int guard = 0; (pendingObjectDestroys.Count > 0 || pendingComponentDestroys.Count > 0) && guard < 64; guard++)
        {
            for (int i = 0; i < pendingComponentDestroys.Count; i++) DestroyImmediate(pendingComponentDestroys[i]);
            pendingComponentDestroys.Clear();
            // A destroy callback may request more; index loop picks those up in the same pass.
            for (int i = 0; i < pendingObjectDestroys.Count; i++) DestroyImmediate(pendingObjectDestroys[i]);
            pendingObjectDestroys.Clear();
        }
    }
}
