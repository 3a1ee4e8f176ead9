using System.Collections;
using System.Numerics;
using HC.Reactive.Input;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;

namespace Velmora;

/// <summary>
/// The player's pipette. It carries exactly one floor's worth of ink: it sucks a full floor empty or empties
/// itself into an empty floor, never part of either, and reports each finished suck and insert. It decides
/// nothing about the level. Driven by its own tap control, or by the pointer input controller when
/// <see cref="RemoteConfig.NewDragInput"/> is on; reset by the game manager before every level.
/// </summary>
[StoredType("Dropper")]
public sealed class Dropper : Behaviour
{
    private const int tableLayer = 512;
    private const int paintFloorLayer = 1024;

    // Authored in the template; the template reader sets them.
#pragma warning disable CS0649
    [Stored] private ObjectTemplate? dropFailIndicatorTemplate;
    [Stored] private DropperContent? content;
    [Stored] private SceneObject? dropIndicator;
    [Stored] private SceneObject? dropFailIndicator;
    [Stored] private Transform? pippetAnchor;
    [Stored] private Camera? gameCamera;
    [Stored] private SkinnedMeshRenderer? rubberSkinnedMeshRenderer;
    [Stored] private float anchorOffset = 0.75f;
    [Stored] private float upDownSpeed = 3.5f;
    [Stored] private float outSpeed = 1f;
    [Stored] private float inSpeed = 1.5f;
#pragma warning restore CS0649

    private readonly Subject<Unit> insertInkFinishedSubject = new();
    private readonly Subject<Unit> suckInkFinishedSubject = new();
    private readonly Dictionary<Transform, PaintFloor?> paintFloorsCache = new();
    private Vector3 originalPosition;
    private ITouchInputStream? inputStream;
    private PaintFloor? currentPaintFloor;
    private CompositeDisposable? controlDisposables;
    private float anchor_t = 1f;
    private bool isInsertingInk;
    private bool isSuckingInk;

    public float UpDownSpeed { get => upDownSpeed; set => upDownSpeed = value; }

    public float InSpeed { get => inSpeed; set => inSpeed = value; }

    public float OutSpeed { get => outSpeed; set => outSpeed = value; }

    /// <summary>Sucks and inserts started since the last <see cref="Reset"/>, including ones cut short.</summary>
    public int MoveCount { get; private set; }

    /// <summary>The dropper's position in screen pixels, as the game camera sees it.</summary>
    public Vector2 ScreenPoint
    {
        get
        {
            if (gameCamera == null) return Vector2.Zero;
            var p = gameCamera.WorldToScreenPoint(Transform.Position);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Emits on the tick the pipette has emptied itself into a floor, after that floor's correct-colour event.</summary>
    public Observable<Unit> InsertInkFinishedStream => insertInkFinishedSubject;

    /// <summary>Emits on the tick the pipette has sucked a floor empty.</summary>
    public Observable<Unit> SuckInkFinishedStream => suckInkFinishedSubject;

    public bool IsEmpty => Content.IsEmpty && !isSuckingInk && !isInsertingInk;

    public bool IsFull => Content.IsFull && !isSuckingInk && !isInsertingInk;

    /// <summary>True from the start of a suck or insert until the pipette is back up.</summary>
    public bool IsBusy => isSuckingInk || isInsertingInk;

    /// <summary>The ink display.</summary>
    public DropperContent Content => content ?? throw new InvalidOperationException($"{Name}: the dropper has no content");

    /// <summary>The camera the tap control casts its rays through.</summary>
    public Camera? GameCamera => gameCamera;

    /// <summary>The floor of the current or last suck or insert.</summary>
    public PaintFloor? CurrentPaintFloor => currentPaintFloor;

    /// <summary>Where the dropper waits at the start of a level.</summary>
    public Vector3 RestPosition => originalPosition;

    /// <summary>The pipette's height: 1 up, 0 down on the floor.</summary>
    public float AnchorT => anchor_t;

    /// <summary>
    /// Between <see cref="EnableInput"/> and <see cref="DisableInput"/>, whichever control drives the dropper; the
    /// pointer controller takes no press and starts nothing while it is off.
    /// </summary>
    public bool InputEnabled { get; private set; }

    protected override void OnCreate() => originalPosition = Transform.Position;

    /// <summary>Keeps the gesture streams the tap control listens to; the game screen builds them.</summary>
    public void Initialize(ITouchInputStream inputStream) => this.inputStream = inputStream;

    /// <summary>Turns the tap control on, unless the pointer input controller drives the dropper.</summary>
    public void EnableInput()
    {
        InputEnabled = true;
        if (CoreServices.Instance?.RemoteConfig?.NewDragInput == true) return;
        controlDisposables?.Dispose();
        controlDisposables = new CompositeDisposable();
        if (inputStream == null) return;
        inputStream.TapStream.Where(_ => IsTapAllowed()).Subscribe(OnTap).AddTo(controlDisposables);
    }

    public void DisableInput()
    {
        InputEnabled = false;
        StopSuckSound();
        StopInsertSound();
        controlDisposables?.Dispose();
        controlDisposables = null;
    }

    /// <summary>Back to the start of a level: up, empty, at the original place, nothing remembered.</summary>
    public void Reset()
    {
        MoveCount = 0;
        dropIndicator?.SetActive(true);
        dropFailIndicator?.SetActive(false);
        SceneObject.SetActive(true);
        Enabled = true;
        Transform.Position = originalPosition;
        if (pippetAnchor != null) pippetAnchor.LocalPosition = new Vector3(anchorOffset, 0f, 0f);
        anchor_t = 1f;
        // The rubber weight and the ink colour are kept; the drained ink mesh hides the colour.
        content?.SetPercentage(0f);
        paintFloorsCache.Clear();
        currentPaintFloor = null;
        isInsertingInk = false;
        isSuckingInk = false;
    }

    public void StartSuckingInk(PaintFloor paintFloor)
    {
        ArgumentNullException.ThrowIfNull(paintFloor);
        MoveCount++;
        PlaySuckSound();
        currentPaintFloor = paintFloor;
        isSuckingInk = true;
        paintFloor.SetInkCenter(Transform.Position);
        Content.SetColor(paintFloor.CurrentPaintColor);
    }

    /// <summary>Starts emptying the pipette into <paramref name="paintFloor"/>; the ink is the colour last sucked.</summary>
    public void StartInsertingInk(PaintFloor paintFloor)
    {
        ArgumentNullException.ThrowIfNull(paintFloor);
        MoveCount++;
        PlayInsertSound();
        currentPaintFloor = paintFloor;
        isInsertingInk = true;
        paintFloor.SetInkCenter(Transform.Position);
    }

    /// <summary>Feedback for a refused action; nothing else changes.</summary>
    public void OnFail()
    {
        Vibration.VibrateFailure();
        ShowFailIndicator();
    }

    /// <summary>Flies the dropper off the field at the end of a level; deactivates it once out of sight.</summary>
    public IEnumerator AnimateOut()
    {
        StopSuckSound();
        StopInsertSound();
        dropIndicator?.SetActive(false);
        var tween = Transform.MoveYTo(10f, 0.5f).OnComplete(() => SceneObject.SetActive(false));
        yield return tween;
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        var floor = currentPaintFloor;
        if (isInsertingInk && floor != null) UpdateInsert(floor, dt);
        else if (isSuckingInk && floor != null) UpdateSuck(floor, dt);
        if (pippetAnchor != null) pippetAnchor.LocalPosition = new Vector3(anchorOffset * EaseInOutCubic(anchor_t), 0f, 0f);
    }

    private void UpdateInsert(PaintFloor floor, float dt)
    {
        var ink = Content;
        if (floor.PaintAmountPercentage >= 1f && ink.Percentage <= 0f)
        {
            anchor_t = Math.Clamp(anchor_t + dt * upDownSpeed, 0f, 1f);
            SetRubberState(1f - anchor_t);
            if (anchor_t >= 1f) isInsertingInk = false;
            return;
        }

        anchor_t = Math.Clamp(anchor_t - dt * upDownSpeed, 0f, 1f);
        if (anchor_t > 0f) return;
        floor.InsertInk(ink.CurrentColor, outSpeed * dt);
        ink.SetPercentage(1f - floor.PaintAmountPercentage);
        SetRubberState(1f - ink.Percentage);
        Vibration.VibrateLight();
        if (floor.PaintAmountPercentage < 1f) return;
        StopInsertSound();
        ink.SetPercentage(0f);
        SetRubberState(1f);
        insertInkFinishedSubject.OnNext(Unit.Default);
    }

    private void UpdateSuck(PaintFloor floor, float dt)
    {
        var ink = Content;
        if (floor.PaintAmountPercentage <= 0f && ink.Percentage >= 1f)
        {
            // The bulb stays released while rising after a suck.
            anchor_t = Math.Clamp(anchor_t + dt * upDownSpeed, 0f, 1f);
            if (anchor_t >= 1f) isSuckingInk = false;
            return;
        }

        anchor_t = Math.Clamp(anchor_t - dt * upDownSpeed, 0f, 1f);
        SetRubberState(1f - anchor_t);
        if (anchor_t > 0f) return;
        floor.SuckInk(inSpeed * dt);
        ink.SetPercentage(1f - floor.PaintAmountPercentage);
        SetRubberState(1f - ink.Percentage);
        Vibration.VibrateLight();
        if (floor.PaintAmountPercentage > 0f) return;
        StopSuckSound();
        Vibration.VibrateHeavy();
        ink.SetPercentage(1f);
        SetRubberState(0f);
        suckInkFinishedSubject.OnNext(Unit.Default);
    }

    /// <summary>The pipette's travel curve: slow off the top, fast through the middle, soft landing.</summary>
    public static float EaseInOutCubic(float t)
    {
        if (t < 0.5f) return 4f * t * t * t;
        float u = 2f - (2f * t);
        return 1f - (u * u * u / 2f);
    }

    // 0 released .. 1 fully squeezed; written only on a visible change.
    private void SetRubberState(float squeeze)
    {
        if (rubberSkinnedMeshRenderer == null) return;
        float target = squeeze * 100f;
        if (MathF.Abs(rubberSkinnedMeshRenderer.GetBlendShapeWeight(0) - target) > 0.01f)
            rubberSkinnedMeshRenderer.SetBlendShapeWeight(0, target);
    }

    private bool IsInsertDone() => currentPaintFloor != null && currentPaintFloor.PaintAmountPercentage >= 1f && Content.Percentage <= 0f;

    private bool IsSuckDone() => currentPaintFloor != null && currentPaintFloor.PaintAmountPercentage <= 0f && Content.Percentage >= 1f;

    // Taps while ink flows or the pipette descends are dropped; a rising pipette takes the next tap.
    private bool IsTapAllowed()
    {
        if (isSuckingInk) return IsSuckDone();
        if (isInsertingInk) return IsInsertDone();
        return true;
    }

    /// <summary>Lets a new action start while the pipette still rises from a finished one: it snaps up.</summary>
    private void SkipGoingUpAfterProcessingInk()
    {
        if (isInsertingInk && IsInsertDone())
        {
            StopInsertSound();
            anchor_t = 1f;
            SetRubberState(0f);
            isInsertingInk = false;
        }
        else if (isSuckingInk && IsSuckDone())
        {
            StopSuckSound();
            isSuckingInk = false;
            anchor_t = 1f;
        }
    }

    private void OnTap(Vector2 screenPoint)
    {
        if (!GetDropperWorldPositionFromRay(screenPoint, out var position)) return;
        Transform.Position = position;
        var floor = GetPaintFloor();
        if (floor == null) return;

        var ink = Content;
        if (ink.Percentage >= 1f)
        {
            SkipGoingUpAfterProcessingInk();
            if (floor.PaintAmountPercentage <= 0f) StartInsertingInk(floor);
            else OnFail();
        }
        else if (ink.Percentage <= 0f && floor.PaintAmountPercentage >= 1f)
        {
            SkipGoingUpAfterProcessingInk();
            StartSuckingInk(floor);
        }
    }

    /// <summary>Where the ray through a screen point meets the table or a floor.</summary>
    public bool GetDropperWorldPositionFromRay(Vector2 screenPoint, out Vector3 position)
    {
        position = default;
        if (gameCamera == null) return false;
        var ray = gameCamera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        if (!Physics.Raycast(World, ray, out var hit, float.PositiveInfinity, tableLayer | paintFloorLayer)) return false;
        position = hit.Point;
        return true;
    }

    /// <summary>The floor straight under the dropper, if any; each floor's component is looked up once per level.</summary>
    public PaintFloor? GetPaintFloor()
    {
        if (!Physics.Raycast(World, Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, float.PositiveInfinity, paintFloorLayer)
            || hit.Transform is not { } hitTransform)
            return null;
        if (!paintFloorsCache.TryGetValue(hitTransform, out var floor))
        {
            floor = hitTransform.GetComponent<PaintFloor>();
            paintFloorsCache[hitTransform] = floor;
        }

        return floor;
    }

    private void ShowFailIndicator()
    {
        if (dropFailIndicatorTemplate == null) return;
        // The effect pops and removes itself.
        var indicator = dropFailIndicatorTemplate.Instantiate(World, Transform.Parent);
        indicator.Transform.Position = Transform.Position;
    }

    private static void PlaySuckSound() => PlayLoop(Sound.Se.PopIn, Sound.Se.FlowIn);

    private static void StopSuckSound() => Stop(Sound.Se.PopIn, Sound.Se.FlowIn);

    private static void PlayInsertSound() => PlayLoop(Sound.Se.PopOut, Sound.Se.FlowOut);

    private static void StopInsertSound() => Stop(Sound.Se.PopOut, Sound.Se.FlowOut);

    // Read at every start and stop; None plays and stops nothing.
    private static InkSoundEffectTest InkSound => CoreServices.Instance?.RemoteConfig?.InkSoundEffect ?? InkSoundEffectTest.None;

    private static void PlayLoop(Sound.Se pop, Sound.Se flow)
    {
        switch (InkSound)
        {
            case InkSoundEffectTest.Pop: Sound.PlayLoop(pop); break;
            case InkSoundEffectTest.Flow: Sound.PlayLoop(flow); break;
        }
    }

    private static void Stop(Sound.Se pop, Sound.Se flow)
    {
        switch (InkSound)
        {
            case InkSoundEffectTest.Pop: Sound.Stop(pop); break;
            case InkSoundEffectTest.Flow: Sound.Stop(flow); break;
        }
    }

    protected override void OnDestroy()
    {
        controlDisposables?.Dispose();
        insertInkFinishedSubject.Dispose();
        suckInkFinishedSubject.Dispose();
    }
}
