using System.Numerics;
using R3;

namespace HC.Reactive.Input;

/// <summary>
/// Gesture streams derived from one pointer source. Positions are screen pixels (lower-left origin);
/// swipes are fractions of the screen's width and height.
/// </summary>
public interface ITouchInputStream
{
    Observable<Vector2> TouchStartStream { get; }

    Observable<Vector2> TouchEndStream { get; }

    Observable<Vector2> TouchPositionStream { get; }

    /// <summary>The release position of a press shorter than half a second.</summary>
    Observable<Vector2> TapStream { get; }

    /// <summary>Seconds since the latest press began, with every held position.</summary>
    Observable<float> TapTimeStream { get; }

    /// <summary>End minus start, normalized by screen size, of a quick press that travelled far enough.</summary>
    Observable<Vector2> SwipeStream { get; }

    /// <summary>A swipe's dominant axis as a unit vector: up, down, right or left.</summary>
    Observable<Vector2> Swipe4DirectionStream { get; }
}
