/*
 * Gives the UI tests a small world they can step by hand: it connects a fixed clock, a screen
 * size, a scripted pointer and a canvas, and offers helpers that add widgets and advance frames.
 * Tests queue input on Script first, then call StepUntil to play it.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

/// <summary>A headless world with a window of a given size, scripted input and one overlay canvas.</summary>
internal sealed class UiWorld
{
    public UiWorld(int width = 1080, int height = 1920, Vector2? reference = null)
    {
        // Each step lasts 1/60 s, so 60 frames make one second of tween time.
        World = new World(new FixedStepClock(1.0 / 60.0));
        Screen.Of(World).SetSize(width, height);
        InputSystem.Of(World).Source = Script;
        Canvas = World.CreateObject("canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = reference ?? new Vector2(1080, 1920);
    }

    public World World { get; }

    public ScriptedInputSource Script { get; } = new();

    public Canvas Canvas { get; }

    public UiSystem Ui => UiSystem.Of(World);

    /// <summary>A child rectangle anchored at one point, with its pivot there too unless given.</summary>
    public UiRect AddRect(string name, Vector2 anchor, Vector2 size, Vector2 position = default, Transform? parent = null, Vector2? pivot = null)
    {
        var rect = UiRect.Of(World.CreateObject(name, parent ?? Canvas.Transform));
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // With the pivot on the anchor, position is the offset between matching points: anchor
        // (0.5, 1) and position (0, -100) put the top edge 100 units below the canvas top.
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public T AddGraphic<T>(string name, Vector2 anchor, Vector2 size, Vector2 position = default, Transform? parent = null) where T : Graphic, new() =>
        AddRect(name, anchor, size, position, parent).SceneObject.AddComponent<T>();

    /// <summary>
    /// Takes an absolute frame number, not a count: after StepUntil(3), StepUntil(12) runs nine
    /// more steps, and a frame already reached runs none.
    /// </summary>
    public void StepUntil(long frame)
    {
        while (World.Time.FrameCount < frame) World.Step();
    }
}
