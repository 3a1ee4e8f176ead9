using R3;
using Velmora.Platform.Core;

namespace Velmora.Platform.Reactive;

/// <summary>
/// Glue between components and event streams: a component's frame-tick stream, and subscriptions tied
/// to a component's lifetime (disposed when it is destroyed).
/// </summary>
public static class LifetimeExtensions
{
    /// <summary>
    /// One <see cref="Unit"/> per frame tick of the component's scene object while it is active in the
    /// hierarchy (in the Update phase, after the behaviours' frame ticks); completes when the object is destroyed.
    /// </summary>
    public static Observable<Unit> FrameTickAsObservable(this Component component) =>
        FrameTickHub.Of(component.World).StreamOf(component.SceneObject);

    public static Observable<Unit> FrameTickAsObservable(this SceneObject obj) => FrameTickHub.Of(obj.World).StreamOf(obj);

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="component"/> is destroyed (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }

        component.DestroyCancellationToken.Register(static d => ((IDisposable)d!).Dispose(), disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="obj"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject obj) where T : IDisposable => disposable.AddTo(obj.Transform);
}
