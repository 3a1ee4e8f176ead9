using Velmora.Platform.UI;
using Velmora.Tests.Game;

namespace Velmora.Tests.Ui;

/// <summary>The game screen inside the whole game, from launch through one level's completion into the next.</summary>
public sealed class GameScreenFlowTests
{
    [Fact]
    public void A_finished_level_gets_its_banner_and_slides_out_and_the_next_level_fades_in_after_the_slide()
    {
        using var rig = new GameRig();
        rig.LaunchToFirstLevel();
        var manager = rig.Manager;
        var ui = rig.World.FindObject("GameUI")!.GetComponent<GameUI>()!;
        Assert.Same(manager, ui.GameManager);
        var gaugeGroup = ui.LevelGauge!.GetComponent<AlphaGroup>()!;
        rig.StepUntil(() => gaugeGroup.Alpha >= 1f);
        Assert.True(ui.TapTutorial1!.SceneObject.ActiveSelf);     // level 1 teaches

        rig.PlayCurrentLevel();
        rig.StepUntil(() => ui.LevelGauge.Value >= 1f);
        // The second hand fades out over a second after the first insert.
        rig.StepUntil(() => !ui.TapTutorial1.SceneObject.ActiveSelf && !ui.TapTutorial2!.SceneObject.ActiveSelf, maxFrames: 70);

        rig.StepUntil(() => ui.LevelCompleteText!.SceneObject.ActiveSelf);
        Assert.False(ui.LevelGauge.SceneObject.ActiveSelf);
        rig.StepUntil(() => ui.IsTransitioning);
        rig.StepUntil(() => ui.MiddleTransitionImage!.SceneObject.ActiveSelf);
        var banner = ui.LevelCompleteText!;
        rig.World.Step();
        Assert.True(!banner.SceneObject.ActiveSelf || banner.Alpha < 1f, "the banner fades as the slide starts");

        // The next level is loaded behind the panel; its gauge waits for the slide-in to end.
        rig.StepUntil(() => manager.CurrentLevel == 1);
        while (ui.IsTransitioning)
        {
            Assert.Equal(0f, gaugeGroup.Alpha);
            rig.World.Step();
        }

        Assert.False(banner.SceneObject.ActiveSelf);
        Assert.False(ui.MainCameraTransitionImage!.SceneObject.ActiveSelf);
        Assert.False(ui.MiddleTransitionImage!.SceneObject.ActiveSelf);
        rig.StepUntil(() => gaugeGroup.Alpha >= 1f, maxFrames: 40);
        Assert.Equal(0f, ui.LevelGauge.Value);
        Assert.True(ui.TapTutorial1.SceneObject.ActiveSelf);      // level 2 teaches too
        Assert.False(manager.IsCompleting);
    }
}
