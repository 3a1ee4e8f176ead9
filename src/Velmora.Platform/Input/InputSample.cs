using System.Numerics;

namespace Velmora.Platform.Input;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame. The input system clears it before each sample,
/// except the pointer position, which keeps its last value (a mouse that left the window stays where it was).
/// Positions are screen pixels, origin lower-left, y up: a backend whose window origin is at the top flips y.
/// Fixed capacities keep sampling allocation-free; reports beyond them are dropped.
/// </summary>
public sealed class InputSample
{
    public const int MaxTouches = 10;
    public const int MouseButtons = 3;
    public const int MaxKeyPresses = 32;
    public const int MaxCharacters = 64;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal readonly bool[] ButtonHeld = new bool[MouseButtons];
    internal readonly bool[] ButtonPressed = new bool[MouseButtons];
    internal readonly bool[] ButtonReleased = new bool[MouseButtons];
    internal readonly int[] TouchIds = new int[MaxTouches];
    internal readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    internal readonly int[] CanceledIds = new int[MaxTouches];
    internal readonly Key[] KeyPresses = new Key[MaxKeyPresses];
    internal readonly bool[] KeysHeld = new bool[KeyCount];
    internal readonly char[] Characters = new char[MaxCharacters];
    internal int TouchCount;
    internal int CanceledCount;
    internal int KeyPressCount;
    internal int CharacterCount;

    /// <summary>The frame being sampled (<c>World.Time.FrameCount</c>; the first frame is 1).</summary>
    public long Frame { get; internal set; }

    /// <summary>Pointer position in screen pixels (origin lower-left, y up).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Accelerometer reading in g, device axes. Zero unless a device or a simulation reports one.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Whether <paramref name="button"/> (0 = primary) is down at the moment of sampling.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtons) ButtonHeld[button] = held;
    }

    /// <summary>
    /// The button went down during the frame. Only needed when a press and its release can fall between two
    /// samples; otherwise the input system sees the edge from <see cref="SetMouseButton"/> alone.
    /// </summary>
    public void ReportPress(int button)
    {
        if ((uint)button < MouseButtons) ButtonPressed[button] = true;
    }

    /// <summary>The button went up during the frame (see <see cref="ReportPress"/>).</summary>
    public void ReportRelease(int button)
    {
        if ((uint)button < MouseButtons) ButtonReleased[button] = true;
    }

    /// <summary>A finger that is down now. Phases are derived by the input system from finger ids across frames.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        if (TouchCount == MaxTouches) return;
        TouchIds[TouchCount] = fingerId;
        TouchPositions[TouchCount] = position;
        TouchCount++;
    }

    /// <summary>The system took this finger away; it is reported <see cref="TouchPhase.Canceled"/> instead of ended.</summary>
    public void CancelTouch(int fingerId)
    {
        if (CanceledCount < MaxTouches) CanceledIds[CanceledCount++] = fingerId;
    }

    /// <summary>A key went down this frame.</summary>
    public void PressKey(Key key)
    {
        if (KeyPressCount < MaxKeyPresses && key != Key.None) KeyPresses[KeyPressCount++] = key;
    }

    /// <summary>Whether a key is held at the moment of sampling.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        if ((uint)key < (uint)KeyCount) KeysHeld[(int)key] = held;
    }

    /// <summary>A character typed this frame, after the keyboard layout (control characters are keys, not text).</summary>
    public void AddCharacter(char c)
    {
        if (CharacterCount < MaxCharacters && !char.IsControl(c)) Characters[CharacterCount++] = c;
    }

    /// <summary>Each character of <paramref name="text"/> in order (see <see cref="AddCharacter"/>).</summary>
    public void AddText(ReadOnlySpan<char> text)
    {
        foreach (char c in text) AddCharacter(c);
    }

    internal void Clear()
    {
        Array.Clear(ButtonHeld);
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        Array.Clear(KeysHeld);
        TouchCount = 0;
        CanceledCount = 0;
        KeyPressCount = 0;
        CharacterCount = 0;
        Acceleration = Vector3.Zero;
        ScrollDelta = Vector2.Zero;
    }

    internal bool IsCanceled(int fingerId)
    {
        for (int i = 0; i < CanceledCount; i++)
        {
            if (CanceledIds[i] == fingerId) return true;
        }

        return false;
    }

    internal int IndexOfTouch(int fingerId)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (TouchIds[i] == fingerId) return i;
        }

        return -1;
    }
}
