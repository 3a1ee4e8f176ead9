/*
 * Checks how TouchInputStream turns presses and releases into taps, swipes, four-way directions
 * and hold times. Each test records streams from a GestureRig and then plays input, one frame per
 * action. The time given to an action is the time since the previous frame, so a press lasts for
 * the sum of the times after it. Streams are normally recorded before the press, because a press
 * without a subscriber is not remembered.
 */
using System.Numerics;
using HC.Reactive.Input;
using R3;

namespace Velmora.Tests.Input;

public class TouchInputStreamTests
{
    /// <summary>
    /// The sides differ so that a swipe must be divided by width and height separately: 200 by 400
    /// pixels is the exact diagonal (0.2, 0.2).
    /// </summary>
    private static readonly Vector2 Screen = new(1000, 2000);

    /// <summary>
    /// The limit is exclusive: 0.49 s is a tap and 0.5 s is not. A tap reports the release
    /// position, not the press position.
    /// </summary>
    [Theory]
    [InlineData(0.49, true)]
    [InlineData(0.5, false)]
    [InlineData(0.75, false)]
    public void TapNeedsAPressShorterThanHalfASecond(double held, bool tapped)
    {
        using var rig = new GestureRig(Screen);
        var taps = rig.Record(rig.Gestures.TapStream);

        rig.Press(new Vector2(10, 20));
        rig.Release(new Vector2(30, 40), after: held);

        Assert.Equal(tapped ? new[] { new Vector2(30, 40) } : Array.Empty<Vector2>(), taps);
    }

    /// <summary>
    /// Each row holds the swipe as fractions of the screen and the expected direction. Null means
    /// the swipe is reported but has no direction, as for a diagonal where neither axis dominates.
    /// </summary>
    public static TheoryData<float, float, float[]?> Swipes => new()
    {
        { 0.3f, 0.1f, new[] { 1f, 0f } },
        { 0.1f, -0.3f, new[] { 0f, -1f } },
        { -0.3f, 0.05f, new[] { -1f, 0f } },
        { 0f, 0.5f, new[] { 0f, 1f } },
        { 0.2f, 0.2f, null },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void SwipeIsNormalizedAndClassifiedByItsDominantAxis(float dx, float dy, float[]? direction)
    {
        using var rig = new GestureRig(Screen);
        var swipes = rig.Record(rig.Gestures.SwipeStream);
        var directions = rig.Record(rig.Gestures.Swipe4DirectionStream);
        var taps = rig.Record(rig.Gestures.TapStream);
        // The same start on both axes keeps a diagonal swipe exactly diagonal after normalizing.
        var start = new Vector2(500, 1000);

        rig.Press(start);
        rig.Release(start + new Vector2(dx, dy) * Screen, after: 0.25);

        var swipe = Assert.Single(swipes);
        Assert.Equal(dx, swipe.X, 5);
        Assert.Equal(dy, swipe.Y, 5);
        Assert.Equal(direction == null ? Array.Empty<Vector2>() : new[] { new Vector2(direction[0], direction[1]) }, directions);
        // A swipe this quick also counts as a tap, so a listener to both streams gets both.
        Assert.Single(taps);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0.25)]   // too short a distance
    [InlineData(0.17f, 0f, 0.25)]  // the threshold itself is not enough
    [InlineData(0.5f, 0f, 0.5)]    // too slow
    public void NoSwipeForShortOrSlowPresses(float dx, float dy, double held)
    {
        using var rig = new GestureRig(Screen);
        var swipes = rig.Record(rig.Gestures.SwipeStream);
        var taps = rig.Record(rig.Gestures.TapStream);
        // Starting at zero means that subtracting the start adds no rounding, which matters for
        // the case placed exactly on the threshold.
        var start = Vector2.Zero;

        rig.Press(start);
        rig.Release(start + new Vector2(dx, dy) * Screen, after: held);

        Assert.Empty(swipes);
        // A tap has no distance condition, only the time one.
        Assert.Equal(held < TouchInputStream.MAX_TAP_TIME ? 1 : 0, taps.Count);
    }

    [Fact]
    public void APressHeldBeforeSubscribingGivesNoTapButTheNextOneDoes()
    {
        using var rig = new GestureRig(Screen);
        rig.Press(new Vector2(5, 5));
        // Subscribed after the press, so the stream has no start to match the release with. The
        // next full press works normally.
        var taps = rig.Record(rig.Gestures.TapStream);

        rig.Release(new Vector2(6, 6), after: 0.1);
        Assert.Empty(taps);

        rig.Press(new Vector2(7, 7), after: 0.1);
        rig.Release(new Vector2(8, 8), after: 0.1);
        Assert.Equal(new[] { new Vector2(8, 8) }, taps);
    }

    [Fact]
    public void AReconnectedTapStreamForgetsThePressSeenBeforeTheDisconnect()
    {
        using var rig = new GestureRig(Screen);
        var first = rig.Gestures.TapStream.Subscribe(_ => { });
        rig.Press(new Vector2(5, 5));
        // Removing the only subscriber disconnects the stream, and the stored press is lost even
        // though the finger is still down.
        first.Dispose();
        var taps = rig.Record(rig.Gestures.TapStream);

        rig.Release(new Vector2(6, 6), after: 0.1);

        Assert.Empty(taps);
    }

    [Fact]
    public void TapTimeStartsAtZeroOnThePressTickAndGrowsWhileHeld()
    {
        using var rig = new GestureRig(Screen);
        var times = rig.Record(rig.Gestures.TapTimeStream);

        rig.Press(new Vector2(1, 1));
        rig.Hold(new Vector2(1, 1), after: 0.25);
        rig.Hold(new Vector2(1, 1), after: 0.5);
        rig.Release(new Vector2(1, 1), after: 0.25);
        rig.Idle(after: 1);
        rig.Press(new Vector2(1, 1), after: 1);

        // The press tick gives 0, then 0.25, then 0.25 + 0.5 = 0.75. The release and idle frames
        // emit nothing, and the next press starts again from 0.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 0f }, times);
    }
}
