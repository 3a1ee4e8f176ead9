using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;

namespace Velmora.Platform.Tweens;

/// <summary>
/// One running animation, advanced by the world's <see cref="TweenEngine"/> in the Tweens phase.
/// Timing rules: a tween counts the frame time of every frame after the one it was made in, so it ends in
/// the Tweens phase of the frame whose clock reaches its making time plus its length: made before frame 1
/// (or in frame k), a 0.5 s tween at 1/60 s frames ends on frame 30 (frame k + 30). Made before the Tweens
/// phase of a frame, it takes a first step at progress 0 in that same phase. Start values are read when
/// the delay is over, not when the tween is made.
/// Scaled time unless <see cref="TweenSettings.SetUnscaled{T}"/>. A tween whose target (component or scene
/// object) is destroyed dies with it, silently, also during its delay. Handles are never reused: a killed
/// or finished tween stays dead, and killing it again touches nothing else. Exceptions in callbacks are
/// logged as exception lines.
/// </summary>
public abstract class Tween : IWaitInstruction
{
    /// <summary>The ease of every tween that sets none. Sequences use <see cref="Ease.Linear"/> for their own timeline.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const double TimeTolerance = 1e-5;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onKill;
    internal Func<float, float>? customEase;

    protected Tween(float duration)
    {
        Duration = duration < 0 ? 0 : duration;
    }

    /// <summary>What it animates: kill-by-target looks at it, and a destroyed component or scene object ends the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = DefaultEase;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public bool IsUnscaled { get; internal set; }

    /// <summary>Seconds played, the delay included.</summary>
    public double Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>True once the delay is over and the start values were read.</summary>
    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither finished nor killed (nor part of a sequence that is).</summary>
    public bool IsActive => !IsComplete && !IsKilled && (Parent == null || Parent.IsActive);

    /// <summary>Active and not paused (nor in a paused sequence).</summary>
    public bool IsPlaying => IsActive && !IsPaused && (Parent == null || Parent.IsPlaying);

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal Sequence? Parent { get; set; }

    internal long CreatedFrame { get; set; }

    internal bool Registered { get; set; }

    bool IWaitInstruction.KeepWaiting => IsActive;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Jumps to the end now: the end value is set, then on-update and on-complete run. Endless loops end on a forward loop.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0)
        {
            int loops = Duration > 0 ? (int)Math.Min(int.MaxValue - 2, Math.Floor((Elapsed - Delay) / Duration)) + 1 : 1;
            if (LoopType == LoopType.Yoyo && loops % 2 == 0) loops++;
            Loops = Math.Max(1, loops);
        }

        Goto(FullDuration);
    }

    /// <summary>Stops it where it stands; with <paramref name="complete"/> it first jumps to the end (on-complete runs only then).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && IsActive) Complete();
        IsKilled = true;
        Invoke(onKill, "on-kill");
    }

    /// <summary>Ends the tween without any callback: its target is gone.</summary>
    internal void Expire() => IsKilled = true;

    internal static bool IsGone(object? target) => target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal bool TargetGone => IsGone(Target);

    internal void Advance(double dt)
    {
        if (!IsPlaying) return;
        Goto(Elapsed + dt);
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds (delay included), forwards or backwards (sequences rewind).</summary>
    internal void Goto(double time)
    {
        if (IsKilled) return;
        if (time < 0) time = 0;
        Elapsed = time;
        if (!IsStarted)
        {
            if (time < Delay - TimeTolerance) return;
            IsStarted = true;
            try { CaptureStart(); }
            catch (Exception e)
            {
                Log.Exception($"tween {this} start value", e);
                Expire();
                return;
            }

            Invoke(onStart, "on-start");
            if (!IsActive) return;
        }

        double play = Math.Max(0, time - Delay);
        bool finished;
        int loop;
        float progress;
        if (Duration <= 0 || (Loops >= 0 && play >= ((double)Duration * Loops) - TimeTolerance))
        {
            finished = Loops >= 0 || Duration <= 0;
            loop = Math.Max(1, Loops) - 1;
            progress = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
        }
        else
        {
            finished = false;
            double loops = play / Duration;
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(loops));
            float frac = (float)(loops - loop);
            progress = LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1f - frac : frac;
        }

        bool wasComplete = IsComplete;
        IsComplete = false;
        CompletedLoops = finished ? Math.Max(1, Loops) : loop;
        try { Apply(EaseOf(progress), loop); }
        catch (Exception e)
        {
            Log.Exception($"tween {this}", e);
            Expire();
            return;
        }

        Invoke(onUpdate, "on-update");
        if (!finished || IsKilled) return;
        IsComplete = true;
        if (!wasComplete) Invoke(onComplete, "on-complete");
    }

    private float EaseOf(float progress)
    {
        if (customEase != null) return customEase(progress);
        // The ends are exact whatever the curve's float error.
        if (progress <= 0f) return 0f;
        if (progress >= 1f) return 1f;
        return Easing.Evaluate(Ease, progress);
    }

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the animated value for an eased progress (0 = start, 1 = end; eases may overshoot).</summary>
    protected abstract void Apply(float eased, int loop);

    private protected void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception($"tween {this} {what}", e); }
    }

    public override string ToString() => Target == null ? GetType().Name : $"{GetType().Name} on {Target}";
}
