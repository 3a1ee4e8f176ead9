using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Tests.Input;

/// <summary>A headless world with scripted input and a component whose frame ticks drive the pointer sources.</summary>
internal sealed class PointerWorld
{
    public PointerWorld(double step = 1.0 / 60.0)
    {
        World = new World(new FixedStepClock(step));
        Input = InputSystem.Of(World);
        Input.Source = Script;
        Ticker = World.CreateObject("ticker").AddComponent<TickSource>();
    }

    public World World { get; }

    public InputSystem Input { get; }

    public ScriptedInputSource Script { get; } = new();

    public TickSource Ticker { get; }

    public Observable<Unit> Ticks => Ticker.Ticks;

    /// <summary>The frame the next <see cref="World.Step()"/> will run.</summary>
    public long NextFrame => World.Time.FrameCount + 1;

    public void StepUntil(long frame)
    {
        while (World.Time.FrameCount < frame) World.Step();
    }

    internal sealed class TickSource : Behaviour
    {
        private readonly Subject<Unit> ticks = new();

        public Observable<Unit> Ticks => ticks;

        protected override void OnUpdate() => ticks.OnNext(Unit.Default);

        protected override void OnDestroy() => ticks.OnCompleted();
    }
}
