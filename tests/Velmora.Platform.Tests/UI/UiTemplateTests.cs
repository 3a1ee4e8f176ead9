/*
 * Captures a widget tree as a JSON template, destroys the tree, builds it again from the text and
 * compares the two. The comparison runs over the UI draw list taken before and after, then over
 * slider and label values that the draw list does not show.
 */
using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void AWidgetTreeSurvivesATemplateRoundTripWithItsLookAndLayout()
    {
        // Half the canvas's reference resolution on both axes, so the compared screen rectangles
        // include a canvas scale.
        var ui = new UiWorld(540, 960);
        var gauge = ui.AddRect("gauge", new Vector2(0.5f, 1), new Vector2(400, 40), new Vector2(0, -80));
        var group = gauge.SceneObject.AddComponent<AlphaGroup>();
        group.Alpha = 0.5f;
        group.BlocksRaycasts = false;
        gauge.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.3f, 1);
        var fill = UiRect.Of(ui.World.CreateObject("fill", gauge.Transform));
        fill.Stretch();
        fill.SceneObject.AddComponent<Image>();
        var slider = gauge.SceneObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.FillRect = fill;
        slider.Value = 4;
        var label = ui.AddGraphic<TextLabel>("label", new Vector2(0, 0.5f), new Vector2(80, 40), parent: gauge.Transform);
        label.Text = "12";
        label.FontSize = 28;
        label.Alignment = TextAlignment.MiddleRight;
        label.SceneObject.AddComponent<TextOutline>().EffectDistance = new Vector2(2, -2);
        ui.World.Step();
        // Copied to an array because the later step draws again, by which time these widgets are
        // gone.
        var before = ui.Ui.DrawList.ToArray();

        var json = ObjectTemplate.Capture(gauge.SceneObject).ToJson();
        // The source has to go first, or the second draw list would hold both trees.
        ui.World.DestroyImmediate(gauge.SceneObject);
        var copy = ObjectTemplate.Parse(json, "gauge").Instantiate(ui.Canvas.Transform);
        ui.World.Step();
        var after = ui.Ui.DrawList.ToArray();

        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].Graphic.GetType(), after[i].Graphic.GetType());
            Assert.Equal(before[i].ScreenRect, after[i].ScreenRect);
            Assert.Equal(before[i].Color, after[i].Color);
            Assert.Equal(before[i].Raycastable, after[i].Raycastable);
            // For graphics without an outline both sides are null and count as equal.
            Assert.Equal(before[i].Outline?.EffectDistance, after[i].Outline?.EffectDistance);
        }

        var copied = copy.GetComponent<Slider>()!;
        Assert.Equal(4f, copied.Value);
        // The reference must point at the copy's own fill child, not at the destroyed one.
        Assert.Same(copy.Find("fill")!.GetComponent<UiRect>(), copied.FillRect);
        var text = copy.Find("label")!.GetComponent<TextLabel>()!;
        Assert.Equal(("12", 28, TextAlignment.MiddleRight), (text.Text, text.FontSize, text.Alignment));
    }
}
