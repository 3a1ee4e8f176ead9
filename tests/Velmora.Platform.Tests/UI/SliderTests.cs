/*
 * Checks how a slider clamps its value, sizes its fill rectangle, notifies listeners and follows
 * the pointer. Gauge builds a 400 px bar with a stretched fill child; tests set values directly or
 * script the pointer, then read the slider, the listener's list and, after a step, the fill's
 * screen rectangle.
 */
using System.Numerics;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class SliderTests
{
    private static (UiWorld Ui, Slider Slider, UiRect Fill) Gauge(float min = 0, float max = 1)
    {
        var ui = new UiWorld();
        // A 400 × 40 bar centred on the canvas: x 340..740.
        var bar = ui.AddRect("bar", new Vector2(0.5f, 0.5f), new Vector2(400, 40), pivot: new Vector2(0.5f, 0.5f));
        bar.SceneObject.AddComponent<Image>();
        var fill = UiRect.Of(ui.World.CreateObject("fill", bar.Transform));
        fill.Stretch();
        fill.SceneObject.AddComponent<Image>();
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        return (ui, slider, fill);
    }

    /// <summary>
    /// NaN falls to the minimum, and the empty range 5..5 gives a normalized value of 0 instead of
    /// a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.03f, 1f, 1f)]
    [InlineData(0f, 1f, -2f, 0f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f, 0f)]
    [InlineData(10f, 20f, 15f, 15f, 0.5f)]
    [InlineData(10f, 20f, 25f, 20f, 1f)]
    [InlineData(10f, 20f, 0f, 10f, 0f)]
    [InlineData(5f, 5f, 7f, 5f, 0f)]
    public void ValueIsClampedToTheAuthoredRangeAndDrivesTheFill(float min, float max, float set, float value, float normalized)
    {
        var (ui, slider, fill) = Gauge(min, max);
        slider.Value = set;
        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(normalized, slider.NormalizedValue, 5);
        Assert.Equal(new Vector2(0, 0), fill.AnchorMin);
        Assert.Equal(normalized, fill.AnchorMax.X, 5);
        ui.World.Step();
        Assert.Equal(340, fill.ScreenRect.X, 3);
        Assert.Equal(400 * normalized, fill.ScreenRect.Width, 3);
    }

    [Fact]
    public void NarrowingTheRangeClampsTheCurrentValueAndTellsListeners()
    {
        // The repeated 80 is silent, narrowing the range to 50 notifies, the 10 is set without
        // notice, and 12.6 is rounded to 13.
        var (_, slider, _) = Gauge(0, 100);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        slider.Value = 80;
        slider.Value = 80;
        slider.MaxValue = 50;
        slider.SetValueWithoutNotify(10);
        slider.WholeNumbers = true;
        slider.Value = 12.6f;
        Assert.Equal(new[] { 80f, 50f, 13f }, seen);
    }

    [Fact]
    public void PressingAndDraggingAnInteractableSliderSetsTheValueFromThePointer()
    {
        var (ui, slider, _) = Gauge();
        // Called for its effect: it brings the pointer system into this world.
        PointerEventSystem.Of(ui.World);
        // The bar starts at x 340, so 440 gives 100 / 400 = 0.25 and 640 gives 0.75; 900 lies past
        // the end and clamps to 1.
        ui.Script.Press(2, new Vector2(440, 960)).Move(3, new Vector2(640, 960)).Move(4, new Vector2(900, 960)).Release(5, new Vector2(900, 960));
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        ui.StepUntil(6);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen);

        slider.Interactable = false;
        // An interactable slider would drop to 0 at this left edge.
        ui.Script.Click(8, new Vector2(340, 960));
        ui.StepUntil(10);
        Assert.Equal(1f, slider.Value);
    }
}
