/*
 * Drives an InputSystem from a ScriptedInputSource and checks what game code would see after each
 * world step. Setup joins the two to a fresh World; a test then scripts events by frame number,
 * steps the world, and reads buttons, touches, keys or text. Frames count from 1, so the first
 * Step delivers the events of frame 1. The last test leaves the world out and calls Sample
 * directly to measure allocation.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Testing;

namespace Velmora.Platform.Tests.Input;

public class InputSystemTests
{
    private static (World World, InputSystem Input, ScriptedInputSource Script) Setup()
    {
        var world = new World();
        var script = new ScriptedInputSource();
        var input = InputSystem.Of(world);
        input.Source = script;
        return (world, input, script);
    }

    /// <summary>
    /// Packs the state of button 0 into three characters for down edge, held and up edge: "DH-" on
    /// the frame of the press, "-H-" while held, "--U" on release.
    /// </summary>
    private static string Buttons(InputSystem input) =>
        $"{(input.GetMouseButtonDown(0) ? "D" : "-")}{(input.GetMouseButton(0) ? "H" : "-")}{(input.GetMouseButtonUp(0) ? "U" : "-")}";

    [Fact]
    public void MouseButtonEdgesFollowPressHoldRelease()
    {
        var (world, input, script) = Setup();
        // Frame 4 has no event, so the fourth entry repeats the held state and position of frame
        // 3.
        script.Press(2, new Vector2(10, 20)).Move(3, new Vector2(15, 25)).Release(5, new Vector2(30, 40));
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            seen.Add($"{Buttons(input)}@{input.MousePosition.X},{input.MousePosition.Y}");
        }

        Assert.Equal(new[] { "---@0,0", "DH-@10,20", "-H-@15,25", "-H-@15,25", "--U@30,40", "---@30,40" }, seen);
        // The last move came in frame 5; frame 6 has none, so the delta must have dropped back to
        // zero.
        Assert.Equal(new Vector2(0, 0), input.MouseDelta);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoSamplesStillReportBothEdges()
    {
        var (world, input, script) = Setup();
        script.Press(1, new Vector2(5, 5)).Release(1, new Vector2(5, 5));
        world.Step();
        // Both edges are reported although the button is not held at the end of the sample, so a
        // quick click is not lost.
        Assert.Equal("D-U", Buttons(input));
        world.Step();
        Assert.Equal("---", Buttons(input));
    }

    [Fact]
    public void TouchPhasesAreDerivedFromFingerIdsAcrossFrames()
    {
        var (world, input, script) = Setup();
        // A finger id seen for the first time is Began, then Moved or Stationary depending on its
        // position. A lifted or canceled finger stays in the list for one more frame at its last
        // position, and is gone the frame after.
        script.TouchDown(1, 7, new Vector2(1, 1))
            .TouchDown(2, 9, new Vector2(50, 50))
            .TouchMove(3, 7, new Vector2(4, 5))
            .TouchUp(4, 7)
            .TouchCancel(5, 9);
        var frames = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            frames.Add(string.Join(" ", input.Touches.ToArray().Select(t => $"{t.FingerId}:{t.Phase}:{t.Position.X},{t.Position.Y}")));
        }

        Assert.Equal(new[]
        {
            "7:Began:1,1",
            "7:Stationary:1,1 9:Began:50,50",
            "7:Moved:4,5 9:Stationary:50,50",
            "7:Ended:4,5 9:Stationary:50,50",
            "9:Canceled:50,50",
            "",
        }, frames);
    }

    [Fact]
    public void TouchDeltaIsTheMoveSinceTheLastFrame()
    {
        var (world, input, script) = Setup();
        script.TouchDown(1, 0, new Vector2(10, 10)).TouchMove(2, 0, new Vector2(13, 6));
        world.StepFrames(2);
        // From (10, 10) to (13, 6) is (3, -4).
        Assert.Equal(new Vector2(3, -4), input.GetTouch(0).DeltaPosition);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
    }

    [Fact]
    public void FirstFingerDrivesMouseButtonZeroUntilItLifts()
    {
        var (world, input, script) = Setup();
        // Finger 3 lifts in frame 4 while finger 4 stays down until frame 6, so frame 5 shows
        // whether the remaining finger wrongly takes over the pointer.
        script.TouchDown(1, 3, new Vector2(10, 10))
            .TouchDown(2, 4, new Vector2(90, 90))
            .TouchMove(3, 3, new Vector2(20, 20))
            .TouchUp(4, 3)
            .TouchUp(6, 4);
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            seen.Add($"{Buttons(input)}@{input.MousePosition.X}");
        }

        // The second finger never becomes the pointer: it touched down while the first one was tracked.
        Assert.Equal(new[] { "DH-@10", "-H-@10", "-H-@20", "--U@20", "---@20", "---@20" }, seen);
    }

    [Fact]
    public void CanceledFirstFingerEndsTheSimulatedPress()
    {
        var (world, input, script) = Setup();
        // A cancel must release the simulated button like a normal lift, or it would stay held.
        script.TouchDown(1, 0, new Vector2(10, 10)).TouchCancel(3, 0);
        world.StepFrames(3);
        Assert.Equal("--U", Buttons(input));
    }

    [Fact]
    public void KeysTypedTextAndAccelerometerLastOneFrameOrPersistAsScripted()
    {
        var (world, input, script) = Setup();
        // Key is down for a single frame, while HoldKey lasts until LiftKey, here from frame 1 up
        // to frame 3.
        script.Key(1, Key.Enter).Type(1, "hé\n").HoldKey(1, Key.LeftShift).LiftKey(3, Key.LeftShift)
            .Accelerate(2, new Vector3(0, -1, 0));
        world.Step();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKey(Key.Enter));
        Assert.Equal("hé", input.TypedCharacters.ToString()); // control characters arrive as keys, not text
        Assert.Equal(Vector3.Zero, input.Acceleration);
        world.Step();
        Assert.False(input.GetKeyDown(Key.Enter));
        // A held key reports its down edge only in the first frame, though GetKey stays true.
        Assert.False(input.GetKeyDown(Key.LeftShift));
        Assert.True(input.GetKey(Key.LeftShift));
        // Typed text is cleared each frame, whereas acceleration keeps its last value until a new
        // one arrives.
        Assert.Equal(0, input.TypedCharacters.Length);
        Assert.Equal(new Vector3(0, -1, 0), input.Acceleration);
        world.Step();
        Assert.False(input.GetKey(Key.LeftShift));
        Assert.Equal(new Vector3(0, -1, 0), input.Acceleration);
    }

    [Fact]
    public void EventsScriptedForAFramePastAreAppliedAtTheNextSample()
    {
        var (world, input, script) = Setup();
        world.StepFrames(3);
        // Three frames have already run, so the event for frame 1 is late; it must be applied in
        // frame 4 and not dropped.
        script.Press(1, new Vector2(1, 2));
        world.Step();
        Assert.True(input.GetMouseButtonDown(0));
    }

    /// <summary>
    /// Alternates buttons and adds the second touch on odd frames only, so edges, new touches and
    /// ended touches keep occurring while allocation is measured.
    /// </summary>
    private sealed class BusySource : IInputSource
    {
        public void Sample(InputSample sample)
        {
            bool odd = (sample.Frame & 1) == 1;
            sample.MousePosition = new Vector2(sample.Frame, 3);
            sample.SetMouseButton(0, odd);
            sample.SetMouseButton(1, !odd);
            sample.AddTouch(1, new Vector2(sample.Frame, 0));
            if (odd) sample.AddTouch(2, new Vector2(5, 5));
            sample.PressKey(Key.A);
            sample.AddText("ab");
            sample.Acceleration = Vector3.UnitY;
        }
    }

    [Fact]
    public void SamplingAllocatesNothingPerFrame()
    {
        var input = new InputSystem(new BusySource());
        // Ten warm-up samples let one-time allocations happen before the probe starts.
        for (int i = 1; i <= 10; i++) input.Sample(i);
        // Numbering continues where the warm-up stopped, so the probe covers frames 11 to 1000.
        int frame = 10;
        AllocationProbe.AssertNone(() =>
        {
            for (int i = 0; i < 990; i++)
            {
                input.Sample(++frame);
                _ = input.Touches;
                _ = input.TypedCharacters;
            }
        });
    }
}
