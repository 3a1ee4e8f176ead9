/*
 * These tests pin down how R3 streams follow a world that the test steps by hand. Frame ticks, the
 * frame provider and the time provider advance only when `Step` or `StepFrames` runs, so results
 * are checked as exact frame numbers. Destroying an object or component takes effect during a
 * later step, and that is when its streams complete and its bound subscriptions end. The
 * `ReactiveProperty` and `Publish().RefCount()` tests need no world and fix the R3 behaviour that
 * callers can rely on.
 */
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Reactive;

namespace Velmora.Platform.Tests.Reactive;

public class ReactiveGlueTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so frame numbers start from zero
    /// every time. One step is 1/60 s.
    /// </summary>
    private readonly World world = new(new FixedStepClock(1.0 / 60.0));

    private sealed class Ticker : Behaviour
    {
        public readonly List<string> Log = new();

        protected override void OnUpdate() => Log.Add("tick@" + World.Time.FrameCount);
    }

    [Fact]
    public void FrameTickStreamEmitsOncePerTickWhileActiveAndCompletesOnDestroy()
    {
        var obj = world.CreateObject("o");
        var ticker = obj.AddComponent<Ticker>();
        bool completed = false;
        // The subscriber writes to the same list as `OnUpdate`, so the list shows their order
        // within a frame: the component's own update first, then the stream.
        ticker.FrameTickAsObservable().Subscribe(_ => ticker.Log.Add("unit@" + world.Time.FrameCount), _ => completed = true);
        Assert.Same(ticker.FrameTickAsObservable(), obj.FrameTickAsObservable());
        world.StepFrames(2);
        // Frames 3 and 4 pass while the object is inactive. The frame count still rises but
        // neither the update nor the stream runs, so the next entries carry 5.
        obj.SetActive(false);
        world.StepFrames(2);
        obj.SetActive(true);
        world.Step();
        Assert.Equal(new[] { "tick@1", "unit@1", "tick@2", "unit@2", "tick@5", "unit@5" }, ticker.Log);

        // Destruction waits for the next step, so the stream must still be open right after this
        // call.
        world.Destroy(obj);
        Assert.False(completed);
        world.Step();
        Assert.True(completed);
        bool lateCompleted = false;
        // Subscribing to an object that is already destroyed completes inside `Subscribe`, with no
        // further step.
        obj.FrameTickAsObservable().Subscribe(_ => { }, _ => lateCompleted = true);
        Assert.True(lateCompleted);
    }

    [Fact]
    public void AddToDisposesWhenTheComponentIsDestroyedAndAtOnceIfItAlreadyIs()
    {
        var obj = world.CreateObject("o");
        var owner = obj.AddComponent<Ticker>();
        var subject = new Subject<int>();
        var seen = new List<int>();
        subject.Subscribe(seen.Add).AddTo(owner);
        subject.OnNext(1);
        owner.Destroy();
        world.Step();
        subject.OnNext(2);
        Assert.Equal(new[] { 1 }, seen);

        // The owner is already gone, so `AddTo` disposes the subscription at once and the value 3
        // never reaches the list.
        var late = subject.Subscribe(seen.Add).AddTo(owner);
        subject.OnNext(3);
        Assert.Equal(new[] { 1 }, seen);

        var other = world.CreateObject("p");
        // The same binding works with a scene object as owner instead of a component.
        subject.Subscribe(seen.Add).AddTo(other);
        world.Destroy(other);
        world.Step();
        subject.OnNext(4);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void FrameProviderRunsR3FrameOperatorsOnTheWorldsFrames()
    {
        var frames = WorldFrameProvider.Of(world);
        var seen = new List<long>();
        var sub = Observable.EveryUpdate(frames).Subscribe(_ => seen.Add(world.Time.FrameCount));
        var delayed = new List<long>();
        // Subscribed at frame 0, the value comes out three frames later, on frame 3.
        Observable.Return(1).DelayFrame(3, frames).Subscribe(_ => delayed.Add(world.Time.FrameCount));
        world.StepFrames(4);
        sub.Dispose();
        world.StepFrames(2);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, seen);
        Assert.Equal(new long[] { 3 }, delayed);
        // Both the disposed `EveryUpdate` and the finished delay must have left the provider, or
        // their work items would pile up over time.
        Assert.Equal(0, frames.Count);
    }

    [Fact]
    public void TimeProviderFollowsTheGameClock()
    {
        var time = WorldTimeProvider.Of(world);
        var fired = new List<long>();
        Observable.Timer(TimeSpan.FromSeconds(0.5), time).Subscribe(_ => fired.Add(world.Time.FrameCount));
        // The scale changes after the timer was started and still governs it. Each frame now adds
        // 1/120 s, so frame 59 stands at about 0.492 s and frame 60 reaches 0.5 s.
        world.Time.TimeScale = 0.5f;
        world.StepFrames(59);
        Assert.Empty(fired);
        world.StepFrames(10);
        // At half speed 0.5 s of game time takes 60 frames.
        Assert.Equal(new long[] { 60 }, fired);
        // 69 frames have run, which is 69/120 = 0.575 s: the half second plus nine more frames, or
        // 5,750,000 ticks.
        Assert.Equal(0.5 * TimeSpan.TicksPerSecond + (9 * TimeSpan.TicksPerSecond / 120.0), time.GetTimestamp(), 0);
    }

    [Fact]
    public void ReactivePropertyGivesTheCurrentValueAndEmitsOnlyOnChange()
    {
        var property = new ReactiveProperty<int>(5);
        var first = new List<int>();
        property.Subscribe(first.Add);
        property.Value = 5;
        property.Value = 6;
        property.Value = 6;
        var second = new List<int>();
        // A late subscriber gets the current value 6 first, not the earlier 5.
        property.Subscribe(second.Add);
        property.Value = 7;
        Assert.Equal(new[] { 5, 6, 7 }, first);
        Assert.Equal(new[] { 6, 7 }, second);
    }

    [Fact]
    public void PublishRefCountDisconnectsWithTheLastSubscriberAndReconnectsFresh()
    {
        int subscriptions = 0, disposals = 0;
        var source = new Subject<int>();
        // The counters record how often the shared stream subscribes to its source and lets go of
        // it, which the subscribers themselves can't see.
        var shared = Observable.Create<int>(observer =>
        {
            subscriptions++;
            var inner = source.Subscribe(observer.OnNext);
            return Disposable.Create(() => { disposals++; inner.Dispose(); });
        }).Publish().RefCount();

        var a = new List<int>();
        var b = new List<int>();
        var subA = shared.Subscribe(a.Add);
        var subB = shared.Subscribe(b.Add);
        source.OnNext(1);
        Assert.Equal(1, subscriptions);
        // One subscriber remains, so the connection stays open and 2 still reaches `b`.
        subA.Dispose();
        source.OnNext(2);
        subB.Dispose();
        Assert.Equal(1, disposals);
        // Nobody is connected now, so 3 is lost. The next subscriber opens a second connection and
        // sees only 4.
        source.OnNext(3);

        var c = new List<int>();
        using var subC = shared.Subscribe(c.Add);
        source.OnNext(4);
        Assert.Equal(2, subscriptions);
        Assert.Equal(new[] { 1 }, a);
        Assert.Equal(new[] { 1, 2 }, b);
        Assert.Equal(new[] { 4 }, c);
    }

    [Fact]
    public void AnExceptionInAFrameTickSubscriberIsLogged()
    {
        using var log = Log.Capture();
        var obj = world.CreateObject("o");
        int good = 0;
        // The throwing handler subscribes first. The second one must still be called on both
        // frames, so `good` ends at 2.
        obj.FrameTickAsObservable().Subscribe(_ => throw new InvalidOperationException("tick handler broke"));
        obj.FrameTickAsObservable().Subscribe(_ => good++);
        world.StepFrames(2);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("tick handler broke"));
        Assert.Equal(2, good);
    }
}
