using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.UI;

/// <summary>
/// The overlay UI of a world: the enabled canvases, the window size they scale to, and the per-frame layout pass
/// that writes every rectangle's local position and lists the graphics to draw. The list runs canvas by canvas
/// (ascending <see cref="Canvas.SortingOrder"/>, ties in enabling order), and within a canvas in hierarchy order
/// (parents before children, children in sibling order), so later items are drawn on top — and hit first.
/// The pass runs at the start of the Render phase and again before pointer events are routed; an idle canvas
/// allocates nothing.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private UiDrawItem[] items = new UiDrawItem[64];
    private int count;

    public static UiSystem Of(World world) => world.GetService(static w =>
    {
        var system = new UiSystem();
        w.AddSystem(FramePhase.Render, system, order: -1000);
        return system;
    });

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The graphics of the last layout pass, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> DrawList => items.AsSpan(0, count);

    public void RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.Render) Layout();
    }

    /// <summary>Lays out every enabled canvas and rebuilds <see cref="DrawList"/>.</summary>
    public void Layout()
    {
        SortCanvases();
        count = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var obj = canvas.SceneObject;
            var state = new Inherited(canvas.CanvasToScreen, 1f, true);
            Visit(canvas, obj, ApplyGroup(obj, state), isRoot: true);
        }
    }

    /// <summary>The topmost raycast-target graphic under a screen point in the last layout, if any.</summary>
    public bool Raycast(Vector2 screenPoint, out PointerHit hit)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (!item.Raycastable || item.Graphic.IsDestroyed) continue;
            if (!Matrix4x4.Invert(item.LocalToScreen, out var toLocal)) continue;
            if (!item.Rect.Contains(Vector2.Transform(screenPoint, toLocal))) continue;
            hit = new PointerHit(item.Graphic.SceneObject, new Vector3(screenPoint, 0), new Vector3(0, 0, -1), 0f, screenPoint, item.Graphic);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>False when an enabled group at or above the object turns interaction off.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<AlphaGroup>();
            if (group is not { IsActiveAndEnabled: true }) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }

        return true;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private readonly record struct Inherited(Matrix4x4 ToScreen, float Alpha, bool Blocks);

    private void Visit(Canvas canvas, SceneObject obj, Inherited state, bool isRoot)
    {
        var rect = obj.GetComponent<UiRect>();
        var toScreen = state.ToScreen;
        var local = default(Rect);
        if (rect != null)
        {
            if (!isRoot)
            {
                rect.Apply();
                toScreen = rect.LocalMatrix() * state.ToScreen;
            }

            local = rect.Rect;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            var outline = graphic is TextLabel ? obj.GetComponent<TextOutline>() : null;
            if (outline is { IsActiveAndEnabled: false }) outline = null;
            var color = graphic.Color;
            Add(new UiDrawItem(
                graphic,
                canvas,
                local,
                toScreen,
                color.WithAlpha(color.A * state.Alpha),
                state.Alpha,
                graphic.RaycastTarget && state.Blocks,
                outline,
                outline == null ? default : outline.EffectColor.WithAlpha(outline.EffectColor.A * state.Alpha)));
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() != null) continue;
            Visit(canvas, child, ApplyGroup(child, state with { ToScreen = toScreen }), isRoot: false);
        }
    }

    private static Inherited ApplyGroup(SceneObject obj, Inherited state)
    {
        var group = obj.GetComponent<AlphaGroup>();
        if (group is not { IsActiveAndEnabled: true }) return state;
        return group.IgnoreParentGroups
            ? state with { Alpha = group.Alpha, Blocks = group.BlocksRaycasts }
            : state with { Alpha = state.Alpha * group.Alpha, Blocks = state.Blocks && group.BlocksRaycasts };
    }

    private void Add(in UiDrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    // Insertion sort: stable, and allocation-free for the handful of canvases a game has.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }
}
