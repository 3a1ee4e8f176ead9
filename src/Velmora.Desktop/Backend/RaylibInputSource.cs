using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Input;

namespace Velmora.Desktop.Backend;

/// <summary>
/// Feeds the input model from the window: mouse (y flipped to the lower-left origin), keys, typed text, and an
/// accelerometer simulated from the arrow keys so the play field's tilt can be tried on the desktop.
/// The window library reports no real touches on the desktop (its touch point is the mouse again), so the mouse stays the mouse.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly TiltSimulator tilt = new();
    private double lastTime = -1;

    /// <summary>When set (an overlay has the focus), arrow keys stop tilting.</summary>
    public bool TiltEnabled { get; set; } = true;

    public Vector3 SimulatedAcceleration => tilt.Acceleration;

    public void Sample(InputSample sample)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        sample.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        sample.ScrollDelta = Raylib.GetMouseWheelMoveV();
        for (int b = 0; b < InputSample.MouseButtons; b++)
        {
            var button = (MouseButton)b;
            sample.SetMouseButton(b, Raylib.IsMouseButtonDown(button));
            if (Raylib.IsMouseButtonPressed(button)) sample.ReportPress(b);
            if (Raylib.IsMouseButtonReleased(button)) sample.ReportRelease(b);
        }

        foreach (var (key, code) in KeyMap.Pairs)
        {
            bool down = Raylib.IsKeyDown(code);
            sample.SetKeyHeld(key, down);
            if (Raylib.IsKeyPressed(code) || (KeyMap.Repeats(key) && Raylib.IsKeyPressedRepeat(code))) sample.PressKey(key);
        }

        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint < 0x10000)
            {
                sample.AddCharacter((char)codepoint);
            }
            else if (codepoint <= 0x10FFFF)
            {
                int v = codepoint - 0x10000;
                sample.AddCharacter((char)(0xD800 + (v >> 10)));
                sample.AddCharacter((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        double now = Raylib.GetTime();
        float dt = lastTime < 0 ? 0 : (float)Math.Min(now - lastTime, 0.25);
        lastTime = now;
        float x = 0, y = 0;
        if (TiltEnabled)
        {
            x = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1 : 0);
            y = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1 : 0);
        }

        tilt.Advance(x, y, dt);
        sample.Acceleration = tilt.Acceleration;
    }
}
