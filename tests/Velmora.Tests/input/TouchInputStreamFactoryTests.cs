using System.Numerics;
using HC.Reactive.Input;
using R3;
using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Input;

public class TouchInputStreamFactoryTests
{
    private sealed class GameScreen : Behaviour
    {
    }

    private sealed class Rig
    {
        public Rig()
        {
            World = new World(new FixedStepClock(0.1));
            InputSystem.Of(World).Source = Script;
            Screen.Of(World).SetSize(2000, 1000);
            Owner = World.CreateObject("game screen").AddComponent<GameScreen>();
            Gestures = TouchInputStreamFactory.Create(Owner);
        }

        public World World { get; }

        public ScriptedInputSource Script { get; } = new();

        public GameScreen Owner { get; }

        public ITouchInputStream Gestures { get; }

        public void StepUntil(long frame)
        {
            while (World.Time.FrameCount < frame) World.Step();
        }
    }

    [Fact]
    public void MouseTapsAndSwipesFollowTheOwnersTicksClockAndScreen()
    {
        var rig = new Rig();
        var taps = new List<Vector2>();
        var directions = new List<Vector2>();
        rig.Gestures.TapStream.Subscribe(taps.Add);
        rig.Gestures.Swipe4DirectionStream.Subscribe(directions.Add);
        // Frames are 0.1 s apart: 0.3 s (a tap, and a swipe of (0.15, 0.2) on this landscape screen: up), then 0.6 s (neither).
        rig.Script.Press(2, new Vector2(100, 100)).Release(5, new Vector2(400, 300))
            .Press(7, new Vector2(100, 100)).Release(13, new Vector2(400, 300));

        rig.StepUntil(14);

        Assert.Equal(new[] { new Vector2(400, 300) }, taps);
        Assert.Equal(new[] { Vector2.UnitY }, directions);
    }

    [Fact]
    public void TheFirstFingerTapsThroughTheMouseAdapter()
    {
        var rig = new Rig();
        var taps = new List<Vector2>();
        rig.Gestures.TapStream.Subscribe(taps.Add);
        rig.Script.TouchDown(2, 4, new Vector2(50, 60)).TouchMove(3, 4, new Vector2(55, 65)).TouchUp(4, 4);

        rig.StepUntil(5);

        Assert.Equal(new[] { new Vector2(55, 65) }, taps);
    }

    [Fact]
    public void StreamsStopWhileTheOwnerIsInactiveAndCompleteWhenItIsDestroyed()
    {
        var rig = new Rig();
        var taps = new List<Vector2>();
        bool completed = false;
        rig.Gestures.TapStream.Subscribe(taps.Add, _ => completed = true);
        rig.Script.Press(2, new Vector2(1, 1)).Release(3, new Vector2(2, 2));
        rig.StepUntil(1);
        rig.Owner.SceneObject.SetActive(false);

        rig.StepUntil(4);
        Assert.Empty(taps);

        rig.World.Destroy(rig.Owner.SceneObject);
        rig.World.Step();
        Assert.True(completed);
    }

    // The game is paused before frame `pauseAt` and resumed before frame `resumeAt` (a click on Resume resumes in
    // the Input phase of its release frame, before the gestures tick). Frames are 0.1 s apart, so each press is a tap.
    [Theory]
    [InlineData(5, 9, 6, 7)]   // pressed and released on the pause screen
    [InlineData(6, 9, 5, 7)]   // pressed in play, released on the pause screen
    [InlineData(5, 8, 6, 8)]   // the click that resumes
    [InlineData(5, 7, 4, 8)]   // held through the whole pause
    public void NoPressTouchingAPauseTaps(int pauseAt, int resumeAt, int press, int release)
    {
        var rig = new Rig();
        var pause = GamePause.Of(rig.World);
        var taps = new List<Vector2>();
        rig.Gestures.TapStream.Subscribe(taps.Add);
        var before = new Vector2(10, 10);
        var touching = new Vector2(20, 20);
        var after = new Vector2(30, 30);
        rig.Script.Press(2, before).Release(3, before)
            .Press(press, touching).Release(release, touching)
            .Press(resumeAt + 2, after).Release(resumeAt + 3, after);

        for (long frame = 1; frame <= resumeAt + 4; frame++)
        {
            if (frame == pauseAt) pause.Pause();
            if (frame == resumeAt) pause.Resume();
            rig.World.Step();
        }

        Assert.Equal(new[] { before, after }, taps);
    }
}
