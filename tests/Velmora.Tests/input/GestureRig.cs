using System.Numerics;
using HC.Reactive.Input;
using R3;

namespace Velmora.Tests.Input;

/// <summary>
/// Gesture streams over the real mouse adapter and scripted input. Every scripted action is one frame,
/// stepped by the time given, so the game clock at each event is exact.
/// </summary>
internal sealed class GestureRig : IDisposable
{
    private readonly PointerWorld w = new();
    private readonly List<IDisposable> subscriptions = new();

    public GestureRig(Vector2 screen)
    {
        var world = w.World;
        Gestures = new TouchInputStream(new MouseInputStreamAdapter(w.Ticks, w.Input), () => world.Time.Time, () => screen);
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
        w.Script.Press(w.NextFrame, at);
        w.World.Step(after);
    }

    public void Hold(Vector2 at, double after)
    {
        w.Script.Move(w.NextFrame, at);
        w.World.Step(after);
    }

    public void Release(Vector2 at, double after)
    {
        w.Script.Release(w.NextFrame, at);
        w.World.Step(after);
    }

    public void Idle(double after) => w.World.Step(after);

    public void Dispose()
    {
        foreach (var s in subscriptions) s.Dispose();
    }
}
