using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Routines;

/// <summary>
/// A running resumable routine: a stack of C# iterators (nested iterators run in place) and what it is
/// waiting for. Handles are never reused, so a stale handle can only stop its own routine. Yield it from
/// another routine to wait until it ends.
/// </summary>
public sealed class Routine : IWaitInstruction
{
    private const int StepsPerResumeLimit = 100_000;

    private readonly List<IEnumerator> stack = new(2);
    private readonly RoutineRunner runner;
    private WaitKind wait;
    private double waitUntil;
    private long waitFrame;
    private IWaitInstruction? waitOn;
    private bool stepping;

    internal Routine(RoutineRunner runner, IEnumerator body, Behaviour? owner)
    {
        this.runner = runner;
        Owner = owner;
        stack.Add(body);
        Name = NameOf(body, owner);
        IsRunning = true;
    }

    private enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Instruction,
    }

    /// <summary>The behaviour it runs on, or none for routines of the world.</summary>
    public Behaviour? Owner { get; }

    /// <summary>Owner and iterator method, for log lines.</summary>
    public string Name { get; }

    /// <summary>False once it has run to its end, thrown, or been stopped.</summary>
    public bool IsRunning { get; private set; }

    bool IWaitInstruction.KeepWaiting => IsRunning;

    internal bool WaitsForEndOfFrame => wait == WaitKind.EndOfFrame;

    public void Stop() => runner.Stop(this);

    /// <summary>Whether the wait is over, checked in the Routines phase (end-of-frame waits in EndOfFrame).</summary>
    internal bool IsReady(GameTime time)
    {
        if (time.FrameCount <= waitFrame) return false;
        return wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => time.Time >= waitUntil - RoutineRunner.TimeTolerance,
            WaitKind.RealTime => time.RealtimeSinceStartup >= waitUntil - RoutineRunner.TimeTolerance,
            WaitKind.EndOfFrame => true,
            _ => !KeepWaitingGuarded(waitOn!),
        };
    }

    /// <summary>End-of-frame waits made before this frame's EndOfFrame phase resume in it.</summary>
    internal bool IsReadyAtEndOfFrame(long frame) => wait == WaitKind.EndOfFrame && frame >= waitFrame;

    /// <summary>Runs steps until the routine yields something that is not yet done, ends, or throws.</summary>
    internal void Resume()
    {
        stepping = true;
        try
        {
            for (int steps = 0; IsRunning; steps++)
            {
                if (steps == StepsPerResumeLimit)
                {
                    Log.Warning($"routine {Name} yielded {StepsPerResumeLimit} finished waits in one frame; resuming it next frame");
                    Park(WaitKind.NextFrame);
                    return;
                }

                var top = stack[^1];
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Log.Exception($"routine {Name}", e);
                    runner.Finish(this);
                    return;
                }

                if (!IsRunning) return;
                if (!moved)
                {
                    stack.RemoveAt(stack.Count - 1);
                    DisposeGuarded(top);
                    if (stack.Count == 0)
                    {
                        runner.Finish(this);
                        return;
                    }

                    continue;
                }

                if (BeginWait(top.Current)) return;
            }
        }
        finally
        {
            stepping = false;
            if (!IsRunning) DisposeStack();
        }
    }

    /// <summary>Returns true when the routine has to wait, false when the yielded value is already done.</summary>
    private bool BeginWait(object? yielded)
    {
        var time = runner.World.Time;
        switch (yielded)
        {
            case null:
                Park(WaitKind.NextFrame);
                return true;
            case WaitSeconds s:
                Park(WaitKind.ScaledTime);
                waitUntil = time.Time + s.Seconds;
                return true;
            case WaitRealSeconds r:
                Park(WaitKind.RealTime);
                waitUntil = time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitEndOfFrame:
                Park(WaitKind.EndOfFrame);
                // Made before this frame's EndOfFrame phase it resumes in it; otherwise at the next one.
                var phase = runner.World.CurrentPhase;
                waitFrame = phase == null || phase >= FramePhase.EndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                return true;
            case IWaitInstruction instruction:
                if (ReferenceEquals(instruction, this))
                {
                    Log.Warning($"routine {Name} waits for itself; treating it as the next frame");
                    Park(WaitKind.NextFrame);
                    return true;
                }

                if (!KeepWaitingGuarded(instruction)) return false;
                Park(WaitKind.Instruction);
                waitOn = instruction;
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            default:
                runner.WarnUnknownYield(yielded.GetType(), Name);
                Park(WaitKind.NextFrame);
                return true;
        }
    }

    private bool KeepWaitingGuarded(IWaitInstruction instruction)
    {
        try { return instruction.KeepWaiting; }
        catch (Exception e)
        {
            // A wait that cannot answer would hold the routine forever; let it go on instead.
            Log.Exception($"routine {Name} wait {instruction.GetType().Name}", e);
            return false;
        }
    }

    private void Park(WaitKind kind)
    {
        wait = kind;
        waitOn = null;
        waitFrame = runner.World.Time.FrameCount;
    }

    internal void MarkStopped()
    {
        IsRunning = false;
        waitOn = null;
        if (!stepping) DisposeStack();
    }

    private void DisposeStack()
    {
        for (int i = stack.Count - 1; i >= 0; i--) DisposeGuarded(stack[i]);
        stack.Clear();
    }

    private void DisposeGuarded(IEnumerator e)
    {
        if (e is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception ex) { Log.Exception($"routine {Name} cleanup", ex); }
    }

    private static string NameOf(IEnumerator body, Behaviour? owner)
    {
        // Compiler-made iterator types are named "<Method>d__N"; the method is the useful part.
        var typeName = body.GetType().Name;
        int open = typeName.IndexOf('<'), close = typeName.IndexOf('>');
        var method = open >= 0 && close > open ? typeName.Substring(open + 1, close - open - 1) : typeName;
        return owner == null ? method : $"{owner}.{method}";
    }

    public override string ToString() => Name;
}
