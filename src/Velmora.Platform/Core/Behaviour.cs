using System.Collections;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;

namespace Velmora.Platform.Core;

/// <summary>
/// A component with a lifecycle, driven by its <see cref="World"/>. The order, once and for all:
/// <list type="number">
/// <item><see cref="OnCreate"/> — once, when the component is added to an active scene object, or when its
/// object first becomes active in the hierarchy. Template instances get it after every stored field and
/// reference of the whole hierarchy is in place.</item>
/// <item><see cref="OnEnable"/> — each time it becomes enabled and active in the hierarchy.</item>
/// <item><see cref="OnStart"/> — once, at the Start phase of the first frame after it was first enabled.
/// Behaviours enabled during a frame's Update phase (for example created by another tick) start, and first
/// tick, on the next frame.</item>
/// <item><see cref="OnUpdate"/> — the frame tick, every frame while enabled and active.</item>
/// <item><see cref="OnLateUpdate"/> — the late tick, after routines and tweens of the frame.</item>
/// <item>end of frame — routines that wait for it resume after rendering (see <see cref="FramePhase"/>).</item>
/// <item><see cref="OnDisable"/> — each time it stops being enabled and active (also before destruction).</item>
/// <item><see cref="OnDestroy"/> — once, at the Destroy phase of the frame in which destruction was requested
/// (or at once for <see cref="World.DestroyImmediate(SceneObject)"/>). Only behaviours that were created get it.</item>
/// </list>
/// An exception thrown by a callback is logged as an exception line and does not stop the frame.
/// Routines started with <see cref="StartRoutine"/> stop when the behaviour is destroyed or its object
/// leaves the active hierarchy (see <see cref="RoutineRunner"/>).
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool InEnabledState;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int RoutineCount;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) World.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => InEnabledState;

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    internal void InvokeCreate() => Guard(OnCreate, nameof(OnCreate));

    internal void InvokeEnable() => Guard(OnEnable, nameof(OnEnable));

    internal void InvokeStart() => Guard(OnStart, nameof(OnStart));

    internal void InvokeDisable() => Guard(OnDisable, nameof(OnDisable));

    internal void InvokeDestroy() => Guard(OnDestroy, nameof(OnDestroy));

    internal void InvokeUpdate()
    {
        try { OnUpdate(); }
        catch (Exception e) { Log.Exception($"{this}.{nameof(OnUpdate)}", e); }
    }

    internal void InvokeLateUpdate()
    {
        try { OnLateUpdate(); }
        catch (Exception e) { Log.Exception($"{this}.{nameof(OnLateUpdate)}", e); }
    }

    private void Guard(Action callback, string name)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception($"{this}.{name}", e); }
    }

    /// <summary>Starts a resumable routine on this behaviour; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineRunner.Of(World).Start(routine, this);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineCount > 0) RoutineRunner.Of(World).StopAll(this);
    }

    /// <summary>Requests destruction of this component alone, at the Destroy phase of this frame.</summary>
    public void Destroy() => World.Destroy(this);
}
