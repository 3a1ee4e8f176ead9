using System.Numerics;
using R3;
using Velmora.Platform.Input;

namespace HC.Reactive.Input;

/// <summary>
/// Pointer source over mouse button 0, sampled once per value of a frame-tick stream. On touch screens the
/// input system reports the first finger as button 0, so this adapter serves both. The start and end filters
/// are connected from construction on, so they run before anything subscribed later in the same tick.
/// </summary>
public sealed class MouseInputStreamAdapter : IInputStream
{
    // True from a seen press until its release; a press that began before the adapter existed yields no positions.
    private bool isInputStarted;

    // The button was held at a blocked tick: that press is someone else's (the pause screen's) up to its release.
    private bool swallowing;

    /// <param name="updateStream">one value per frame tick of the component that drives sampling.</param>
    /// <param name="input">the input state the ticks sample.</param>
    /// <param name="isBlocked">while true, ticks see no input; a press held through a blocked tick stays unseen up to
    /// and including its release.</param>
    public MouseInputStreamAdapter(Observable<Unit> updateStream, InputSystem input, Func<bool>? isBlocked = null)
    {
        ArgumentNullException.ThrowIfNull(updateStream);
        ArgumentNullException.ThrowIfNull(input);
        if (isBlocked != null)
        {
            // Judged once per tick for every filter below.
            updateStream = updateStream.Where(_ => PassesGate(input, isBlocked())).Publish().RefCount();
        }

        // Each filter subscribes to the ticks by itself and reads the position only when it passes.
        Vector2 SamplePosition(Unit _) => input.MousePosition;

        InputStartStream = updateStream
            .Where(_ => input.GetMouseButtonDown(0))
            .Select(SamplePosition)
            .Publish().RefCount();
        // Never disposed: both subscriptions end with the tick stream.
        _ = InputStartStream.Subscribe(_ => isInputStarted = true);

        InputPositionStream = updateStream
            .Where(_ => isInputStarted && input.GetMouseButton(0))
            .Select(SamplePosition)
            .Publish().RefCount();

        // The end does not look at the flag: a release whose press was never seen still ends a press.
        InputEndStream = updateStream
            .Where(_ => input.GetMouseButtonUp(0))
            .Select(SamplePosition)
            .Publish().RefCount();
        _ = InputEndStream.Subscribe(_ => isInputStarted = false);
    }

    public Observable<Vector2> InputStartStream { get; }

    public Observable<Vector2> InputEndStream { get; }

    public Observable<Vector2> InputPositionStream { get; }

    private bool PassesGate(InputSystem input, bool blocked)
    {
        if (blocked)
        {
            swallowing = input.GetMouseButton(0);
            isInputStarted = false;
            return false;
        }

        if (!swallowing) return true;
        swallowing = false;
        if (input.GetMouseButtonUp(0)) return false;
        // Down again without a release seen: that press ended unseen and this is a new one.
        if (input.GetMouseButtonDown(0) || !input.GetMouseButton(0)) return true;
        swallowing = true;
        return false;
    }
}
