using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The pointer control of the dropper, used instead of its tap control when <see cref="RemoteConfig.NewDragInput"/>
/// is on: press a floor and the dropper glides there and acts; drag the dropper by hand and release it over a
/// floor to act there; drag from a floor to steer it across the table. It takes the play-field presses nothing
/// else takes (it becomes the pointer event system's fallback target) and is run by the game manager's frame tick
/// through <see cref="ManualUpdate"/>.
/// </summary>
[StoredType("InputController")]
public sealed class InputController : Behaviour, IInputController,
    IPointerDownTarget, IPointerUpTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    private const int paintFloorLayer = 1024;
    private const float dropperMoveFactor = 16f;

    // Close enough to the goal to act: the glide never quite arrives.
    private const float ArrivalDistance = 0.1f;

    private Dropper? dropper;
    private Vector3 dropperOriginToHit;
    private Camera? gameCamera;
    private bool floorDown;
    private bool dropperDown;
    private bool dropperDragging;
    private bool floorDragging;
    private Vector3 dropperGoal;
    private PaintFloor? waitingFloor;
    private PaintFloor? downActionFloor;

    /// <summary>Where the dropper glides to.</summary>
    public Vector3 DropperGoal => dropperGoal;

    /// <summary>The floor the dropper acts on as soon as it is idle and near the goal; null when none is.</summary>
    public PaintFloor? WaitingFloor => waitingFloor;

    /// <summary>Takes the dropper and camera, and routes the play field's presses through the camera to this object.</summary>
    public void Initialize(Dropper dropper, Camera gameCamera)
    {
        ArgumentNullException.ThrowIfNull(dropper);
        ArgumentNullException.ThrowIfNull(gameCamera);
        this.dropper = dropper;
        this.gameCamera = gameCamera;
        var events = PointerEventSystem.Of(World);
        events.WorldRaycaster = new CameraPhysicsRaycaster(gameCamera);
        events.FallbackTarget = SceneObject;
    }

    public void ManualUpdate(float deltaTime)
    {
        if (dropper == null) return;
        var transform = dropper.Transform;
        var d = dropperGoal - transform.Position;
        bool idle = dropper.IsEmpty || dropper.IsFull;
        // An exponential approach, so the glide looks the same at any frame rate.
        if (idle) transform.Position += d * (1f - MathF.Exp(-dropperMoveFactor * deltaTime));
        // Input is off from a level's completion until the next level is in: a pending floor must neither act on
        // the finished level (the dropper has flown off) nor carry over onto the next one.
        if (!dropper.InputEnabled) waitingFloor = null;
        if (waitingFloor == null || d.Length() >= ArrivalDistance) return;

        float fill = waitingFloor.PaintAmountPercentage;
        if (dropper.IsEmpty)
        {
            if (fill >= 1f) StartAction(suck: true);
            else if (fill <= 0f) Refuse();
        }
        else if (dropper.IsFull)
        {
            if (fill <= 0f) StartAction(suck: false);
            else if (fill >= 1f) Refuse();
        }

        // Otherwise a partly filled floor or a busy dropper: keep waiting.
    }

    private void StartAction(bool suck)
    {
        var floor = waitingFloor!;
        waitingFloor = null;
        if (suck) dropper!.StartSuckingInk(floor);
        else dropper!.StartInsertingInk(floor);
    }

    private void Refuse()
    {
        dropper!.OnFail();
        floorDown = false;
        floorDragging = false;
        waitingFloor = null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (dropper is not { InputEnabled: true }) return;
        var p = GetY0Intersection(e.Position);
        if (e.CurrentHit.Target is not { } target) return;
        if (target.GetComponent<PaintFloor>() is { } floor)
        {
            floorDown = true;
            dropperGoal = p;
            waitingFloor = floor;
            downActionFloor = floor;
        }
        else if (IsDropperCollider(target))
        {
            dropperDown = true;
        }
        else
        {
            dropperGoal = p;
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (floorDown)
        {
            floorDragging = true;
        }
        else if (dropperDown && dropper != null)
        {
            dropperOriginToHit = e.PressHit.WorldPosition - dropper.Transform.Position;
            dropperDragging = true;
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (dropperDragging)
        {
            if (gameCamera == null) return;
            var ray = gameCamera.ScreenPointToRay(e.Position);
            // Keep the grabbed point under the finger, on the level it was grabbed at.
            float h = dropperOriginToHit.Y;
            if (ray.Direction.Y == 0f) return;
            var q = ray.Origin + ray.Direction * ((h - ray.Origin.Y) / ray.Direction.Y);
            dropperGoal = q - dropperOriginToHit;
        }
        else if (floorDragging)
        {
            dropperGoal = GetY0Intersection(e.Position);
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
        Vector3 p;
        if (dropperDragging)
        {
            dropperDragging = false;
            p = dropper!.Transform.Position;
        }
        else if (floorDragging)
        {
            floorDragging = false;
            p = GetY0Intersection(e.Position);
        }
        else
        {
            downActionFloor = null;
            return;
        }

        // A drag back onto its own press floor leaves that floor as the press made it.
        var floor = FindFloor(p);
        if (floor != null && floor != downActionFloor) waitingFloor = floor;
        downActionFloor = null;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (dropperDown && !dropperDragging && dropper != null)
        {
            var floor = FindFloor(dropper.Transform.Position);
            if (floor != null && floor != downActionFloor) waitingFloor = floor;
        }

        floorDown = false;
        dropperDown = false;
    }

    private Vector3 GetY0Intersection(Vector2 screenPoint)
    {
        if (gameCamera == null) return Vector3.Zero;
        var ray = gameCamera.ScreenPointToRay(screenPoint);
        if (ray.Direction.Y == 0f)
        {
            Log.Error("ありえないことが起きた。レイのyが0だ");
            return Vector3.Zero;
        }

        return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
    }

    private PaintFloor? FindFloor(Vector3 point)
    {
        if (!Physics.Raycast(World, point + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f, paintFloorLayer)) return null;
        return hit.SceneObject?.GetComponent<PaintFloor>();
    }

    // The pipette's collider may sit on the dropper's object or on a part of its model.
    private bool IsDropperCollider(SceneObject obj) => dropper != null && obj.Transform.IsChildOf(dropper.Transform);

    protected override void OnDestroy()
    {
        var events = PointerEventSystem.Of(World);
        if (events.FallbackTarget == SceneObject) events.FallbackTarget = null;
    }
}
