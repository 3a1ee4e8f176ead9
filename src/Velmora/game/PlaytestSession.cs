using System.Globalization;
using HC.Reactive.Input;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Reactive;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>What a finished playtest reports: the level, the sucks and inserts it took and the seconds played.</summary>
public sealed record PlaytestResult(string LevelName, int Moves, float Time)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level complete: {LevelName} moves={Moves} time={Time:0.00}");
}

/// <summary>
/// One level on the play field, played the way the game manager plays it, without the rest of the game around
/// it: the dropper reset and wired to the level, the control scheme chosen by <see cref="RemoteConfig.NewDragInput"/>
/// (tap control through the gesture streams, or the pointer controller run from this component's frame tick),
/// play time counted until the level reports completion. Level authors try levels with it; tests play with it headless.
/// </summary>
public sealed class PlaytestSession : Behaviour, IAutoplayTarget
{
    private readonly Subject<PlaytestResult> completed = new();

    public PlayField Field { get; private set; } = null!;

    public Level Level { get; private set; } = null!;

    public Dropper Dropper => Field.Dropper;

    public IInputController Controller { get; private set; } = new DummyInputController();

    /// <summary>True when the pointer controller drives the dropper instead of its tap control.</summary>
    public bool UsesPointerControl => Controller is InputController;

    /// <summary>Seconds of play so far (scaled game time), frozen at completion.</summary>
    public float PlayTime { get; private set; }

    /// <summary>Set once the level and its floors have started, so what they hold can be read.</summary>
    public bool IsStarted { get; private set; }

    public PlaytestResult? Result { get; private set; }

    /// <summary>The level from its start until it completes.</summary>
    public Level? PlayableLevel => IsStarted && Result == null && !IsDestroyed ? Level : null;

    /// <summary>Emits once, on the tick the level completes.</summary>
    public Observable<PlaytestResult> CompletedStream => completed;

    /// <summary>
    /// Builds the play field, puts <paramref name="levelTemplate"/> on it as level number 0 named
    /// <paramref name="levelName"/>, and turns on the control scheme the remote configuration chooses.
    /// The service hub must exist, as it does before any game scene opens.
    /// </summary>
    public static PlaytestSession Start(World world, ObjectTemplate levelTemplate, string levelName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelTemplate);
        var field = PlayField.Create(world);
        var level = field.PlaceLevel(levelTemplate, levelName, 0);
        var session = world.CreateObject("Playtest").AddComponent<PlaytestSession>();
        session.Field = field;
        session.Level = level;
        ColorSymbolOverlay.Create(world, field, () => session.IsDestroyed ? null : session.Level);
        return session;
    }

    // Wired at the start rather than when built: inside a scene file being built, the dropper and the level are
    // not created yet, so the dropper's home position and the level's streams do not exist.
    protected override void OnStart()
    {
        var dropper = Dropper;
        dropper.Initialize(TouchInputStreamFactory.Create(this));
        Level.LevelDoneStream.Subscribe(_ => Complete()).AddTo(this);
        dropper.Reset();
        if (CoreServices.Instance?.RemoteConfig?.NewDragInput == true)
        {
            var controller = SceneObject.AddComponent<InputController>();
            controller.Initialize(dropper, Field.GameCamera);
            Controller = controller;
        }

        dropper.EnableInput();
        Log.Info($"playtest {Level.LevelName}: {Level.PaintFloors.Count} floors, {(UsesPointerControl ? "pointer" : "tap")} control");
        IsStarted = true;
    }

    protected override void OnUpdate()
    {
        if (Result != null) return;
        float dt = World.Time.DeltaTime;
        PlayTime += dt;
        Controller.ManualUpdate(dt);
    }

    private void Complete()
    {
        if (Result != null) return;
        Result = new PlaytestResult(Level.LevelName, Dropper.MoveCount, PlayTime);
        Log.Info(Result.ToString());
        completed.OnNext(Result);
        completed.OnCompleted();
    }

    protected override void OnDestroy() => completed.Dispose();
}
