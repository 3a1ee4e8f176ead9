using System.Numerics;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Game;

/// <summary>
/// A level as the game gets it: authored live, stored as a template file, instantiated and initialised with
/// a stand-in for the dropper's insert-finished stream. Floors are 1 × 1, side by side along x.
/// </summary>
internal sealed class LevelRig
{
    private readonly Subject<Unit> insertFinished = new();

    public LevelRig(double step, params (Color Origin, Color Current)[] floors)
    {
        World = new World(new FixedStepClock(step));
        InputSystem.Of(World).Source = Script;
        var authoring = World.CreateObject("level", suspended: true);
        var made = floors.Select((f, i) => Floors.Create(World, f.Origin, f.Current, new Vector3(i * 2, 0, 0), Vector2.One, authoring.Transform, $"floor {i}")).ToList();
        authoring.AddComponent<Level>().SetPaintFloors(made);
        var assets = new AssetTable().Add("Materials/Paint", Floors.BaseMaterial);
        var json = ObjectTemplate.Capture(authoring, assets).ToJson();
        World.DestroyImmediate(authoring);

        Level = ObjectTemplate.Parse(json, "level.template.json", assets).Instantiate<Level>(World);
        Level.Initialize(insertFinished.Do(onSubscribe: () => InsertFinishedSubscribers++, onDispose: () => InsertFinishedSubscribers--), "test", 3);
        World.Step();
    }

    public World World { get; }

    public ScriptedInputSource Script { get; } = new();

    public Level Level { get; }

    /// <summary>How many subscriptions the level holds on the insert-finished stream.</summary>
    public int InsertFinishedSubscribers { get; private set; }

    public PaintFloor this[int index] => Level.PaintFloors[index];

    /// <summary>What the dropper does on the tick an insert ends: the floor fills, then the insert is reported.</summary>
    public void Pour(int floor, Color color)
    {
        this[floor].InsertInk(color, 1f);
        FinishInsert();
    }

    public void FinishInsert() => insertFinished.OnNext(Unit.Default);

    public void Suck(int floor) => this[floor].SuckInk(1f);

    /// <summary>The environment rotation the level last handed to a floor, rebuilt from its shader rows.</summary>
    public Vector4[] RotationRows(int floor)
    {
        var block = this[floor].GetComponent<MeshRenderer>()!.PropertyOverrides;
        return new[] { PaintFloor.NormalRotation0_ID, PaintFloor.NormalRotation1_ID, PaintFloor.NormalRotation2_ID }.Select(block.GetVector).ToArray();
    }
}
