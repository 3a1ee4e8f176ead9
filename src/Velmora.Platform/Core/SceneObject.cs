namespace Velmora.Platform.Core;

/// <summary>
/// An object placed in a scene: a name, a layer (0–31), an active flag, a transform with children,
/// and components. Created through <see cref="World.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene file this object belongs to (roots carry it; children inherit their root's).</summary>
    public SceneFile? Scene => Transform.Parent?.SceneObject.Scene ?? rootScene;

    internal SceneFile? rootScene;

    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            layer = value;
        }
    }

    public string? Tag { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>While set, lifecycle callbacks wait; template instantiation clears it once the hierarchy is wired.</summary>
    internal bool LifecycleSuspended { get; set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.RefreshActiveState(this);
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal bool ComputeActiveInHierarchy() => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    internal void OnParentChanged(Transform? oldParent)
    {
        if (oldParent == null && Transform.Parent != null) rootScene?.RemoveRoot(this);
        if (oldParent != null && Transform.Parent == null)
        {
            rootScene = oldParent.SceneObject.Scene ?? World.ActiveScene;
            rootScene.AddRoot(this);
        }
        else if (Transform.Parent != null)
        {
            rootScene = null;
        }

        World.RefreshActiveState(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour behaviour) World.OnBehaviourAdded(behaviour);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed) return match;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed) list.Add(match);
        }

        return list.ToArray();
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same search into a list the caller keeps (cleared first), for code that asks every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(SceneObject obj, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        foreach (var c in obj.components)
        {
            if (c is T match && !c.IsDestroyed) into.Add(match);
        }

        // By index: a foreach over the read-only list boxes its enumerator on every object visited.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, includeInactive);
    }

    /// <summary>A descendant by a '/'-separated path of names.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Puts this object and every descendant on <paramref name="newLayer"/>.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        Layer = newLayer;
        foreach (var child in Transform.Children) child.SceneObject.SetLayerRecursively(newLayer);
    }

    /// <summary>Marks a root object to survive scene-file loads and unloads.</summary>
    public void SurviveSceneLoads() => World.MoveToPersistent(this);

    public override string ToString() => Name;
}
