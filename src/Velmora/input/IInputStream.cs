using System.Numerics;
using R3;

namespace HC.Reactive.Input;

/// <summary>
/// A raw pointer source sampled once per frame tick. Positions are screen pixels with the origin at the
/// lower-left corner, y upward.
/// </summary>
public interface IInputStream
{
    /// <summary>The pointer position on the tick a press begins.</summary>
    Observable<Vector2> InputStartStream { get; }

    /// <summary>The pointer position on the tick a press ends.</summary>
    Observable<Vector2> InputEndStream { get; }

    /// <summary>The pointer position on every tick a press is held, its first tick included.</summary>
    Observable<Vector2> InputPositionStream { get; }
}
