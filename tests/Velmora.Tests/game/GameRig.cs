using System.Numerics;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Game;

/// <summary>
/// The whole game as the desktop starts it, headless: an isolated device, the services over a cloud client the
/// test answers, the game's scene catalogue with the launch scene opened first, scripted mouse input, and a
/// the autoplayer to play levels through the real input path.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public GameRig(TestDevice? device = null, Action<User>? prepare = null)
    {
        Device = device ?? new TestDevice();
        prepare?.Invoke(Common.user);
        World = new World(new FixedStepClock(Step));
        InputSystem.Of(World).Source = Script;
        Haptics.Current = new DesktopHaptics();
        Cloud = new FakeCloudClient();
        Hub = CoreServices.Initialize(World, new CloudWrapper(null, Cloud));
        GameScenes.AddTo(SceneLoader.Of(World).Catalogue);
    }

    public TestDevice Device { get; }

    public World World { get; }

    public ScriptedInputSource Script { get; } = new();

    public FakeCloudClient Cloud { get; }

    public CoreServices Hub { get; }

    public Launcher? Launcher { get; private set; }

    private Autoplayer? autoplayer;

    public GameScene? GameScene => SceneLoader.Of(World).GetSceneByName(GameScenes.GameSceneName)?.RootObjects
        .Select(r => r.GetComponent<GameScene>()).FirstOrDefault(s => s != null);

    public GameManager Manager => GameScene?.GameManager ?? throw new InvalidOperationException("the game scene is not loaded");

    public long NextFrame => World.Time.FrameCount + 1;

    /// <summary>Every event the cloud client was handed, as "event name(p=v,…)".</summary>
    public IEnumerable<string> Events => Cloud.Events;

    /// <summary>Opens the launch scene and steps until the launcher, past the ad SDK, has started the cloud services.</summary>
    public void OpenLaunchScene()
    {
        var scene = SceneLoader.Of(World).Open(0) ?? throw new InvalidOperationException("no launch scene");
        Launcher = scene.RootObjects.Select(r => r.GetComponent<Launcher>()).First(l => l != null);
        StepUntil(() => Cloud.Calls.Contains("check"));
    }

    /// <summary>The client's dependency check and fetch succeed with these remote values; analytics flows from here on.</summary>
    public void CloudAnswers(params (string Key, string Value)[] values)
    {
        Cloud.EndDependencyCheck(DependencyStatus.Available);
        Cloud.EndFetch(true, values);
    }

    /// <summary>Launch scene to the first playable level, with the cloud answering at once.</summary>
    public void LaunchToFirstLevel()
    {
        OpenLaunchScene();
        CloudAnswers();
        StepUntil(() => GameScene is { IsInitialized: true });
    }

    public int StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            World.Step();
        }

        throw new TimeoutException($"not done after {maxFrames} frames");
    }

    /// <summary>
    /// Lets the autoplayer play the level on the table (it then goes on with every later level) and steps until the
    /// level completes. Returns the moves of its plan.
    /// </summary>
    public int PlayCurrentLevel()
    {
        var player = autoplayer ??= Autoplayer.Attach(World, () => GameScenes.FindGameManager(World));
        var level = Manager.Level ?? throw new InvalidOperationException("no level");
        StepUntil(() => Manager.IsCompleting || player.Failure != null);
        Assert.True(player.Failure == null, $"{level.LevelName}: {player.Failure}");
        return player.Plan!.Count;
    }

    public void Tap(Vector2 at)
    {
        Script.Press(NextFrame, at);
        World.Step();
        Script.Release(NextFrame, at);
        World.Step();
    }

    /// <summary>Where a press lands on <paramref name="floor"/> itself.</summary>
    public Vector2 PointOn(PaintFloor floor) =>
        Autoplayer.TryFindScreenPoint(floor, Manager.Field.GameCamera, out var point) ? point : throw new InvalidOperationException($"{floor.Name}: no point of it can be tapped");

    public void Dispose() => Device.Dispose();
}
