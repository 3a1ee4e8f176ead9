using System.Numerics;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Reactive;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Root of one playable level template. It has no ink rules of its own: it counts the floors that are full with
/// their own colour after each finished insert, turns that into progress and completion, and once per frame tick
/// hands every floor the tilt of the environment reflection derived from the accelerometer.
/// </summary>
[StoredType("Level")]
public sealed class Level : Behaviour
{
    // Gain from high-passed acceleration (g) to angular acceleration (degrees per second²), and the velocity damping per second.
    private const float TiltGain = 10000f;
    private const float TiltDamping = 10f;

    [Stored] private PaintFloor[] paintFloors = Array.Empty<PaintFloor>();

    private readonly ReactiveProperty<float> levelPercentage = new(0f);
    private Observable<Unit> levelDoneStream = Observable.Empty<Unit>();
    private Observable<PaintFloor> insertCorrectColorStream = Observable.Empty<PaintFloor>();
    private InputSystem? input;
    private Vector3 _approxGravity;
    private Vector2 _angle;
    private Vector2 _angularVelocity;

    /// <summary>Progress 0..1; a new subscriber gets the current value, and equal values are not sent again.</summary>
    public ReadOnlyReactiveProperty<float> LevelPercentageStream => levelPercentage;

    /// <summary>Emits when progress reaches 1.</summary>
    public Observable<Unit> LevelDoneStream => levelDoneStream;

    /// <summary>A floor, each time it reports being full with its own colour.</summary>
    public Observable<PaintFloor> InsertCorrectColorStream => insertCorrectColorStream;

    public string LevelName { get; private set; } = "";

    /// <summary>Zero-based, counted over the whole play history (not wrapped to the bundle).</summary>
    public int LevelNumber { get; private set; }

    /// <summary>Floors meant to end up holding ink.</summary>
    public int ValidFloorCount { get; private set; }

    /// <summary>The last high-passed accelerometer reading.</summary>
    public Vector3 relativeAccel { get; private set; }

    /// <summary>The floors in authoring order, which is also their update order.</summary>
    public IReadOnlyList<PaintFloor> PaintFloors => paintFloors;

    /// <summary>The level maker fills the template with its floors; not used in play.</summary>
    public void SetPaintFloors(IReadOnlyList<PaintFloor> floors)
    {
        ArgumentNullException.ThrowIfNull(floors);
        paintFloors = floors.ToArray();
    }

    /// <summary>Wires progress to the dropper's finished inserts, for the lifetime of this level.</summary>
    public void Initialize(Dropper dropper, string name, int number)
    {
        ArgumentNullException.ThrowIfNull(dropper);
        Initialize(dropper.InsertInkFinishedStream, name, number);
    }

    /// <summary>The same, from the insert-finished stream alone (all the level uses of the dropper).</summary>
    public void Initialize(Observable<Unit> insertInkFinishedStream, string name, int number)
    {
        ArgumentNullException.ThrowIfNull(insertInkFinishedStream);
        insertInkFinishedStream.Subscribe(_ => UpdateProgress()).AddTo(this);
        LevelName = name;
        LevelNumber = number;
    }

    protected override void OnCreate()
    {
        input = InputSystem.Of(World);
        ValidFloorCount = paintFloors.Count(f => !f.IsOriginEmpty);
        if (ValidFloorCount == 0) Log.Warning($"{Name}: no floor is meant to hold ink, so the level cannot complete");
        levelDoneStream = levelPercentage.Where(static p => p >= 1f).Select(static _ => Unit.Default).Publish().RefCount();
        insertCorrectColorStream = paintFloors.Select(f => f.InsertCorrectColorStream).Merge().Publish().RefCount();
    }

    // Only here: sucking a correct floor empty leaves progress where it was until the next insert finishes.
    private void UpdateProgress()
    {
        // Without a valid floor the ratio has no value; progress stays 0 rather than becoming NaN on the gauge.
        if (ValidFloorCount == 0) return;
        int correct = 0;
        foreach (var floor in paintFloors)
        {
            // A floor meant to stay empty never counts: a full floor is never clear-coloured.
            if (floor.PaintAmountPercentage >= 1f && floor.IsCorrectColor) correct++;
        }

        levelPercentage.Value = (float)correct / ValidFloorCount;
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        var reading = input?.Acceleration ?? Vector3.Zero;
        var a = reading == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(reading);
        _approxGravity = Vector3.Lerp(a, _approxGravity, Math.Clamp(1f - dt, 0f, 1f));
        relativeAccel = a - _approxGravity;
        _angularVelocity += new Vector2(relativeAccel.Z * TiltGain, relativeAccel.X * TiltGain) * dt;
        // Not clamped: a frame longer than 0.1 s reverses the velocity.
        _angularVelocity *= 1f - TiltDamping * dt;
        _angle += _angularVelocity * dt;

        var envmapRotation = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(_angle.X, _angle.Y, 0f));
        foreach (var floor in paintFloors) floor.ManualUpdate(envmapRotation);
    }

    protected override void OnDestroy() => levelPercentage.Dispose();
}
