/*
 * Holds one scheduled action with its due time, frame and optional owner; the action field doubles
 * as the pending flag, so both cancelling and running clear it.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Routines;

/// <summary>A call scheduled with <see cref="RoutineRunner.Delay"/>; cancelling it, or destroying its owner, drops it.</summary>
public sealed class DelayedCall
{
    private Action? action;

    internal DelayedCall(Action action, bool unscaled, double due, long frame, Component? owner)
    {
        this.action = action;
        Unscaled = unscaled;
        Due = due;
        Frame = frame;
        Owner = owner;
    }

    public bool IsPending => action != null;

    internal bool Unscaled { get; }

    internal double Due { get; }

    internal long Frame { get; }

    internal Component? Owner { get; }

    public void Cancel() => action = null;

    internal void Run()
    {
        // Cleared before the invoke, so the action runs at most once and already sees IsPending as
        // false; an exception it throws is logged and does not reach the caller.
        var call = action;
        action = null;
        try { call?.Invoke(); }
        catch (Exception e) { Log.Exception("delayed call", e); }
    }
}
