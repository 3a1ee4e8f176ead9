using System.Numerics;
using R3;
using Velmora.Platform.Input;

namespace HC.Reactive.Input;

/// <summary>
/// Pointer source over whichever touch is first in this frame's list, sampled once per value of a frame-tick
/// stream. No finger identity is kept, and a cancelled touch yields nothing, so its press stays open.
/// The game uses the mouse adapter instead (the input system maps the first finger to button 0).
/// </summary>
public sealed class TouchInputStreamAdapter : IInputStream
{
    /// <param name="updateStream">one value per frame tick of the component that drives sampling.</param>
    /// <param name="input">the input state the ticks sample.</param>
    public TouchInputStreamAdapter(Observable<Unit> updateStream, InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(updateStream);
        ArgumentNullException.ThrowIfNull(input);

        var firstTouch = updateStream
            .Where(_ => input.TouchCount > 0)
            .Select(_ => input.GetTouch(0));

        InputStartStream = firstTouch
            .Where(static t => t.Phase == TouchPhase.Began)
            .Select(static t => t.Position)
            .Publish().RefCount();
        InputPositionStream = firstTouch
            .Where(static t => t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            .Select(static t => t.Position)
            .Publish().RefCount();
        InputEndStream = firstTouch
            .Where(static t => t.Phase == TouchPhase.Ended)
            .Select(static t => t.Position)
            .Publish().RefCount();
    }

    public Observable<Vector2> InputStartStream { get; }

    public Observable<Vector2> InputEndStream { get; }

    public Observable<Vector2> InputPositionStream { get; }
}
