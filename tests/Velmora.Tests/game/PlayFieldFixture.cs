using System.Numerics;
using HC.Reactive.Input;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Templates;
using Velmora.Tests.cloud;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Game;

/// <summary>
/// The play field as the game scene builds it — camera rig, table, dropper from the packaged template — on an
/// isolated device with the service hub started, the remote switches chosen by the test, a haptics engine that
/// records what it plays, and the tap control fed by the real gesture streams over scripted mouse input.
/// Levels are built in the test: 1 × 1 floors placed on the table and stored as a template, as authored levels are.
/// </summary>
internal sealed class PlayFieldFixture : IDisposable
{
    private readonly TestDevice device;

    public PlayFieldFixture(bool newDragInput = false, InkSoundEffectTest inkSound = InkSoundEffectTest.None, double step = 1.0 / 64.0,
        string appId = DeviceSettings.ReleaseIdentifier, Action<User>? prepare = null)
    {
        device = new TestDevice(appId: appId);
        var user = Common.user;
        user.SetTestGroupCount((int)TestGroup.Count);
        user.SetTestGroup((int)TestGroup.NewDragInput, newDragInput ? "NewDragInput_on" : "NewDragInput_off");
        user.SetTestGroup((int)TestGroup.InkSoundEffect, $"InkSoundEffect_{(int)inkSound}");
        prepare?.Invoke(user);

        World = new World(new FixedStepClock(step));
        InputSystem.Of(World).Source = Script;
        Haptics = new DesktopHaptics { SupportsHaptics = true };
        Velmora.Haptics.Current = Haptics;
        Hub = CoreServices.Initialize(World, new CloudWrapper(null, new FakeCloudClient()));
        Field = PlayField.Create(World);
        Gestures = TouchInputStreamFactory.Create(Field);
        Dropper.Initialize(Gestures);
        World.Step();
    }

    public World World { get; }

    public ScriptedInputSource Script { get; } = new();

    public DesktopHaptics Haptics { get; }

    public CoreServices Hub { get; }

    public PlayField Field { get; }

    public Dropper Dropper => Field.Dropper;

    public ITouchInputStream Gestures { get; }

    public Level? Level { get; private set; }

    public TestDevice Device => device;

    /// <summary>The frame the next step runs.</summary>
    public long NextFrame => World.Time.FrameCount + 1;

    /// <summary>
    /// Places a level of one floor per entry, in rows of three across the middle of the table, resets the dropper
    /// and turns its input on, as the game manager does before play.
    /// </summary>
    public PaintFloor[] PlaceLevel(params (Color Origin, Color Current)[] floors) => PlaceLevel("test", 0, floors);

    /// <summary>The same, for a level of that name and zero-based number.</summary>
    public PaintFloor[] PlaceLevel(string name, int number, params (Color Origin, Color Current)[] floors)
    {
        var authoring = World.CreateObject("level", suspended: true);
        var made = floors.Select((f, i) => Floors.Create(World, f.Origin, f.Current, FloorCorner(i), Vector2.One, authoring.Transform, $"Floor_{i}")).ToList();
        authoring.AddComponent<Level>().SetPaintFloors(made);
        var assets = new AssetTable().Add("Materials/Paint", Floors.BaseMaterial);
        var template = ObjectTemplate.Parse(ObjectTemplate.Capture(authoring, assets).ToJson(), "test.template.json", assets);
        World.DestroyImmediate(authoring);

        Level = Field.PlaceLevel(template, name, number);
        Dropper.Reset();
        Dropper.EnableInput();
        World.Step();
        return Level.PaintFloors.ToArray();
    }

    private static Vector3 FloorCorner(int index) => new(-2.1f + (index % 3 * 1.6f), 0f, 0.4f - (index / 3 * 1.6f));

    /// <summary>Where the game camera sees the middle of a floor.</summary>
    public Vector2 ScreenPointOf(PaintFloor floor) => ScreenPointOf(floor.GetComponent<Collider>()!.Bounds.Center);

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Field.GameCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point on the bare table, away from every floor.</summary>
    public Vector2 TablePoint => ScreenPointOf(new Vector3(1.8f, -0.01f, -2.4f));

    /// <summary>A screen point whose ray meets nothing: the table fills the view, so it lies far above the top edge.</summary>
    public Vector2 NowherePoint => new(10f, Field.GameCamera.PixelHeight * 4f);

    /// <summary>A press and, one frame later, its release at the same point: a tap on the release frame.</summary>
    public void Tap(Vector2 at)
    {
        Script.Press(NextFrame, at);
        World.Step();
        Script.Release(NextFrame, at);
        World.Step();
    }

    public void Tap(PaintFloor floor) => Tap(ScreenPointOf(floor));

    public void Step(int frames = 1) => World.StepFrames(frames);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            World.Step();
        }

        throw new TimeoutException($"not done after {maxFrames} frames");
    }

    /// <summary>Steps until the dropper is idle again (its action done and the pipette back up).</summary>
    public int StepUntilIdle() => StepUntil(() => !Dropper.IsBusy && Dropper.AnchorT >= 1f);

    public void Dispose() => device.Dispose();
}
