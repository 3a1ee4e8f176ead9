using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.UI;

/// <summary>
/// Immediate-mode developer widgets: every frame (Render phase, after the cameras) each registered
/// <see cref="IDebugGuiDrawer"/> calls <see cref="Label"/>, <see cref="Box"/> and <see cref="Button"/> with rectangles
/// in window pixels from the top-left corner (y down); the calls become <see cref="Items"/> for the backend to draw
/// over everything. <see cref="Button"/> returns true on the frame the pointer is released inside the rectangle it
/// was pressed in. It does not stop the press from also reaching the UI and the play field.
/// </summary>
public sealed class DebugGui : IFrameSystem
{
    private readonly List<IDebugGuiDrawer> drawers = new();
    private IDebugGuiDrawer[] pass = new IDebugGuiDrawer[8];
    private DebugGuiItem[] items = new DebugGuiItem[32];
    private int count;
    private InputSystem? input;
    private Vector2 screen;
    private Vector2 pressPoint;
    private bool pressed;

    public static DebugGui Of(World world) => world.GetService(static w =>
    {
        var gui = new DebugGui();
        w.AddSystem(FramePhase.Render, gui, order: 1000);
        return gui;
    });

    /// <summary>What the last pass drew, in call order (later on top).</summary>
    public ReadOnlySpan<DebugGuiItem> Items => items.AsSpan(0, count);

    /// <summary>Window width and height in pixels during the pass.</summary>
    public Vector2 ScreenSize => screen;

    public void Register(IDebugGuiDrawer drawer)
    {
        if (!drawers.Contains(drawer)) drawers.Add(drawer);
    }

    public void Unregister(IDebugGuiDrawer drawer) => drawers.Remove(drawer);

    public void Label(Rect rect, string text) => Add(new DebugGuiItem(DebugGuiItemKind.Label, rect, text ?? "", false));

    public void Box(Rect rect, string text = "") => Add(new DebugGuiItem(DebugGuiItemKind.Box, rect, text ?? "", false));

    /// <summary>Draws a button; true when it was clicked this frame.</summary>
    public bool Button(Rect rect, string text)
    {
        var pointer = GuiPoint(input!.MousePosition);
        bool held = input.GetMouseButton(0) && pressed && rect.Contains(pressPoint) && rect.Contains(pointer);
        Add(new DebugGuiItem(DebugGuiItemKind.Button, rect, text ?? "", held));
        return input.GetMouseButtonUp(0) && pressed && rect.Contains(pressPoint) && rect.Contains(pointer);
    }

    public void RunPhase(World world, FramePhase phase)
    {
        if (phase != FramePhase.Render) return;
        input = InputSystem.Of(world);
        var size = Screen.Of(world);
        screen = new Vector2(size.Width, size.Height);
        if (input.GetMouseButtonDown(0))
        {
            pressed = true;
            pressPoint = GuiPoint(input.MousePosition);
        }

        count = 0;
        int n = drawers.Count;
        if (pass.Length < n) pass = new IDebugGuiDrawer[Math.Max(n, pass.Length * 2)];
        drawers.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            var drawer = pass[i];
            if (drawer is Behaviour { IsActiveAndEnabled: false } || !drawers.Contains(drawer)) continue;
            try { drawer.OnDebugGui(this); }
            catch (Exception e) { Logging.Log.Exception($"{drawer}.{nameof(IDebugGuiDrawer.OnDebugGui)}", e); }
        }

        Array.Clear(pass, 0, n);
        if (!input.GetMouseButton(0)) pressed = false;
    }

    private Vector2 GuiPoint(Vector2 screenPoint) => new(screenPoint.X, screen.Y - screenPoint.Y);

    private void Add(in DebugGuiItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }
}
