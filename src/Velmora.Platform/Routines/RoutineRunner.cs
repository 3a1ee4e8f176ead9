using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Routines;

/// <summary>
/// The world's routine scheduler and delayed calls, created on first use. Routines resume in the
/// Routines phase (after frame ticks) in the order they were started; end-of-frame waits resume in
/// the EndOfFrame phase. A routine's first step runs synchronously inside <see cref="Start"/>. A routine
/// on a behaviour stops when that behaviour is destroyed or its scene object leaves the active hierarchy
/// (disabling only the behaviour does not stop it). Idle frames allocate nothing.
/// </summary>
public sealed class RoutineRunner : IFrameSystem
{
    /// <summary>Seconds of slack when comparing the clock with a wait's end, so summed 1/60 frames reach 0.5 s on frame 30.</summary>
    public const double TimeTolerance = 1e-5;

    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> delayedCalls = new();
    private readonly HashSet<Type> warnedYieldTypes = new();
    private bool hasStopped;

    private RoutineRunner(World world)
    {
        World = world;
        world.AddSystem(FramePhase.Routines, this);
        world.AddSystem(FramePhase.EndOfFrame, this);
    }

    public World World { get; }

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    public int PendingDelayedCalls => delayedCalls.Count;

    public static RoutineRunner Of(World world) => world.GetService(static w => new RoutineRunner(w));

    /// <summary>Starts a routine and runs its first step now. With an owner, it lives no longer than the owner.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner);
        if (owner != null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Warning($"routine {routine.Name} not started: {(owner.IsDestroyed ? "its behaviour is destroyed" : "its scene object is inactive")}");
            routine.MarkStopped();
            return routine;
        }

        if (owner != null) owner.RoutineCount++;
        routines.Add(routine);
        routine.Resume();
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Owner == owner) Finish(r);
        }
    }

    /// <summary>Calls <paramref name="action"/> once the clock has advanced by <paramref name="seconds"/> (same frame rule as <see cref="WaitSeconds"/>).</summary>
    public DelayedCall Delay(float seconds, Action action, bool unscaled = false, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var time = World.Time;
        var call = new DelayedCall(action, unscaled, (unscaled ? time.RealtimeSinceStartup : time.Time) + seconds, time.FrameCount, owner);
        delayedCalls.Add(call);
        return call;
    }

    internal void Finish(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.MarkStopped();
        if (routine.Owner != null) routine.Owner.RoutineCount--;
        hasStopped = true;
    }

    internal void WarnUnknownYield(Type type, string routineName)
    {
        if (warnedYieldTypes.Add(type))
            Log.Warning($"routine {routineName} yielded a {type.FullName}, which routines do not understand; treating it as the next frame");
    }

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.Routines)
        {
            ResumeRoutines();
            RunDelayedCalls();
        }
        else if (phase == FramePhase.EndOfFrame)
        {
            ResumeAtEndOfFrame();
        }

        if (hasStopped) RemoveStopped();
    }

    private void ResumeRoutines()
    {
        var time = World.Time;
        // Routines started during this pass already ran their first step; they resume from the next frame.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.WaitsForEndOfFrame) continue;
            if (OwnerGone(r)) { Finish(r); continue; }
            if (r.IsReady(time)) r.Resume();
        }
    }

    private void ResumeAtEndOfFrame()
    {
        long frame = World.Time.FrameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || !r.IsReadyAtEndOfFrame(frame)) continue;
            if (OwnerGone(r)) { Finish(r); continue; }
            r.Resume();
        }
    }

    private void RunDelayedCalls()
    {
        if (delayedCalls.Count == 0) return;
        var time = World.Time;
        int n = delayedCalls.Count;
        for (int i = 0; i < n; i++)
        {
            var call = delayedCalls[i];
            if (!call.IsPending) continue;
            if (call.Owner is { IsDestroyed: true }) { call.Cancel(); continue; }
            if (time.FrameCount <= call.Frame) continue;
            double now = call.Unscaled ? time.RealtimeSinceStartup : time.Time;
            if (now < call.Due - TimeTolerance) continue;
            call.Run();
        }

        delayedCalls.RemoveAll(static c => !c.IsPending);
    }

    private static bool OwnerGone(Routine r) => r.Owner is { } o && (o.IsDestroyed || !o.SceneObject.ActiveInHierarchy);

    private void RemoveStopped()
    {
        hasStopped = false;
        routines.RemoveAll(static r => !r.IsRunning);
    }
}
