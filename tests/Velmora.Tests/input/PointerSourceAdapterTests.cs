/*
 * Checks in which frame the mouse and touch adapters report a start, a held position and an end.
 * Input is scripted by frame number in a PointerWorld, whose ticker drives the adapter once per
 * update. Most tests log the streams through Record, step the world and compare the log. Recording
 * has to begin before the frames of interest, since earlier events are not replayed.
 */
using System.Numerics;
using HC.Reactive.Input;
using R3;

namespace Velmora.Tests.Input;

public class PointerSourceAdapterTests
{
    /// <summary>
    /// All three streams write to one list with the frame number, so the order within a frame is
    /// checked too.
    /// </summary>
    private static List<string> Record(PointerWorld w, IInputStream source)
    {
        var log = new List<string>();
        source.InputStartStream.Subscribe(p => log.Add($"start {p.X},{p.Y} @{w.World.Time.FrameCount}"));
        source.InputPositionStream.Subscribe(p => log.Add($"hold {p.X},{p.Y} @{w.World.Time.FrameCount}"));
        source.InputEndStream.Subscribe(p => log.Add($"end {p.X},{p.Y} @{w.World.Time.FrameCount}"));
        return log;
    }

    [Fact]
    public void MousePressHoldAndReleaseInTickOrder()
    {
        var w = new PointerWorld();
        var log = Record(w, new MouseInputStreamAdapter(w.Ticks, w.Input));
        w.Script.Press(2, new Vector2(10, 20)).Move(3, new Vector2(11, 21)).Move(4, new Vector2(12, 22)).Release(5, new Vector2(13, 23));

        w.StepUntil(6);

        // The press frame gives both a start and a hold, while the release frame gives only an
        // end.
        Assert.Equal(new[]
        {
            "start 10,20 @2", "hold 10,20 @2",
            "hold 11,21 @3",
            "hold 12,22 @4",
            "end 13,23 @5",
        }, log);
    }

    [Fact]
    public void MouseReleaseOfAPressTheAdapterNeverSawStillEnds()
    {
        var w = new PointerWorld();
        // The press happens on frame 1, before anything subscribes. Frame 3 logs no hold although
        // the button is still down: a hold needs a start that was seen, an end does not.
        w.Script.Press(1, new Vector2(1, 1)).Release(4, new Vector2(2, 2));
        w.StepUntil(2);
        var log = Record(w, new MouseInputStreamAdapter(w.Ticks, w.Input));

        w.StepUntil(5);

        Assert.Equal(new[] { "end 2,2 @4" }, log);
    }

    [Fact]
    public void MouseStreamsAreSharedAndCompleteWithTheTicks()
    {
        var w = new PointerWorld();
        var adapter = new MouseInputStreamAdapter(w.Ticks, w.Input);
        var a = new List<Vector2>();
        var b = new List<Vector2>();
        bool completed = false;
        adapter.InputPositionStream.Subscribe(a.Add);
        adapter.InputPositionStream.Subscribe(b.Add, _ => completed = true);
        w.Script.Press(1, new Vector2(3, 4)).Release(3, new Vector2(3, 4));

        w.StepUntil(3);
        // Destroying the ticker's object completes its ticks, and that completion must pass
        // through the adapter to subscribers. The press on frame 1 and release on frame 3 leave
        // two held positions, for frames 1 and 2.
        w.World.Destroy(w.Ticker.SceneObject);
        w.World.Step();

        Assert.Equal(new[] { new Vector2(3, 4), new Vector2(3, 4) }, a);
        Assert.Equal(a, b);
        Assert.True(completed);
    }

    [Fact]
    public void TouchCancelledGivesStartAndPositionsButNoEnd()
    {
        var w = new PointerWorld();
        var log = Record(w, new TouchInputStreamAdapter(w.Ticks, w.Input));
        // Unlike the mouse, a touch reports no hold on its first frame. Frame 4 has no movement
        // and repeats 8,9, and the cancel on frame 5 gives neither a hold nor an end.
        w.Script.TouchDown(2, 7, new Vector2(5, 6)).TouchMove(3, 7, new Vector2(8, 9)).TouchCancel(5, 7);

        w.StepUntil(7);

        Assert.Equal(new[] { "start 5,6 @2", "hold 8,9 @3", "hold 8,9 @4" }, log);
    }

    [Fact]
    public void TouchReportsOnlyTheFirstFingerOfTheList()
    {
        var w = new PointerWorld();
        var log = Record(w, new TouchInputStreamAdapter(w.Ticks, w.Input));
        // The second finger lands on frame 3 behind the first, so it gives no start. On frame 4
        // the lifted finger is still reported, with its end.
        w.Script.TouchDown(2, 1, new Vector2(1, 1)).TouchDown(3, 2, new Vector2(50, 50)).TouchUp(4, 1);

        w.StepUntil(5);

        // Once the first finger is gone the second is first in the list: held, though its start was never reported.
        Assert.Equal(new[] { "start 1,1 @2", "hold 1,1 @3", "end 1,1 @4", "hold 50,50 @5" }, log);
    }
}
