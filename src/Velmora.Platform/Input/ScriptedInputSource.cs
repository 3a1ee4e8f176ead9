using System.Numerics;

namespace Velmora.Platform.Input;

/// <summary>
/// Input for tests and demos: presses, moves, releases, touches, keys and text at given frames
/// (<c>World.Time.FrameCount</c>, the first frame is 1). State persists between events — a button pressed on
/// frame 3 is held until its release — and events of one frame apply in the order they were scripted.
/// Events scripted for a frame that has already been sampled apply at the next sample.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private enum Kind { Press, Move, Release, TouchDown, TouchMove, TouchUp, TouchCancel, KeyPress, KeyHold, KeyLift, Text, Accelerate, Scroll }

    private readonly record struct Step(long Frame, int Order, Kind Kind, Vector2 Position, int Id, Vector3 Vector, string? Text, Key Key);

    private readonly List<Step> steps = new();
    private readonly bool[] buttons = new bool[InputSample.MouseButtons];
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly List<int> fingerOrder = new();
    private readonly HashSet<Key> heldKeys = new();
    private int next;
    private int order;
    private bool sorted = true;

    public Vector2 Position { get; private set; }

    public Vector3 Acceleration { get; private set; }

    /// <summary>Moves the pointer to <paramref name="position"/> and presses <paramref name="button"/> there.</summary>
    public ScriptedInputSource Press(long frame, Vector2 position, int button = 0) => Add(frame, Kind.Press, position, button);

    public ScriptedInputSource Move(long frame, Vector2 position) => Add(frame, Kind.Move, position);

    /// <summary>Moves the pointer to <paramref name="position"/> and releases <paramref name="button"/> there.</summary>
    public ScriptedInputSource Release(long frame, Vector2 position, int button = 0) => Add(frame, Kind.Release, position, button);

    /// <summary>Press on <paramref name="frame"/> and release on the next frame, at one point.</summary>
    public ScriptedInputSource Click(long frame, Vector2 position, int button = 0) =>
        Press(frame, position, button).Release(frame + 1, position, button);

    /// <summary>
    /// Press at <paramref name="from"/> on <paramref name="pressFrame"/>, move in equal steps on each following frame
    /// to reach <paramref name="to"/> on <paramref name="releaseFrame"/> − 1, and release there on <paramref name="releaseFrame"/>.
    /// </summary>
    public ScriptedInputSource Drag(long pressFrame, long releaseFrame, Vector2 from, Vector2 to, int button = 0)
    {
        if (releaseFrame <= pressFrame) throw new ArgumentOutOfRangeException(nameof(releaseFrame), "release must follow the press");
        Press(pressFrame, from, button);
        long moves = releaseFrame - pressFrame - 1;
        for (long i = 1; i <= moves; i++) Move(pressFrame + i, Vector2.Lerp(from, to, (float)i / moves));
        return Release(releaseFrame, to, button);
    }

    public ScriptedInputSource TouchDown(long frame, int fingerId, Vector2 position) => Add(frame, Kind.TouchDown, position, fingerId);

    public ScriptedInputSource TouchMove(long frame, int fingerId, Vector2 position) => Add(frame, Kind.TouchMove, position, fingerId);

    /// <summary>The finger lifts; it is reported ended on this frame at its last position.</summary>
    public ScriptedInputSource TouchUp(long frame, int fingerId) => Add(frame, Kind.TouchUp, default, fingerId);

    public ScriptedInputSource TouchCancel(long frame, int fingerId) => Add(frame, Kind.TouchCancel, default, fingerId);

    /// <summary>A key goes down on this frame (and is held for that frame only).</summary>
    public ScriptedInputSource Key(long frame, Key key) => Add(frame, Kind.KeyPress, default, key: key);

    /// <summary>A key goes down on <paramref name="frame"/> and stays held until <see cref="LiftKey"/>.</summary>
    public ScriptedInputSource HoldKey(long frame, Key key) => Add(frame, Kind.KeyHold, default, key: key);

    public ScriptedInputSource LiftKey(long frame, Key key) => Add(frame, Kind.KeyLift, default, key: key);

    /// <summary>Characters typed on this frame.</summary>
    public ScriptedInputSource Type(long frame, string text) => Add(frame, Kind.Text, default, text: text);

    /// <summary>The accelerometer reads <paramref name="g"/> from this frame on.</summary>
    public ScriptedInputSource Accelerate(long frame, Vector3 g) => Add(frame, Kind.Accelerate, default, vector: g);

    public ScriptedInputSource Scroll(long frame, Vector2 delta) => Add(frame, Kind.Scroll, delta);

    public void Sample(InputSample sample)
    {
        if (!sorted) SortPending();

        while (next < steps.Count && steps[next].Frame <= sample.Frame) Apply(steps[next++], sample);

        sample.MousePosition = Position;
        sample.Acceleration = Acceleration;
        for (int b = 0; b < buttons.Length; b++) sample.SetMouseButton(b, buttons[b]);
        foreach (int id in fingerOrder) sample.AddTouch(id, fingers[id]);
        foreach (var key in heldKeys) sample.SetKeyHeld(key, true);
    }

    private void Apply(Step s, InputSample sample)
    {
        switch (s.Kind)
        {
            case Kind.Press:
                Position = s.Position;
                buttons[s.Id] = true;
                sample.ReportPress(s.Id);
                break;
            case Kind.Move:
                Position = s.Position;
                break;
            case Kind.Release:
                Position = s.Position;
                buttons[s.Id] = false;
                sample.ReportRelease(s.Id);
                break;
            case Kind.TouchDown:
                if (!fingers.ContainsKey(s.Id)) fingerOrder.Add(s.Id);
                fingers[s.Id] = s.Position;
                break;
            case Kind.TouchMove:
                if (fingers.ContainsKey(s.Id)) fingers[s.Id] = s.Position;
                break;
            case Kind.TouchUp:
                fingers.Remove(s.Id);
                fingerOrder.Remove(s.Id);
                break;
            case Kind.TouchCancel:
                if (fingers.Remove(s.Id)) sample.CancelTouch(s.Id);
                fingerOrder.Remove(s.Id);
                break;
            case Kind.KeyPress:
                sample.PressKey(s.Key);
                break;
            case Kind.KeyHold:
                heldKeys.Add(s.Key);
                sample.PressKey(s.Key);
                break;
            case Kind.KeyLift:
                heldKeys.Remove(s.Key);
                break;
            case Kind.Text:
                sample.AddText(s.Text);
                break;
            case Kind.Accelerate:
                Acceleration = s.Vector;
                break;
            case Kind.Scroll:
                sample.ScrollDelta += s.Position;
                break;
        }
    }

    private ScriptedInputSource Add(long frame, Kind kind, Vector2 position, int id = 0, Vector3 vector = default, string? text = null, Key key = Input.Key.None)
    {
        if (kind is Kind.Press or Kind.Release && (uint)id >= InputSample.MouseButtons)
            throw new ArgumentOutOfRangeException(nameof(id), id, "mouse button must be 0..2");
        var step = new Step(frame, order++, kind, position, id, vector, text, key);
        if (steps.Count > next && steps[^1].Frame > frame) sorted = false;
        steps.Add(step);
        return this;
    }

    // Steps added for frames already sampled go after the consumed ones, so they apply at the next sample.
    private void SortPending()
    {
        var pending = steps.GetRange(next, steps.Count - next);
        pending.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
        steps.RemoveRange(next, steps.Count - next);
        steps.AddRange(pending);
        sorted = true;
    }
}
