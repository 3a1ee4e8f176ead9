namespace Velmora.Platform.Core;

/// <summary>
/// Something attached to a scene object. Plain components (transform, colliders, meshes) only hold
/// data; <see cref="Behaviour"/> adds the lifecycle callbacks and the enabled flag.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private CancellationTokenSource? destroyedSource;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    /// <summary>True once the component (or its scene object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Called on the component and its owner when it is removed or destroyed; behaviours override the lifecycle hooks instead.</summary>
    internal virtual void DestroyNow()
    {
        IsDestroyed = true;
        if (destroyedSource == null) return;
        try { destroyedSource.Cancel(); }
        catch (AggregateException e) { Velmora.Platform.Logging.Log.Exception($"{this} destroy callbacks", e); }
    }

    /// <summary>
    /// Cancelled when this component is destroyed (for a transform: when its scene object is), so work and
    /// subscriptions can be tied to its lifetime. Already cancelled once it is destroyed.
    /// </summary>
    public CancellationToken DestroyCancellationToken =>
        IsDestroyed ? new CancellationToken(true) : (destroyedSource ??= new CancellationTokenSource()).Token;

    public override string ToString() => sceneObject == null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
