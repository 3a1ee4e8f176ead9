using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Input;

/// <summary>
/// The per-frame input state of a world: mouse buttons and pointer, touches with phases, accelerometer, keys and
/// typed text. Sampled once at the start of every frame (Input phase) from <see cref="Source"/>; everything read
/// during the frame sees that one sample. Screen positions are pixels with the origin at the lower-left corner
/// and y upward. Sampling and reading allocate nothing.
/// <para>On a touch screen the first finger also drives mouse button 0 and the pointer position (while
/// <see cref="SimulateMouseWithTouches"/> is on and the source reports no mouse button), so pointer code written
/// for the mouse works unchanged.</para>
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    /// <summary>Runs before every other Input-phase system, so they read this frame's sample.</summary>
    public const int PhaseOrder = -1000;

    private readonly InputSample sample = new();
    private readonly bool[] held = new bool[InputSample.MouseButtons];
    private readonly bool[] down = new bool[InputSample.MouseButtons];
    private readonly bool[] up = new bool[InputSample.MouseButtons];
    private readonly Touch[] touches = new Touch[InputSample.MaxTouches * 2];
    private readonly int[] liveIds = new int[InputSample.MaxTouches];
    private readonly Vector2[] livePositions = new Vector2[InputSample.MaxTouches];
    private readonly bool[] keyHeld = new bool[InputSample.KeyCount];
    private readonly bool[] keyDown = new bool[InputSample.KeyCount];
    private readonly Key[] keysDown = new Key[InputSample.MaxKeyPresses];
    private readonly char[] typed = new char[InputSample.MaxCharacters];
    private int touchCount;
    private int liveCount;
    private int keysDownCount;
    private int typedCount;
    private int simulatedFinger = -1;

    public InputSystem(IInputSource? source = null) => Source = source ?? NullInputSource.Instance;

    /// <summary>The input system of <paramref name="world"/>, registered in its Input phase on first use.</summary>
    public static InputSystem Of(World world) => world.GetService(static w =>
    {
        var system = new InputSystem();
        w.AddSystem(FramePhase.Input, system, PhaseOrder);
        return system;
    });

    public IInputSource Source { get; set; }

    /// <summary>Let the first finger act as mouse button 0 when the source reports no mouse buttons. On by default.</summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>Frame count of the last sample (0 before the first).</summary>
    public long SampledFrame { get; private set; }

    /// <summary>Pointer position in screen pixels, origin lower-left, y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Accelerometer in g, device axes; zero on the desktop unless simulated.</summary>
    public Vector3 Acceleration { get; private set; }

    public int TouchCount => touchCount;

    /// <summary>This frame's touches: live fingers in the order they touched down, plus those ended or canceled this frame.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedCharacters => typed.AsSpan(0, typedCount);

    /// <summary>Keys that went down this frame, in order.</summary>
    public ReadOnlySpan<Key> KeysDown => keysDown.AsSpan(0, keysDownCount);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"{touchCount} touches this frame");
        return touches[index];
    }

    /// <summary>The button went down during this frame.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < InputSample.MouseButtons && down[button];

    /// <summary>The button is held this frame (also on the frame it went down).</summary>
    public bool GetMouseButton(int button) => (uint)button < InputSample.MouseButtons && held[button];

    /// <summary>The button went up during this frame.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < InputSample.MouseButtons && up[button];

    public bool GetKeyDown(Key key) => (uint)key < (uint)keyDown.Length && keyDown[(int)key];

    public bool GetKey(Key key) => (uint)key < (uint)keyHeld.Length && keyHeld[(int)key];

    public void RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.Input) Sample(world.Time.FrameCount);
    }

    /// <summary>Takes one sample from the source. The frame loop calls this; tests may call it directly.</summary>
    public void Sample(long frame)
    {
        sample.Clear();
        sample.Frame = frame;
        Source.Sample(sample);
        SampledFrame = frame;
        Acceleration = sample.Acceleration;
        ScrollDelta = sample.ScrollDelta;
        UpdateTouches();
        UpdateMouse();
        UpdateKeys();
    }

    private void UpdateMouse()
    {
        bool anyButton = false;
        for (int b = 0; b < InputSample.MouseButtons; b++)
        {
            anyButton |= sample.ButtonHeld[b] || sample.ButtonPressed[b] || sample.ButtonReleased[b];
        }

        var previousPosition = MousePosition;
        if (!anyButton && SimulateMouseWithTouches && (touchCount > 0 || simulatedFinger >= 0))
        {
            SimulateButtonFromTouch();
        }
        else
        {
            simulatedFinger = -1;
            MousePosition = sample.MousePosition;
            for (int b = 0; b < InputSample.MouseButtons; b++)
            {
                bool now = sample.ButtonHeld[b];
                down[b] = sample.ButtonPressed[b] || (now && !held[b]);
                up[b] = sample.ButtonReleased[b] || (!now && held[b]);
                held[b] = now;
            }
        }

        MouseDelta = MousePosition - previousPosition;
    }

    private void SimulateButtonFromTouch()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(held);
        for (int i = 0; i < touchCount; i++)
        {
            var t = touches[i];
            if (simulatedFinger < 0 && t.Phase == TouchPhase.Began)
            {
                simulatedFinger = t.FingerId;
                down[0] = true;
            }

            if (t.FingerId != simulatedFinger) continue;
            MousePosition = t.Position;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                up[0] = true;
                simulatedFinger = -1;
            }
            else
            {
                held[0] = true;
            }

            return;
        }

        // The tracked finger vanished without an end (source reset): close the press.
        if (simulatedFinger >= 0 && !down[0])
        {
            up[0] = true;
            simulatedFinger = -1;
        }
    }

    private void UpdateTouches()
    {
        touchCount = 0;
        int newLive = 0;
        // Fingers already down keep their order; then those that touched down this frame.
        for (int i = 0; i < liveCount; i++)
        {
            int id = liveIds[i];
            var last = livePositions[i];
            int at = sample.IndexOfTouch(id);
            if (sample.IsCanceled(id))
            {
                touches[touchCount++] = new Touch(id, last, Vector2.Zero, TouchPhase.Canceled);
            }
            else if (at < 0)
            {
                touches[touchCount++] = new Touch(id, last, Vector2.Zero, TouchPhase.Ended);
            }
            else
            {
                var now = sample.TouchPositions[at];
                var phase = now == last ? TouchPhase.Stationary : TouchPhase.Moved;
                touches[touchCount++] = new Touch(id, now, now - last, phase);
                liveIds[newLive] = id;
                livePositions[newLive] = now;
                newLive++;
            }
        }

        for (int i = 0; i < sample.TouchCount; i++)
        {
            int id = sample.TouchIds[i];
            // Survivors (and a finger reported twice) are already in the live list.
            if (IndexOf(liveIds, newLive, id) >= 0 || sample.IsCanceled(id)) continue;
            if (newLive == InputSample.MaxTouches) break;
            var position = sample.TouchPositions[i];
            touches[touchCount++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
            liveIds[newLive] = id;
            livePositions[newLive] = position;
            newLive++;
        }

        liveCount = newLive;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (ids[i] == id) return i;
        }

        return -1;
    }

    private void UpdateKeys()
    {
        Array.Clear(keyDown);
        keysDownCount = 0;
        for (int i = 0; i < sample.KeyPressCount; i++)
        {
            var key = sample.KeyPresses[i];
            keyDown[(int)key] = true;
            keysDown[keysDownCount++] = key;
        }

        for (int k = 0; k < keyHeld.Length; k++) keyHeld[k] = sample.KeysHeld[k] || keyDown[k];
        typedCount = sample.CharacterCount;
        Array.Copy(sample.Characters, typed, typedCount);
    }
}
