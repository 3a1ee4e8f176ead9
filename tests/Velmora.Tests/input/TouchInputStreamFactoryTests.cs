using System.Numerics;
using HC.Reactive.Input;
using R3;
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
}
