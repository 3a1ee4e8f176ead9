using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;

namespace Velmora.Platform.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> on the world's clock (scaled game time, or unscaled), for R3 time operators
/// (Delay, Timer, Debounce…). Timestamps are the clock in ticks; timers fire in the Routines phase of the
/// first frame whose clock has reached their due time, never in the frame they were set, at most once a frame.
/// </summary>
public sealed class WorldTimeProvider : TimeProvider, IFrameSystem
{
    private const long Frequency = TimeSpan.TicksPerSecond;

    private readonly World world;
    private readonly List<WorldTimer> timers = new();

    public WorldTimeProvider(World world, bool unscaled = false)
    {
        this.world = world;
        Unscaled = unscaled;
        ReactiveErrors.Install();
        world.AddSystem(FramePhase.Routines, this, order: 100);
    }

    public bool Unscaled { get; }

    /// <summary>The world's provider on scaled game time, created on first use.</summary>
    public static WorldTimeProvider Of(World world) => world.GetService(static w => new WorldTimeProvider(w));

    /// <summary>Makes this clock the default for R3 time operators that take no time provider (the desktop host's one world).</summary>
    public void MakeDefault() => ObservableSystem.DefaultTimeProvider = this;

    public override long TimestampFrequency => Frequency;

    /// <summary>Seconds of this provider's clock.</summary>
    public double Now => Unscaled ? world.Time.UnscaledTime : world.Time.Time;

    public override long GetTimestamp() => (long)Math.Round(Now * Frequency);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new WorldTimer(this, callback, state);
        timer.Change(dueTime, period);
        timers.Add(timer);
        return timer;
    }

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        if (timers.Count == 0) return;
        double now = Now;
        long frame = world.Time.FrameCount;
        int n = timers.Count;
        for (int i = 0; i < n; i++) timers[i].FireIfDue(now, frame);
        timers.RemoveAll(static t => t.Disposed);
    }

    private sealed class WorldTimer : ITimer
    {
        private readonly WorldTimeProvider owner;
        private readonly TimerCallback callback;
        private readonly object? state;
        private double due = double.PositiveInfinity;
        private double period;
        private long setFrame;

        public WorldTimer(WorldTimeProvider owner, TimerCallback callback, object? state)
        {
            this.owner = owner;
            this.callback = callback;
            this.state = state;
        }

        public bool Disposed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed) return false;
            setFrame = owner.world.Time.FrameCount;
            due = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : owner.Now + Math.Max(0, dueTime.TotalSeconds);
            this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            return true;
        }

        public void FireIfDue(double now, long frame)
        {
            if (Disposed || frame <= setFrame || now < due - RoutineRunner.TimeTolerance) return;
            // A period shorter than a frame still fires once a frame.
            due = period > 0 ? Math.Max(due + period, now) : double.PositiveInfinity;
            try { callback(state); }
            catch (Exception e) { Log.Exception("timer", e); }
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
