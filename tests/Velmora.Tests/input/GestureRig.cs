using System.Numerics;
using HC.Reactive.Input;
using R3;

namespace Velmora.Tests.Input;

/// <summary>Scripts presses frame by frame and records what the gesture streams emit.</summary>
internal sealed class GestureRig : IDisposable
{
    private readonly Subject<Vector2> start = new();
    private readonly Subject<Vector2> end = new();
    private readonly Subject<Vector2> position = new();
    private readonly List<IDisposable> subscriptions = new();
    private double now;

    public GestureRig(Vector2 screen)
    {
        Gestures = new TouchInputStream(new Source(this), () => now, () => screen);
    }

    public TouchInputStream Gestures { get; }

    public List<T> Record<T>(Observable<T> stream)
    {
        var list = new List<T>();
        subscriptions.Add(stream.Subscribe(list.Add));
        return list;
    }

    public void Press(Vector2 at, double after = 0)
    {
        now += after;
        start.OnNext(at);
        position.OnNext(at);
    }

    public void Hold(Vector2 at, double after)
    {
        now += after;
        position.OnNext(at);
    }

    public void Release(Vector2 at, double after)
    {
        now += after;
        end.OnNext(at);
    }

    public void Idle(double after) => now += after;

    public void Dispose()
    {
        foreach (var s in subscriptions) s.Dispose();
    }

    private sealed class Source(GestureRig rig) : IInputStream
    {
        public Observable<Vector2> InputStartStream => rig.start;
        public Observable<Vector2> InputEndStream => rig.end;
        public Observable<Vector2> InputPositionStream => rig.position;
    }
}
