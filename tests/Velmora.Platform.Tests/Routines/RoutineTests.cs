/*
 * These tests fix the exact frame and phase in which routines start, wait, resume and end. A
 * routine runs up to its first yield inside `StartRoutine`, and the world's steps then drive it
 * on, in the Routines phase or, for end-of-frame waits, the EndOfFrame phase. Worlds run at 1/60 s
 * per step, so waits in seconds turn into whole frame counts. The later tests cover ownership:
 * what stops a routine or a delayed call, and how failures are kept from spreading to others.
 */
using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;
using Velmora.Platform.Tweens;

namespace Velmora.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Events = new();

        protected override void OnUpdate() => Events.Add("update@" + World.Time.FrameCount);

        protected override void OnLateUpdate() => Events.Add("late@" + World.Time.FrameCount);
    }

    private static (World World, Host Host) NewWorld()
    {
        var world = new World(new FixedStepClock(1.0 / 60.0));
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Steps until the routine ends and returns the frame on which it did. It doesn't step at all
    /// if the routine has already ended, and the frame limit turns a stuck routine into a failed
    /// assertion instead of an endless loop.
    /// </summary>
    private static long RunUntilStopped(World world, Routine routine, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames && routine.IsRunning; i++) world.Step();
        Assert.False(routine.IsRunning, "routine did not end");
        return world.Time.FrameCount;
    }

    /// <summary>
    /// Waits once on the given value. The optional log shows the frame before the wait and the
    /// frame and phase after it.
    /// </summary>
    private static IEnumerator Yield(object? value, List<string>? log = null, World? world = null)
    {
        log?.Add("before@" + world?.Time.FrameCount);
        yield return value;
        log?.Add("after@" + world?.Time.FrameCount + ":" + world?.CurrentPhase);
    }

    [Theory]
    [InlineData(0.5f, 0, 30)]   // started before the first frame
    [InlineData(0.5f, 7, 37)]   // started between frames 7 and 8
    [InlineData(1f / 60f, 0, 1)]
    [InlineData(0f, 3, 4)]      // a zero wait still costs one frame
    [InlineData(1.0f, 0, 60)]
    public void SecondsWaitEndsOnTheFrameWhoseClockReachesIt(float seconds, int framesBefore, long expectedFrame)
    {
        // The wait counts from the clock at the start: 0.5 s is 30 frames, so starting after frame
        // 7 ends it on 7 + 30 = 37.
        var (world, host) = NewWorld();
        world.StepFrames(framesBefore);
        var routine = host.StartRoutine(Yield(new WaitSeconds(seconds)));
        Assert.Equal(expectedFrame, RunUntilStopped(world, routine));
    }

    [Fact]
    public void SecondsWaitStartedInATickCountsFromThatFrame()
    {
        var (world, host) = NewWorld();
        Routine? routine = null;
        world.StepFrames(4);
        // Started during frame 5's Update: the clock then reads 5/60, so 0.5 s is reached on frame 35.
        world.CreateObject("starter").AddComponent<Starter>().Start = () => routine = host.StartRoutine(Yield(Wait.Seconds(0.5f)));
        world.Step();
        Assert.NotNull(routine);
        Assert.Equal(35, RunUntilStopped(world, routine!));
    }

    /// <summary>
    /// Runs its action from inside an update, so a test can start a routine in the middle of a
    /// frame.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public Action? Start;

        protected override void OnUpdate()
        {
            Start?.Invoke();
            // Cleared after the first call, so later frames don't start the routine again.
            Start = null;
        }
    }

    [Fact]
    public void ScaledWaitFollowsTimeScaleButRealWaitDoesNot()
    {
        var (world, host) = NewWorld();
        world.Time.TimeScale = 0.5f;
        var scaled = host.StartRoutine(Yield(Wait.Seconds(0.5f)));
        var real = host.StartRoutine(Yield(Wait.RealSeconds(0.5f)));
        // After 30 frames 0.5 s of real time has passed but only 0.25 s of scaled time. The scaled
        // wait needs the next 30 frames too.
        world.StepFrames(30);
        Assert.False(real.IsRunning);
        Assert.True(scaled.IsRunning);
        world.StepFrames(30);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullResumesNextFrameInTheRoutinesPhase()
    {
        var (world, host) = NewWorld();
        var log = new List<string>();
        world.Step();
        var routine = host.StartRoutine(Yield(null, log, world));
        // The entry is there before any further step, which shows that the first part runs inside
        // `StartRoutine`.
        Assert.Equal(new[] { "before@1" }, log);
        world.Step();
        Assert.Equal(new[] { "before@1", "after@2:Routines" }, log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateTicksOfTheSameFrame()
    {
        var (world, host) = NewWorld();
        world.Step();
        // Drops the entries of frame 1, so the expected list starts at frame 2.
        host.Events.Clear();
        host.StartRoutine(EndOfFrameTwice(host));
        world.StepFrames(2);
        Assert.Equal(new[] { "update@2", "routine@2:Routines", "late@2", "eof@2:EndOfFrame", "update@3", "late@3", "eof@3:EndOfFrame" }, host.Events);
    }

    private static IEnumerator EndOfFrameTwice(Host host)
    {
        // Started between frames: the first end-of-frame wait ends at the end of the next frame.
        yield return null;
        host.Events.Add($"routine@{host.World.Time.FrameCount}:{host.World.CurrentPhase}");
        yield return Wait.EndOfFrame;
        host.Events.Add($"eof@{host.World.Time.FrameCount}:{host.World.CurrentPhase}");
        // Yielded from the end of frame itself: the next one.
        yield return Wait.EndOfFrame;
        host.Events.Add($"eof@{host.World.Time.FrameCount}:{host.World.CurrentPhase}");
    }

    [Fact]
    public void NestedIteratorsRunInPlaceAndRoutineHandlesAreWaitedFor()
    {
        var (world, host) = NewWorld();
        var log = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            log.Add(name + ":start@" + world.Time.FrameCount);
            for (int i = 0; i < frames; i++) yield return null;
            log.Add(name + ":end@" + world.Time.FrameCount);
        }

        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this routine. Its two null yields take it
            // from frame 0 to frame 2, and the outer code goes on in that same frame.
            yield return Inner("nested", 2);
            log.Add("after-nested@" + world.Time.FrameCount);
            // This child is a routine of its own. It starts at once on frame 2 and needs three
            // more frames, ending on frame 5.
            var child = host.StartRoutine(Inner("child", 3));
            yield return child;
            log.Add("after-child@" + world.Time.FrameCount);
            yield return child; // already ended: no frame lost
            log.Add("again@" + world.Time.FrameCount);
        }

        var outer = host.StartRoutine(Outer());
        RunUntilStopped(world, outer);
        // The child is started after the parent, so the parent sees it end one frame later.
        Assert.Equal(new[] { "nested:start@0", "nested:end@2", "after-nested@2", "child:start@2", "child:end@5", "after-child@6", "again@6" }, log);
    }

    [Fact]
    public void ConditionsAndTweensAreWaitedForAndAlreadyDoneOnesCostNoFrame()
    {
        var (world, host) = NewWorld();
        bool flag = false;
        var log = new List<string>();
        float value = 0;
        IEnumerator Body()
        {
            // Conditions that already hold are passed without giving up the frame, so the first
            // log entry is written before `StartRoutine` returns.
            yield return Wait.Until(() => true);
            yield return Wait.While(() => false);
            log.Add("no-wait@" + world.Time.FrameCount);
            yield return Wait.Until(() => flag);
            log.Add("flag@" + world.Time.FrameCount);
            var tween = TweenEngine.Of(world).To(null, () => value, v => value = v, 1f, 0.1f);
            yield return tween;
            log.Add($"tween@{world.Time.FrameCount}:{value}");
        }

        var r = host.StartRoutine(Body());
        Assert.Equal(new[] { "no-wait@0" }, log);
        world.StepFrames(3);
        // Set after frame 3, so the routine first sees it on frame 4. The 0.1 s tween then takes
        // six frames.
        flag = true;
        RunUntilStopped(world, r);
        // The tween is made in frame 4's Routines phase and ends in frame 10's Tweens phase; the routine resumes on frame 11.
        Assert.Equal(new[] { "no-wait@0", "flag@4", "tween@11:1" }, log);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyedButNotWhenOnlyDisabled()
    {
        var (world, host) = NewWorld();
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }

        var r1 = host.StartRoutine(Forever());
        // Disabling only the component leaves its routines running.
        host.Enabled = false;
        world.Step();
        Assert.True(r1.IsRunning);
        host.Enabled = true;
        host.SceneObject.SetActive(false);
        // Deactivating the object stops them at once, without waiting for a step.
        Assert.False(r1.IsRunning);
        host.SceneObject.SetActive(true);
        // Activating the object again does not bring the stopped routine back, so the count must
        // stay the same.
        int before = ticks;
        world.Step();
        Assert.Equal(before, ticks);

        var r2 = host.StartRoutine(Forever());
        world.Destroy(host.SceneObject);
        Assert.True(r2.IsRunning); // destruction is deferred to the end of the frame
        world.Step();
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAWarning()
    {
        var (world, host) = NewWorld();
        host.SceneObject.SetActive(false);
        using var log = Log.Capture();
        bool ran = false;
        // Sets the flag in its first step, so a false flag shows that a refused routine runs no
        // code at all.
        IEnumerator Body() { ran = true; yield break; }
        var r = host.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("inactive"));
    }

    [Fact]
    public void StopFromInsideAndStopAllEndOnlyTheirRoutinesAndRunFinallyBlocks()
    {
        var (world, host) = NewWorld();
        var log = new List<string>();
        Routine? self = null;
        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                // `Stop` does not cut off the code that is running. The body goes on to its next
                // yield, so "after-stop" is logged; then the iterator is disposed, which runs the
                // finally block, and "never" is not reached.
                self!.Stop();
                log.Add("after-stop");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }

        IEnumerator Other() { while (true) yield return null; }

        self = host.StartRoutine(StopsItself());
        // Started on the world and not on the host, so neither the other routine's stop nor
        // `StopAllRoutines` on the host may end it.
        var other = world.StartRoutine(Other());
        world.StepFrames(3);
        Assert.Equal(new[] { "after-stop", "finally" }, log);
        Assert.True(other.IsRunning);

        var a = host.StartRoutine(Other());
        var b = host.StartRoutine(Other());
        host.StopAllRoutines();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.True(other.IsRunning);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndIsLogged()
    {
        var (world, host) = NewWorld();
        using var log = Log.Capture();
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("kaboom");
        }

        int ticks = 0;
        IEnumerator Counts() { while (true) { ticks++; yield return null; } }

        // The failing routine starts before the counting one, so the exception comes first and
        // must not keep the other from running that frame.
        var bad = host.StartRoutine(Throws());
        var good = host.StartRoutine(Counts());
        world.StepFrames(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // One count from the start itself and one from each of the three frames.
        Assert.Equal(4, ticks);
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Exception);
        Assert.Contains("kaboom", line.Message);
        // The log line also names the iterator, so the failing routine can be found.
        Assert.Contains("Throws", line.Message);
    }

    [Fact]
    public void AnUnknownYieldIsLoggedOnceAndTreatedAsTheNextFrame()
    {
        var (world, host) = NewWorld();
        using var log = Log.Capture();
        IEnumerator Body()
        {
            // Each unknown value costs one frame, so the routine ends on frame 2. Both are of the
            // same type and give one warning together.
            yield return 42;
            yield return 43;
        }

        var r = host.StartRoutine(Body());
        Assert.Equal(2, RunUntilStopped(world, r));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("System.Int32"));
    }

    [Fact]
    public void DelayedCallsRunOnceOnTheirFrameAndCanBeCancelled()
    {
        var (world, host) = NewWorld();
        var calls = new List<string>();
        world.Delay(0.5f, () => calls.Add("scaled@" + world.Time.FrameCount));
        world.Delay(0.5f, () => calls.Add("real@" + world.Time.FrameCount), unscaled: true);
        var cancelled = world.Delay(0.1f, () => calls.Add("cancelled"));
        // The owner is destroyed in the first step, long before this call is due, so the call is
        // dropped.
        world.Delay(0.1f, () => calls.Add("owner-gone"), owner: host);
        world.Delay(0.05f, () => throw new InvalidOperationException("bad call"));
        cancelled.Cancel();
        world.Destroy(host.SceneObject);
        // Set after scheduling, yet it slows the pending scaled calls: 0.5 s now takes 60 frames,
        // while the unscaled call still comes on frame 30.
        world.Time.TimeScale = 0.5f;
        using var log = Log.Capture();
        world.StepFrames(60);
        Assert.Equal(new[] { "real@30", "scaled@60" }, calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("bad call"));
        // Nothing may stay queued, whether a call ran, threw, was cancelled or lost its owner.
        Assert.Equal(0, RoutineRunner.Of(world).PendingDelayedCalls);
    }
}
