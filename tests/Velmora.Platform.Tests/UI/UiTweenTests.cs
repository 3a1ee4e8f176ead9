/*
 * Runs the tween extensions for UI components over a fixed number of frames and checks the values
 * they reach. UiWorld advances 1/60 s per step, so a frame count converts directly to tween time;
 * linear easing is set where a value is read halfway.
 */
using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void FadesReachTheirEndAndShowInTheDrawList()
    {
        var ui = new UiWorld();
        var image = ui.AddGraphic<Image>("img", Vector2.Zero, new Vector2(10, 10));
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        var group = image.SceneObject.AddComponent<AlphaGroup>();
        group.Alpha = 0;
        group.FadeTo(1, 0.5f).SetEase(Ease.Linear);
        image.FadeTo(0.5f, 0.25f).SetEase(Ease.Linear);

        ui.World.StepFrames(15); // 0.25 s
        Assert.Equal(0.5f, group.Alpha, 3);
        // The image has finished at 0.5 and the group is halfway at 0.5; the draw list carries
        // their product, 0.25.
        Assert.Equal(0.25f, ui.Ui.DrawList[0].Color.A, 3);
        ui.World.StepFrames(30);
        Assert.Equal(1f, group.Alpha);
        // The group's alpha is not written into the image's own colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }

    [Fact]
    public void OutlineFadesApartFromItsLabel()
    {
        var ui = new UiWorld();
        var label = ui.AddGraphic<TextLabel>("t", Vector2.Zero, new Vector2(10, 10));
        var outline = label.SceneObject.AddComponent<TextOutline>();
        // A fade of zero length sets the alpha to 1, so the next one runs from 1 to 0 and stands
        // at 0.5 after 30 of 60 frames.
        outline.FadeTo(1, 0);
        outline.FadeTo(0, 1).SetEase(Ease.Linear);
        ui.World.StepFrames(30);
        Assert.Equal(0.5f, outline.EffectColor.A, 3);
        Assert.Equal(1f, label.Alpha);
    }

    [Fact]
    public void RelativeAnchoredMoveStopsWithTheTransformsTweens()
    {
        var ui = new UiWorld();
        var rect = ui.AddRect("fly", Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        rect.AnchoredMoveBy(new Vector2(0, 500), 2).SetEase(Ease.Linear);
        ui.World.StepFrames(60);
        // 60 of 120 frames: 100 + 500 / 2 = 350.
        Assert.Equal(new Vector2(100, 350), rect.AnchoredPosition);

        // The count of 1 shows that the anchored move is registered with the transform.
        Assert.Equal(1, rect.Transform.KillTweens());
        ui.World.StepFrames(10);
        Assert.Equal(new Vector2(100, 350), rect.AnchoredPosition);
    }

    [Fact]
    public void AnchoredAndLocalMovesOfOneWidgetAddUp()
    {
        var ui = new UiWorld();
        var rect = ui.AddRect("panel", Vector2.Zero, new Vector2(10, 10), new Vector2(1080, 0));
        rect.Transform.LocalMoveBy(new Vector3(-1080, 0, 0), 1).SetEase(Ease.Linear);
        // Ten frames beyond the one-second move, which takes the 1080 px offset back to 0.
        ui.World.StepFrames(70);
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);
        ui.World.Step();
        Assert.Equal(0f, rect.ScreenRect.X, 3);
    }

    [Fact]
    public void SliderValueTweenIsClampedByTheSlider()
    {
        var ui = new UiWorld();
        var slider = ui.AddRect("s", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Slider>();
        // 0.75 s is 45 frames, so 60 are enough to complete; the 1.03 is cut to 1 by the slider.
        var t = slider.ValueTo(1.03f, 0.75f);
        ui.World.StepFrames(60);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, slider.Value);
    }
}
