using System.Numerics;
using R3;

namespace HC.Reactive.Input;

/// <summary>
/// Taps, hold time and swipes derived declaratively from one pointer source. Nothing runs until a consumer
/// subscribes; the shared streams connect on their first subscriber and forget the latest press when the
/// last one leaves, so a press already held when a consumer arrives yields neither tap nor swipe.
/// Time stamps are the game clock as of the start of the tick.
/// </summary>
public sealed class TouchInputStream : ITouchInputStream
{
    public const float MAX_TAP_TIME = 0.5f;
    public const float MAX_SWIPE_TIME = 0.5f;
    public const float MIN_SWIPE_NORMALIZED_DISTANCE = 0.17f;

    private readonly Observable<Vector2> touchStartStream;
    private readonly Observable<Vector2> touchEndStream;
    private readonly Observable<Vector2> touchPositionStream;
    private readonly Observable<Vector2> tapStream;
    private readonly Observable<float> tapTimeStream;
    private readonly Observable<Vector2> swipeStream;
    private readonly Observable<Vector2> swipe4DirectionStream;

    /// <param name="inputStream">the pointer source.</param>
    /// <param name="clock">the game clock in seconds.</param>
    /// <param name="screenSize">the screen's width and height in pixels, read when a swipe is evaluated.</param>
    public TouchInputStream(IInputStream inputStream, Func<double> clock, Func<Vector2> screenSize)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(screenSize);

        touchStartStream = inputStream.InputStartStream;
        touchPositionStream = inputStream.InputPositionStream;
        touchEndStream = inputStream.InputEndStream;

        var stampedStart = touchStartStream.Select(p => new StampedPosition(p, clock()));
        var stampedEnd = touchEndStream.Select(p => new StampedPosition(p, clock()));

        // One pairing for taps and swipes alike: an end meets the latest start this connection has seen.
        var pressPairs = stampedEnd
            .WithLatestFrom(stampedStart, static (end, start) => new Press(start, end))
            .Publish().RefCount();

        tapStream = pressPairs
            .Where(static p => p.Duration < MAX_TAP_TIME)
            .Select(static p => p.End.Position)
            .Publish().RefCount();

        // Deliberately not shared: each subscriber pairs positions with the starts it has seen itself.
        tapTimeStream = touchPositionStream
            .Select(_ => clock())
            .WithLatestFrom(stampedStart, static (now, start) => (float)(now - start.Time));

        Vector2 CalculateNormalizedVector(Vector2 pixels)
        {
            var size = screenSize();
            return new Vector2(pixels.X / size.X, pixels.Y / size.Y);
        }

        var swipeCandidates = pressPairs
            .Where(static p => p.Duration < MAX_SWIPE_TIME)
            .Select(p => CalculateNormalizedVector(p.End.Position) - CalculateNormalizedVector(p.Start.Position));

        swipeStream = swipeCandidates
            .Where(static v => v.Length() > MIN_SWIPE_NORMALIZED_DISTANCE)
            .Publish().RefCount();

        var vertical = swipeStream.Where(static s => MathF.Abs(s.Y) > MathF.Abs(s.X));
        var horizontal = swipeStream.Where(static s => MathF.Abs(s.X) > MathF.Abs(s.Y));
        var up = vertical.Where(static s => s.Y > 0).Select(static _ => Vector2.UnitY);
        var down = vertical.Where(static s => s.Y < 0).Select(static _ => -Vector2.UnitY);
        var right = horizontal.Where(static s => s.X > 0).Select(static _ => Vector2.UnitX);
        var left = horizontal.Where(static s => s.X < 0).Select(static _ => -Vector2.UnitX);
        swipe4DirectionStream = Observable.Merge(up, down, right, left).Publish().RefCount();
    }

    public Observable<Vector2> TouchStartStream => touchStartStream;

    public Observable<Vector2> TouchEndStream => touchEndStream;

    public Observable<Vector2> TouchPositionStream => touchPositionStream;

    public Observable<Vector2> TapStream => tapStream;

    public Observable<float> TapTimeStream => tapTimeStream;

    public Observable<Vector2> SwipeStream => swipeStream;

    public Observable<Vector2> Swipe4DirectionStream => swipe4DirectionStream;

    private readonly record struct StampedPosition(Vector2 Position, double Time);

    private readonly record struct Press(StampedPosition Start, StampedPosition End)
    {
        public double Duration => End.Time - Start.Time;
    }
}
