/*
 * Times World.Step on a user interface in which nothing changes between frames. Setup builds the
 * canvas tree once through the Rect helper, gives the world a NullInputSource, and runs three
 * frames before measuring starts. Frame then steps that same world, so its figures are the price
 * of an idle screen.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Bench;

/// <summary>
/// One frame of a game screen's overlay that nobody touches: a gauge with a group, a slider, digit images and
/// separators, an objective picture, outlined praise labels, buttons, pointer routing and the debug GUI attached.
/// The allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
public class IdleCanvasBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(1080, 1920);
        InputSystem.Of(world).Source = new NullInputSource();
        // The return values are dropped on purpose: asking for the two services is enough to make
        // them part of the world being stepped.
        PointerEventSystem.Of(world);
        DebugGui.Of(world);
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();

        var gauge = Rect(canvas.Transform, "gauge", new Vector2(0.5f, 1), new Vector2(600, 60));
        gauge.SceneObject.AddComponent<AlphaGroup>();
        gauge.SceneObject.AddComponent<Image>();
        var fill = Rect(gauge.Transform, "fill", Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.SceneObject.AddComponent<Image>();
        var slider = gauge.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Value = 0.4f;
        // Anchors run from 0 to 5/6 of the gauge's width in steps of 1/6. The f suffix matters:
        // integer division would put all six at 0.
        for (int i = 0; i < 6; i++) Rect(gauge.Transform, "separator", new Vector2(i / 6f, 0.5f), new Vector2(4, 60)).SceneObject.AddComponent<Image>();
        // The second digit sits 50 units left of the first, which leaves a gap of 10 between
        // images 40 wide.
        for (int i = 0; i < 2; i++) Rect(gauge.Transform, "digit", new Vector2(0, 0.5f), new Vector2(40, 60), new Vector2(-50 * i, 0)).SceneObject.AddComponent<Image>();

        var objective = Rect(canvas.Transform, "objective", new Vector2(0, 1), new Vector2(200, 200));
        objective.SceneObject.AddComponent<AlphaGroup>();
        objective.SceneObject.AddComponent<TextureImage>();
        Rect(objective.Transform, "frame", new Vector2(0.5f, 0.5f), new Vector2(220, 220)).SceneObject.AddComponent<Image>();

        for (int i = 0; i < 4; i++)
        {
            var fly = Rect(canvas.Transform, "fly", new Vector2(0.5f, 0.5f), new Vector2(400, 80));
            for (int layer = 0; layer < 3; layer++)
            {
                var label = Rect(fly.Transform, "layer", new Vector2(0.5f, 0.5f), new Vector2(400, 80)).SceneObject.AddComponent<TextLabel>();
                label.Text = "Great!";
                // Layers 0 and 1 get an outline and layer 2 stays plain, so the four groups hold
                // 12 labels and 8 outlines.
                if (layer < 2) label.SceneObject.AddComponent<TextOutline>();
            }
        }

        for (int i = 0; i < 3; i++)
        {
            var button = Rect(canvas.Transform, "button", new Vector2(1, 0), new Vector2(120, 120), new Vector2(-140 * i, 20));
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
        }

        world.StepFrames(3);
    }

    [Benchmark]
    public void Frame() => world.Step();

    /// <summary>
    /// One point serves as both anchors and the pivot, so the size does not follow the parent's,
    /// and position is the offset from that point of the parent to the same point of the rectangle.
    /// </summary>
    private UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = UiRect.Of(world.CreateObject(name, parent));
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
