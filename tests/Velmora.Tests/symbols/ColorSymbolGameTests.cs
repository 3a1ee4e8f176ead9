using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;
using Velmora.Tests.Game;

namespace Velmora.Tests.symbols;

public sealed class ColorSymbolGameTests
{
    [Fact]
    public void The_game_screen_shows_the_goal_symbols_in_the_objective_picture_which_fade_with_it_and_follow_each_level()
    {
        using var rig = new GameRig();
        rig.LaunchToFirstLevel();
        var overlay = SceneLoader.Of(rig.World).GetSceneByName(GameScenes.GameSceneName)!.RootObjects
            .Select(r => r.GetComponent<ColorSymbolOverlay>()).Single(o => o != null)!;
        var objective = FindObjective(rig);
        rig.StepUntil(() => objective.Frame!.SceneObject.ActiveInHierarchy && Alpha(rig, objective.Frame) >= 1f);

        // The field's symbols are in the game view and so in the capture that slides it out and in, never in the
        // outline top view the floors bevel with, nor in the objective camera's picture (its symbols are widgets).
        bool Sees(string camera) => (rig.World.FindObject(camera)!.GetComponent<Camera>()!.CullingMask & (1 << ColorSymbolOverlay.SymbolLayer)) != 0;
        Assert.True(Sees("GameCamera") && Sees("ViewCaptureCamera"));
        Assert.False(Sees("TopViewCamera") || Sees("ObjectiveCamera"));

        var level = rig.Manager.Level!;
        Assert.Same(level, overlay.BoundLevel);
        int goals = level.PaintFloors.Count(f => !f.IsOriginEmpty);
        Assert.Equal(goals, overlay.PictureSymbols.Count);
        Assert.All(overlay.PictureSymbols, s => Assert.False(s.SceneObject.ActiveInHierarchy));

        ColorSymbolOption.Of(rig.World).Set(true);
        rig.World.Step();
        Assert.All(overlay.PictureSymbols, s =>
        {
            Assert.True(s.SceneObject.ActiveInHierarchy);
            Assert.Same(objective.Picture!.Transform, s.Transform.Parent);
            Assert.InRange(s.Rect.AnchorMin.X, 0f, 1f);
            Assert.InRange(s.Rect.AnchorMin.Y, 0f, 1f);
            Assert.Equal(1f, Alpha(rig, s), 3);
        });
        Assert.Contains(level.PaintFloors, f => !f.IsEmpty && overlay.SymbolOf(f) is { Enabled: true });

        // Finished: the picture fades out with its symbols, and the next level brings its own.
        rig.PlayCurrentLevel();
        var done = overlay.PictureSymbols[0];
        rig.StepUntil(() => !objective.SceneObject.ActiveInHierarchy || Alpha(rig, done) <= 0.5f);
        rig.StepUntil(() => rig.Manager.Level is { } next && next != level && overlay.BoundLevel == next);
        Assert.Equal(rig.Manager.Level!.PaintFloors.Count(f => !f.IsOriginEmpty), overlay.PictureSymbols.Count);
    }

    private static ObjectiveImage FindObjective(GameRig rig) =>
        SceneLoader.Of(rig.World).GetSceneByName(GameScenes.GameSceneName)!.RootObjects
            .Select(r => r.GetComponentInChildren<GameUI>(includeInactive: true)).First(u => u != null)!.Objective!;

    // The alpha the widget is drawn with this frame (group alphas included), 0 when not drawn.
    private static float Alpha(GameRig rig, Graphic graphic)
    {
        foreach (var item in UiSystem.Of(rig.World).DrawList)
        {
            if (ReferenceEquals(item.Graphic, graphic)) return item.Color.A;
        }

        return 0f;
    }
}
