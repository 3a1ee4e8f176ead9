using Velmora.Platform.Logging;

namespace Velmora.Platform.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween. Its own ease defaults to Linear
/// (nested tweens keep theirs). Tweens put into a sequence are driven by it alone. Without a target of its
/// own, a sequence takes the target of the first tween put into it, so killing that target's tweens, or
/// destroying it, ends the sequence. Callbacks fire when the playhead passes them going forwards; a nested
/// tween whose target is destroyed is dropped and the rest plays on. Endless loops inside a sequence
/// play once.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private double lastAppendAt;
    private double playhead = -1;
    private int playheadLoop;

    internal Sequence()
        : base(0f)
    {
        Ease = Ease.Linear;
    }

    private readonly record struct Item(double At, Tween? Tween, Action? Callback);

    public int Count => items.Count;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween, updateAppend: true);

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended item, so both play together.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendAt, tween, updateAppend: false);

    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, updateAppend: false);

    public Sequence AppendInterval(float seconds)
    {
        lastAppendAt = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        items.Add(new Item(Math.Max(0, atSeconds), null, callback));
        return this;
    }

    private Sequence Insert(double at, Tween tween, bool updateAppend)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null) throw new InvalidOperationException($"{tween} is already in a sequence");
        if (tween.IsStarted || !tween.IsActive) throw new InvalidOperationException($"{tween} has already played; put tweens into a sequence before they run");
        if (tween.Loops < 0)
        {
            Log.Warning($"sequence: {tween} loops forever; inside a sequence it plays once");
            tween.Loops = 1;
        }

        tween.Parent = this;
        Target ??= tween.Target;
        at = Math.Max(0, at);
        items.Add(new Item(at, tween, null));
        if (updateAppend) lastAppendAt = at;
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    protected override void CaptureStart()
    {
        playhead = -1;
        playheadLoop = 0;
    }

    protected override void Apply(float eased, int loop)
    {
        double target = eased * (double)Duration;
        if (loop != playheadLoop)
        {
            // Finish the old loop in its own direction before entering the new one.
            bool oldBackwards = LoopType == LoopType.Yoyo && playheadLoop % 2 == 1;
            MoveTo(oldBackwards ? 0 : Duration);
            if (LoopType == LoopType.Restart) MoveTo(0, rewind: true);
            playheadLoop = loop;
        }

        MoveTo(target);
    }

    private void MoveTo(double target, bool rewind = false)
    {
        if (rewind || target < playhead) Backward(target);
        else Forward(target);
        playhead = target;
    }

    private void Forward(double target)
    {
        for (int i = 0; i < items.Count && IsActive; i++)
        {
            var item = items[i];
            if (item.Callback != null)
            {
                if (item.At > playhead && item.At <= target) Invoke(item.Callback, "callback");
                continue;
            }

            var t = item.Tween!;
            if (t.IsKilled) continue;
            if (t.TargetGone) { t.Expire(); continue; }
            double local = target - item.At;
            // Not reached yet: it still stands at its start (or never started).
            if (local < 0) continue;
            if (t.IsComplete && local >= t.FullDuration) continue;
            t.Goto(local);
        }
    }

    private void Backward(double target)
    {
        for (int i = items.Count - 1; i >= 0 && IsActive; i--)
        {
            var t = items[i].Tween;
            // Skip what the playhead had not reached: it is already at its start.
            if (t == null || t.IsKilled || !t.IsStarted || items[i].At > playhead) continue;
            if (t.TargetGone) { t.Expire(); continue; }
            double local = target - items[i].At;
            if (t.IsComplete && local >= t.FullDuration) continue;
            t.Goto(local);
        }
    }
}
