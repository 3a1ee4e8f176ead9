using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The game scene with its screen walked through its states on a timetable, for checking them by eye (and by
/// screenshot at a chosen frame): the first level with gauge, objective and tutorial hand; a floor finished in its
/// own colour every second (praise text, gauge step); the level-complete banner at 4 s, its fade at 5.5 s; the
/// slide out at 6.5 s and back in at 7.5 s. At 60 frames per second: frame 200 shows praise, 300 the banner, 410
/// the slide out half way, 470 the middle panel.
/// </summary>
public static class GameScreenScene
{
    public const string Name = "GameScreen";

    public static void Build(World world)
    {
        SceneLoader.Of(world).LoadAsync(GameScenes.GameSceneName);
        world.CreateObject("GameScreenDirector").AddComponent<Director>();
    }

    internal sealed class Director : Behaviour
    {
        protected override void OnStart() => StartRoutine(Walk());

        private IEnumerator Walk()
        {
            GameUI? ui = null;
            while ((ui = World.FindObject("GameUI")?.GetComponent<GameUI>()) is not { GameManager.Level: not null }) yield return null;
            var level = ui.GameManager!.Level!;
            double start = World.Time.Time;
            IEnumerator Until(float at)
            {
                while (World.Time.Time - start < at) yield return null;
            }

            // Finishing floors by hand reports them to the screen; the level's progress moves on the dropper's inserts only.
            int at = 2;
            foreach (var floor in level.PaintFloors.Where(f => !f.IsOriginEmpty && !(f.IsFull && f.IsCorrectColor)).Take(2))
            {
                yield return Until(at++);
                floor.SuckInk(1f);
                floor.InsertInk(floor.OriginPaintColor, 1f);
            }

            yield return Until(4f);
            Log.Info("game screen showcase: banner");
            yield return ui.AnimateLevelDone();
            yield return Until(5.5f);
            ui.HideLevelComplete(0.25f);
            yield return Until(6.5f);
            yield return ui.TransitionOut(0.5f);
            yield return Until(7.5f);
            yield return ui.TransitionIn(0.5f);
            Log.Info("game screen showcase: done");

            // Development builds: the console answering "help" in the keyboard's text box.
            if (ui.Console is { KeyboardUI: { } keyboard } console)
            {
                yield return Until(8.5f);
                keyboard.Open();
                console.Execute("help");
            }
        }
    }
}
