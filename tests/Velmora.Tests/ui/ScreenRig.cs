using System.Numerics;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;
using Velmora.Tests.Game;

namespace Velmora.Tests.Ui;

/// <summary>
/// The game screen as the game scene builds it, over the play field fixture at 60 frames per second on a portrait
/// 540 × 960 window, with a game manager that loads nothing by itself: tests hand the screen the levels they make,
/// either wired to the real dropper or to a stand-in insert-finished stream they fire by hand.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public const string SceneName = "ScreenTest";
    public const double Step = 1.0 / 60.0;

    public ScreenRig(bool flyText = true, bool development = false)
    {
        Field = new PlayFieldFixture(
            step: Step,
            appId: development ? DeviceSettings.DevelopmentIdentifier : DeviceSettings.ReleaseIdentifier,
            prepare: u => u.SetTestGroup((int)TestGroup.FlyText, flyText ? "FlyText_on" : "FlyText_off"));
        Velmora.Platform.Rendering.Screen.Of(World).SetSize(540, 960);
        var loader = SceneLoader.Of(World);
        loader.Catalogue.Add(SceneName, _ =>
        {
            Manager = World.CreateObject("GameManager").AddComponent<GameManager>();
            Ui = GameScreen.Build(World, Manager, Field.Field);
            var frameRoot = World.CreateObject("PaintFrameRoot", Field.Field.LevelRoot).Transform;
            Manager.Setup(Field.Field, Ui, frameRoot, Array.Empty<ParticleSystem>(), null, ObjectiveCamera());
        });
        loader.LoadAsync(SceneName);
        World.StepFrames(2);
    }

    public PlayFieldFixture Field { get; }

    public World World => Field.World;

    public GameManager Manager { get; private set; } = null!;

    public GameUI Ui { get; private set; } = null!;

    public Subject<Unit> InsertFinished { get; } = new();

    /// <summary>Heavy haptics played so far: one per correct-floor reaction.</summary>
    public int Reactions => Field.Haptics.Played.Count(h => h == Velmora.HapticType.HeavyImpact);

    /// <summary>A level whose progress moves only when the test fires <see cref="InsertFinished"/>, announced to the screen.</summary>
    public Level ManualLevel(string name, int number, params (Color Origin, Color Current)[] floors)
    {
        var authoring = World.CreateObject("level", suspended: true);
        var made = floors.Select((f, i) => Floors.Create(World, f.Origin, f.Current, new Vector3(-2.1f + (i * 1.6f), 0f, 0.4f), Vector2.One, authoring.Transform, $"Floor_{i}")).ToList();
        authoring.AddComponent<Level>().SetPaintFloors(made);
        var assets = new AssetTable().Add("Materials/Paint", Floors.BaseMaterial);
        var template = ObjectTemplate.Parse(ObjectTemplate.Capture(authoring, assets).ToJson(), "manual.template.json", assets);
        World.DestroyImmediate(authoring);
        var level = template.Instantiate<Level>(World, Field.Field.LevelRoot);
        level.Initialize(InsertFinished, name, number);
        Ui.OnLoadLevel(level);
        return level;
    }

    /// <summary>A level on the table wired to the dropper, announced to the screen, with the dropper's input on.</summary>
    public Level DropperLevel(string name, int number, params (Color Origin, Color Current)[] floors)
    {
        Field.PlaceLevel(name, number, floors);
        var level = Field.Level!;
        Ui.OnLoadLevel(level);
        return level;
    }

    public void Run(float seconds) => World.StepFrames((int)Math.Round(seconds / Step));

    public void Dispose() => Field.Dispose();

    private TopViewObjectiveCapturer ObjectiveCamera()
    {
        var obj = World.CreateObject("ObjectiveCamera");
        var camera = obj.AddComponent<Camera>();
        camera.CullingMask = 1 << GameManager.ObjectiveLayer;
        camera.TargetTexture = new RenderTexture(64, 64, 16);
        return obj.AddComponent<TopViewObjectiveCapturer>();
    }
}
