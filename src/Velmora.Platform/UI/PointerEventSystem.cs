using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;

namespace Velmora.Platform.UI;

/// <summary>
/// Routes the primary pointer (mouse button 0, or the first finger) to the components that handle it, once per frame
/// in the Input phase after sampling. A press is ray cast at its position: UI graphics first (topmost canvas and
/// widget first, raycast targets only, not under a group that lets rays through), then the 3D play field through
/// <see cref="WorldRaycaster"/>. A press on a UI widget never reaches the play field. The event goes to the hit object
/// or its nearest ancestor that takes it; a press that hit no widget and found no taker in the play field goes to
/// <see cref="FallbackTarget"/> (the play-field controller), also when it hit nothing.
/// <para>Per press: down → (after moving <see cref="DragThreshold"/> pixels from the press) begin drag, then one drag
/// per frame with movement → on release: up, click (released over the object that would take the click at the
/// press, and the press never became a drag), end drag.</para>
/// </summary>
public sealed class PointerEventSystem : IFrameSystem
{
    /// <summary>Pixels a press must travel before it becomes a drag: enough to ignore finger jitter on a tap.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly PointerEvent current = new();
    private bool pressing;
    private bool clickEligible;
    private SceneObject? clickTarget;
    private Vector2 lastPosition;
    private float dragThreshold = DefaultDragThreshold;

    public static PointerEventSystem Of(World world) => world.GetService(static w =>
    {
        var system = new PointerEventSystem();
        w.AddSystem(FramePhase.Input, system, InputSystem.PhaseOrder + 10);
        return system;
    });

    /// <summary>Distance in screen pixels; default <see cref="DefaultDragThreshold"/>.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = Math.Max(0f, value);
    }

    /// <summary>Finds play-field objects under the pointer (a camera ray cast); none = UI only.</summary>
    public IPointerRaycaster? WorldRaycaster { get; set; }

    /// <summary>Takes presses that no UI widget and no play-field object took.</summary>
    public SceneObject? FallbackTarget { get; set; }

    /// <summary>Routing on; while off no new press is taken (a running one still ends).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The live press, or none between presses.</summary>
    public PointerEvent? CurrentPress => pressing ? current : null;

    /// <summary>Layers of play-field objects that act when pressed, for the pointer's hover hint; none by default.</summary>
    public int PressableLayers { get; set; }

    /// <summary>Finds play-field objects for the hover hint; the world raycaster when unset.</summary>
    public IPointerRaycaster? HintRaycaster { get; set; }

    /// <summary>
    /// Whether a press at the pointer now would do something: a widget that takes clicks or presses, or a
    /// play-field object on <see cref="PressableLayers"/>. False while routing is off.
    /// </summary>
    public bool IsPointerOverPressable(World world)
    {
        if (!Enabled) return false;
        var ui = UiSystem.Of(world);
        ui.Layout();
        var point = InputSystem.Of(world).MousePosition;
        if (ui.Raycast(point, out var hit)) return FindUp<IPointerClickTarget>(hit.Target) != null || FindUp<IPointerDownTarget>(hit.Target) != null;
        var caster = HintRaycaster ?? WorldRaycaster;
        return caster != null && caster.Raycast(point, out hit) && hit.Target is { } target && (PressableLayers & (1 << target.Layer)) != 0;
    }

    /// <summary>Whether a raycast-target UI widget lies under the pointer now.</summary>
    public bool IsPointerOverUi(World world)
    {
        var ui = UiSystem.Of(world);
        ui.Layout();
        return ui.Raycast(InputSystem.Of(world).MousePosition, out _);
    }

    /// <summary>UI first, then the play field.</summary>
    public PointerHit Raycast(World world, Vector2 screenPoint)
    {
        if (UiSystem.Of(world).Raycast(screenPoint, out var hit)) return hit;
        if (WorldRaycaster != null && WorldRaycaster.Raycast(screenPoint, out hit)) return hit;
        return new PointerHit(null, default, default, 0f, screenPoint, null);
    }

    /// <summary>
    /// Ends the live press where the pointer last was, as a release that clicks nothing: its takers hear up and end of
    /// drag, so none is left half-way. The button still held after this starts nothing until it is pressed again.
    /// </summary>
    public void CancelPress(World world)
    {
        if (!pressing) return;
        clickEligible = false;
        Release(world, lastPosition);
    }

    public void RunPhase(World world, FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        var input = InputSystem.Of(world);
        var position = input.MousePosition;
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        if (!pressing && !down) return;

        if (down)
        {
            if (pressing) Release(world, position); // a release we never saw
            if (Enabled) Press(world, position);
        }

        if (pressing && (input.GetMouseButton(0) || down) && !up) Hold(world, position);
        if (pressing && (up || !input.GetMouseButton(0))) Release(world, position);
    }

    private void Press(World world, Vector2 position)
    {
        UiSystem.Of(world).Layout();
        var hit = Raycast(world, position);
        current.Position = position;
        current.PressPosition = position;
        current.Delta = Vector2.Zero;
        current.CurrentHit = hit;
        current.PressHit = hit;
        current.Dragging = false;
        current.PressTime = world.Time.Time;
        current.PressTarget = null;
        current.DragTarget = null;
        pressing = true;
        clickEligible = true;
        lastPosition = position;

        current.PressTarget = Send<IPointerDownTarget>(hit, static (t, e) => t.OnPointerDown(e));
        clickTarget = Find<IPointerClickTarget>(hit);
        current.PressTarget ??= clickTarget;
        current.DragTarget = Find<IDragTarget>(hit) ?? Find<IBeginDragTarget>(hit) ?? Find<IEndDragTarget>(hit);
    }

    private void Hold(World world, Vector2 position)
    {
        current.Delta = position - lastPosition;
        current.Position = position;
        bool moved = position != lastPosition;
        lastPosition = position;
        var target = current.DragTarget;
        if (target == null || target.IsDestroyed) return;

        bool starts = !current.Dragging && Vector2.DistanceSquared(position, current.PressPosition) >= dragThreshold * dragThreshold;
        if (!starts && !(current.Dragging && moved)) return;

        UiSystem.Of(world).Layout();
        current.CurrentHit = Raycast(world, position);
        if (starts)
        {
            current.Dragging = true;
            // A press that became a drag is no tap any more, even if it ends where it began.
            clickEligible = false;
            Deliver<IBeginDragTarget>(target, static (t, e) => t.OnBeginDrag(e));
            if (current.PressTarget != null && current.PressTarget != target)
            {
                // The drag takes the press away from what was pressed.
                Deliver<IPointerUpTarget>(current.PressTarget, static (t, e) => t.OnPointerUp(e));
                current.PressTarget = null;
            }
        }

        if (moved) Deliver<IDragTarget>(target, static (t, e) => t.OnDrag(e));
    }

    private void Release(World world, Vector2 position)
    {
        current.Delta = position - lastPosition;
        current.Position = position;
        lastPosition = position;
        UiSystem.Of(world).Layout();
        var hit = Raycast(world, position);
        current.CurrentHit = hit;

        if (current.PressTarget is { IsDestroyed: false } pressed)
            Deliver<IPointerUpTarget>(pressed, static (t, e) => t.OnPointerUp(e));
        if (clickEligible && clickTarget is { IsDestroyed: false } && Find<IPointerClickTarget>(hit) == clickTarget)
            Deliver<IPointerClickTarget>(clickTarget, static (t, e) => t.OnPointerClick(e));
        if (current.Dragging && current.DragTarget is { IsDestroyed: false } dragged)
            Deliver<IEndDragTarget>(dragged, static (t, e) => t.OnEndDrag(e));

        pressing = false;
        clickTarget = null;
        current.Dragging = false;
        current.PressTarget = null;
        current.DragTarget = null;
    }

    /// <summary>The object that would take <typeparamref name="T"/> for this hit: the hit object or an ancestor, else the fallback.</summary>
    private SceneObject? Find<T>(in PointerHit hit) where T : class
    {
        var found = FindUp<T>(hit.Target);
        if (found != null || hit.IsUi) return found;
        return FallbackTarget is { IsDestroyed: false } fallback ? FindUp<T>(fallback) : null;
    }

    private SceneObject? Send<T>(in PointerHit hit, Action<T, PointerEvent> call) where T : class
    {
        var target = Find<T>(hit);
        if (target != null) Deliver(target, call);
        return target;
    }

    private static SceneObject? FindUp<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (Takes<T>(t.SceneObject)) return t.SceneObject;
        }

        return null;
    }

    private static bool Takes<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && Live(components[i])) return true;
        }

        return false;
    }

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    // Every live component of the object that takes the event gets it, in component order.
    private void Deliver<T>(SceneObject target, Action<T, PointerEvent> call) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !Live(components[i])) continue;
            try { call(handler, current); }
            catch (Exception e) { Log.Exception($"{components[i]}.{typeof(T).Name}", e); }
        }
    }
}
