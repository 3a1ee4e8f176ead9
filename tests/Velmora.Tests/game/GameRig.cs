using System.Numerics;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Game;

/// <summary>
/// The whole game as the desktop starts it, headless: an isolated device, the services over a cloud client the
/// test answers, the game's scene catalogue with the launch scene opened first, scripted mouse input, and a
/// player that solves the level on the table and taps its moves in.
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
    /// Solves the level on the table and taps every move in, waiting for the dropper after each. Returns the moves
    /// tapped. The level completes on the last insert.
    /// </summary>
    public int PlayCurrentLevel()
    {
        var level = Manager.Level ?? throw new InvalidOperationException("no level");
        var dropper = Manager.Dropper;
        var floors = level.PaintFloors;
        var ids = new List<Color>();
        int Id(Color c)
        {
            if (c == Color.Clear) return LevelSolver.Empty;
            int i = ids.FindIndex(x => x == c);
            if (i >= 0) return i;
            ids.Add(c);
            return ids.Count - 1;
        }

        var origin = floors.Select(f => Id(f.OriginPaintColor)).ToArray();
        var current = floors.Select(f => f.IsEmpty ? LevelSolver.Empty : Id(f.CurrentPaintColor)).ToArray();
        var plan = LevelSolver.Solve(origin, current) ?? throw new InvalidOperationException($"{level.LevelName} cannot be solved");
        foreach (var move in plan)
        {
            StepUntil(() => !dropper.IsBusy && dropper.AnchorT >= 1f);
            Tap(PointOn(floors[move.Floor]));
            Assert.True(dropper.IsBusy, $"{level.LevelName}: the tap on floor {move.Floor} started nothing");
        }

        return plan.Count;
    }

    public void Tap(Vector2 at)
    {
        Script.Press(NextFrame, at);
        World.Step();
        Script.Release(NextFrame, at);
        World.Step();
    }

    /// <summary>A screen point whose ray meets <paramref name="floor"/> itself, not a floor inside or around it.</summary>
    public Vector2 PointOn(PaintFloor floor)
    {
        var camera = Manager.Dropper.GameCamera!;
        var collider = floor.GetComponent<MeshCollider>()!;
        var mesh = collider.SharedMesh!;
        var matrix = floor.Transform.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var centre = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
            var p = camera.WorldToScreenPoint(Vector3.Transform(centre, matrix));
            var screen = new Vector2(p.X, p.Y);
            var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
            if (Physics.Raycast(World, ray, out var hit, float.PositiveInfinity, LayerMask.Of(10)) && hit.Transform == floor.Transform) return screen;
        }

        throw new InvalidOperationException($"{floor.Name}: no point of it can be tapped");
    }

    public void Dispose() => Device.Dispose();
}
