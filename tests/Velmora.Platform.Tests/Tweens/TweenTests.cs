/*
 * Runs single tweens on a world whose clock advances 1/60 s per step and checks values, callbacks
 * and handle state after a counted number of frames. The Tween helper drives a Box through a
 * getter and setter, while other tweens are made by calls on a scene object's transform; both
 * kinds are run by the world's engine. The tests follow a tween through delay, loops, pause,
 * completion, kill and the loss of its target. The frame counts carry the meaning: 0.5 s is 30
 * steps.
 */
using System.Collections;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;
using Velmora.Platform.Tweens;

namespace Velmora.Platform.Tests.Tweens;

public class TweenTests
{
    private readonly World world = new(new FixedStepClock(1.0 / 60.0));

    private TweenEngine Engine => TweenEngine.Of(world);

    /// <summary>
    /// Seen gets an entry per setter call, which lets a test count writes as well as read the last
    /// value.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public readonly List<float> Seen = new();
    }

    private ValueTween<float> Tween(Box box, float end, float duration, object? target = null) =>
        Engine.To(target, () => box.Value, v => { box.Value = v; box.Seen.Add(v); }, end, duration);

    [Fact]
    public void ATweenEndsExactlyOnItsFrameWithTheEndValueAndOneCompletion()
    {
        var box = new Box();
        int completions = 0;
        var t = Tween(box, 10f, 0.5f).OnComplete(() => completions++);
        // At 29 of 30 frames OutQuad gives 1 - (1/30)², so the value is about 9.989 and the tween
        // is still running.
        world.StepFrames(29);
        Assert.True(t.IsActive);
        Assert.True(t.IsPlaying);
        Assert.InRange(box.Value, 9.9f, 10f);
        world.Step();
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(10f, box.Value);
        world.StepFrames(5);
        Assert.Equal(1, completions);
        // One write per frame of the half second and none in the five frames after it.
        Assert.Equal(30, box.Seen.Count);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var box = new Box { Value = 1 };
        var t = Tween(box, 2f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        world.StepFrames(5);
        box.Value = 5; // changed during the delay: the tween starts from here
        world.StepFrames(10);
        Assert.Equal(5f, t.StartValue);
        world.StepFrames(30);
        Assert.Equal(2f, box.Value);
        // 15 frames of delay plus 30 of movement put the end at frame 45.
        Assert.Equal(45, world.Time.FrameCount);
        Assert.True(t.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void LoopsEndOnTheRightSide(LoopType type, int loops, float expectedEnd)
    {
        var box = new Box();
        var t = Tween(box, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        world.StepFrames(45); // 1.5 loops in
        Assert.Equal(0.5f, box.Value, 4); // halfway back (yoyo) or halfway again (restart)
        // Two loops need 15 more frames, three need 45. An even number of yoyo loops ends at the
        // start value, an odd number at the end value.
        world.StepFrames((loops * 30) - 45);
        Assert.True(t.IsComplete);
        Assert.Equal(expectedEnd, box.Value);
    }

    [Fact]
    public void YoyoGoesBackwardsAndRestartJumpsBack()
    {
        var yoyo = new Box();
        var restart = new Box();
        Tween(yoyo, 1f, 0.5f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        Tween(restart, 1f, 0.5f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart);
        world.StepFrames(36); // 0.1 s into the second loop
        // Backwards in time on the same curve: InQuad at 0.8.
        Assert.Equal(0.64f, yoyo.Value, 4);
        // The restarted loop is at 0.2 of its length, and 0.2² is 0.04.
        Assert.Equal(0.04f, restart.Value, 4);
        world.StepFrames(600);
        Assert.Equal(2, Engine.ActiveCount); // both still run
    }

    [Fact]
    public void RelativeAndFromTweens()
    {
        var box = new Box { Value = 3 };
        // SetRelative turns the end value 2 into an offset from the start: 3 + 2 = 5.
        Tween(box, 2f, 0.1f).SetRelative();
        world.StepFrames(6);
        Assert.Equal(5f, box.Value);

        // The end value 5 is read from the box before From overwrites it.
        var t = Tween(box, box.Value, 0.1f).From(0.001f);
        Assert.Equal(0.001f, box.Value); // set at once
        world.StepFrames(6);
        Assert.Equal(5f, box.Value);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void KillStopsWhereItStandsAndCompleteOnKillFiresOnlyWhenAsked()
    {
        var a = new Box();
        var b = new Box();
        var events = new List<string>();
        var ta = Tween(a, 1f, 1f).OnComplete(() => events.Add("a-complete")).OnKill(() => events.Add("a-kill"));
        var tb = Tween(b, 1f, 1f).OnComplete(() => events.Add("b-complete")).OnKill(() => events.Add("b-kill"));
        world.StepFrames(10);
        float aAtKill = a.Value;
        ta.Kill();
        // Completing on kill writes the end value, then runs OnComplete before OnKill; a plain
        // kill leaves the value and runs OnKill alone.
        tb.Kill(complete: true);
        world.StepFrames(10);
        Assert.Equal(aAtKill, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.Equal(new[] { "a-kill", "b-complete", "b-kill" }, events);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void CompleteNowJumpsToTheEndAndAnEndlessLoopEndsForward()
    {
        var box = new Box();
        int updates = 0, completes = 0;
        var t = Tween(box, 4f, 1f).OnUpdate(() => updates++).OnComplete(() => completes++);
        world.Step();
        t.Complete();
        Assert.Equal(4f, box.Value);
        Assert.Equal(1, completes);
        // The tween is finished by now, so neither call fires OnComplete again.
        t.Complete();
        t.Kill(complete: true);
        Assert.Equal(1, completes);

        var endless = new Box();
        var e = Tween(endless, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        world.StepFrames(40); // in a backward loop
        // An endless loop has no last loop to land on, so Complete takes the forward end value, 1,
        // even though this loop was heading for 0.
        e.Complete();
        Assert.Equal(1f, endless.Value);
        Assert.True(e.IsComplete);
    }

    [Fact]
    public void KillingATargetsTweensLeavesOthersAndCanCompleteThem()
    {
        var obj = world.CreateObject("o");
        var other = world.CreateObject("p");
        var t1 = obj.Transform.MoveTo(new Vector3(1, 0, 0), 1f);
        var t2 = obj.Transform.ScaleTo(2f, 1f);
        var t3 = other.Transform.MoveTo(new Vector3(1, 0, 0), 1f);
        world.StepFrames(5);
        // The result is the number of tweens killed, and both are moved to their end values first.
        Assert.Equal(2, obj.Transform.KillTweens(complete: true));
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.False(t1.IsActive || t2.IsActive);
        Assert.True(t3.IsActive);
        Assert.Equal(0, Engine.Kill(obj.Transform));
    }

    [Fact]
    public void ATweenOfADestroyedTargetDiesSilentlyEvenDuringItsDelay()
    {
        var obj = world.CreateObject("o");
        var events = new List<string>();
        var delayed = obj.Transform.MoveTo(Vector3.One, 0.5f).SetDelay(1f)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete"));
        var running = obj.Transform.ScaleTo(3f, 0.5f).OnComplete(() => events.Add("complete2"));
        var byComponent = world.CreateObject("c").AddComponent<Marker>();
        var box = new Box();
        var onComponent = Tween(box, 1f, 0.5f, byComponent);
        world.StepFrames(10);
        world.Destroy(obj);
        // Destroys the component and not its object, which must be enough to end a tween that
        // targets it.
        byComponent.Destroy();
        // 100 frames go past the 1.5 s the delayed tween would have needed, so a surviving tween
        // would have logged its events.
        world.StepFrames(100);
        Assert.Empty(events);
        Assert.False(delayed.IsActive);
        Assert.False(running.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.True(box.Value < 1f);
        Assert.Equal(0, Engine.ActiveCount);
    }

    /// <summary>
    /// Empty behaviour that serves as a tween target and as a host for routines.
    /// </summary>
    private sealed class Marker : Behaviour { }

    [Fact]
    public void AStaleHandleNeverTouchesANewTween()
    {
        var box = new Box();
        var old = Tween(box, 1f, 0.1f);
        world.StepFrames(10);
        Assert.True(old.IsComplete);
        var fresh = Tween(box, 5f, 0.5f);
        // The handle's tween is over, so these calls must have no effect on the new tween that
        // drives the same box; a pause that leaked through would keep it from finishing in 30
        // frames.
        old.Kill();
        old.Complete();
        old.Pause();
        world.StepFrames(30);
        Assert.True(fresh.IsComplete);
        Assert.Equal(5f, box.Value);
        Assert.NotSame(old, fresh);
    }

    [Fact]
    public void ExceptionsInCallbacksAreLoggedAndTheTweenGoesOn()
    {
        using var log = Log.Capture();
        var box = new Box();
        bool completed = false;
        var t = Tween(box, 1f, 0.1f)
            .OnUpdate(() => throw new InvalidOperationException("update broke"))
            .OnComplete(() => completed = true);
        // This setter fails on its first write. Ten frames are stepped, so a tween kept alive
        // after that would log more than the single line expected below.
        var bad = Engine.To(null, () => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        world.StepFrames(10);
        Assert.True(completed);
        Assert.Equal(1f, box.Value);
        // The OnUpdate error may be logged once per frame, so this asks for at least one line.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("update broke"));
        // A tween whose setter throws is dropped after one logged line.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("setter broke"));
        Assert.False(bad.IsActive);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        var scaled = new Box();
        var unscaled = new Box();
        // At scale 0 scaled time stands still, so a tween that moves here must be reading unscaled
        // time.
        world.Time.TimeScale = 0;
        Tween(scaled, 1f, 0.5f);
        Tween(unscaled, 1f, 0.5f).SetUnscaled();
        world.StepFrames(30);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);
    }

    [Fact]
    public void PauseHoldsAndPlayResumes()
    {
        var box = new Box();
        var t = Tween(box, 1f, 0.5f).SetEase(Ease.Linear);
        world.StepFrames(15);
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        // Thirty paused frames would be enough to finish the tween if it still ran; after Play the
        // remaining 15 frames complete it.
        world.StepFrames(30);
        Assert.Equal(0.5f, box.Value, 4);
        t.Play();
        world.StepFrames(15);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void RotationsTakeTheShortestPathButRotateByTurnsTheFullAngle()
    {
        var obj = world.CreateObject("r");
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 350f / 180f);
        obj.Transform.LocalRotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        world.StepFrames(30);
        // Halfway from 350° to 10° the short way is 0°, not 180°.
        Assert.True(Vector3.Distance(Vector3.UnitZ, obj.Transform.Forward) < 1e-3f);

        var spin = world.CreateObject("s");
        // A 360° turn starts and ends in the same orientation, so a shortest-path blend would not
        // move at all; halfway through, the object must face backwards.
        spin.Transform.LocalRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        world.StepFrames(30);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, spin.Transform.Forward) < 1e-3f);
        world.StepFrames(30);
        Assert.True(Vector3.Distance(Vector3.UnitZ, spin.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void EulerTargetsTiltForwardDownwardsAboutX()
    {
        var rig = world.CreateObject("rig");
        rig.Transform.LocalRotateTo(new Vector3(85, 0, 0), 0.5f).SetEase(Ease.OutCubic);
        world.StepFrames(30);
        var forward = rig.Transform.Forward;
        // A positive X angle pitches forward down: at 85° forward.Y is about -0.996 and forward.Z
        // about 0.087.
        Assert.Equal(-MathF.Sin(85f * MathF.PI / 180f), forward.Y, 4);
        Assert.Equal(MathF.Cos(85f * MathF.PI / 180f), forward.Z, 4);
    }

    [Fact]
    public void PunchSwingsBothWaysAndComesBackExactly()
    {
        var obj = world.CreateObject("p");
        var seen = new List<float>();
        obj.Transform.PunchScale(new Vector3(0.1f), 0.5f, vibrato: 20, elasticity: 1).OnUpdate(() => seen.Add(obj.Transform.LocalScale.X));
        // One frame more than the 30 the punch lasts, so the scale is read after it has returned
        // to one.
        world.StepFrames(31);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.InRange(seen.Max(), 1.08f, 1.1001f);
        Assert.InRange(seen.Min(), 0.9f, 0.95f);

        var stiff = world.CreateObject("q");
        var low = float.MaxValue;
        stiff.Transform.PunchPosition(new Vector3(0, 1, 0), 0.5f, elasticity: 0).OnUpdate(() => low = Math.Min(low, stiff.Transform.LocalPosition.Y));
        world.StepFrames(31);
        Assert.True(low >= -1e-5f, "no back-swing without elasticity");
    }

    [Fact]
    public void PathMovesAtConstantSpeedThroughItsPoints()
    {
        var obj = world.CreateObject("p");
        obj.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The path begins at the current position, so its length is 1 up plus 3 along z, 4 units
        // in one second.
        var points = new[] { new Vector3(0, 1, 0), new Vector3(0, 1, 3) };
        var path = obj.Transform.LocalPathTo(points, 1f).SetEase(Ease.Linear);
        world.StepFrames(15); // a quarter of 4 units: the first corner
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), obj.Transform.LocalPosition) < 1e-4f);
        // 45 frames cover 3 units: 1 to the corner and 2 past it.
        world.StepFrames(30);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 2), obj.Transform.LocalPosition) < 1e-4f);
        world.StepFrames(15);
        Assert.Equal(points[1], obj.Transform.LocalPosition);
        Assert.True(path.IsComplete);
    }

    [Fact]
    public void ARoutineWaitsForATweenAndAKilledTweenEndsTheWait()
    {
        var host = world.CreateObject("h").AddComponent<Marker>();
        var box = new Box();
        // Ten seconds are far longer than the test steps, so the wait has to end through the kill.
        var t = Tween(box, 1f, 10f);
        bool resumed = false;
        IEnumerator Body() { yield return t; resumed = true; }
        host.StartRoutine(Body());
        world.StepFrames(5);
        Assert.False(resumed);
        t.Kill();
        world.Step();
        Assert.True(resumed);
    }
}
