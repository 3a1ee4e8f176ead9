/*
 * Drives the game screen through ScreenRig and checks how it answers the game: praise, haptic and
 * sound for a finished floor, the gauge and objective picture of a loaded level, the tutorial
 * hands, the slide between levels, the completion banner and the development console. ManualLevel
 * loads a level whose floors and InsertFinished signal the test works by hand, while DropperLevel
 * is played by taps. TransitionOut leaves the screen in transition until TransitionIn has ended,
 * and a level loaded in between keeps its widgets hidden until then.
 */
using System.Numerics;
using Orbisk.CommandDebug;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Routines;
using Velmora.Platform.UI;

namespace Velmora.Tests.Ui;

public sealed class GameUITests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    private static readonly Color Green = new(0.2f, 0.8f, 0.3f, 1f);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// A floor with a goal and no ink; it counts towards the gauge and can be finished.
    /// </summary>
    private static (Color, Color) Empty(Color origin) => (origin, Color.Clear);

    /// <summary>
    /// A floor that holds ink but has no goal, so it is a source to suck from and is left out of
    /// the count.
    /// </summary>
    private static (Color, Color) Spare(Color ink) => (Color.Clear, ink);

    /// <summary>The band of praise texts a progress value picks from.</summary>
    private static IEnumerable<string> Band(float progress) =>
        progress < 1f / 3f ? FlyTextManager.Contents.Take(4)
        : progress < 2f / 3f ? FlyTextManager.Contents.Skip(4).Take(2)
        : FlyTextManager.Contents.Skip(6);

    /// <summary>
    /// Looks for the clip among the channels playing now, so it must be asked while the sound still
    /// runs.
    /// </summary>
    private static bool InkGoalPlaying(ScreenRig rig) =>
        rig.Field.Hub.soundManager.SeChannels.Any(c => c.Playing && c.ClipName == Sound.Se.InkGoal.FilePath());

    /// <summary>
    /// Finished floors and progress values wait for each other in order, and a reaction comes only
    /// when both sides have one. Here the values are 0, 1/3 and 2/3 and the finishes are floor 0,
    /// floor 0 again and floor 1, which makes three reactions whose texts come from the three
    /// bands.
    /// </summary>
    [Fact]
    public void Each_finished_floor_is_paired_with_the_next_unpaired_progress_value_starting_with_the_one_current_at_load()
    {
        using var rig = new ScreenRig();
        var level = rig.ManualLevel("pairs", 5, Empty(Red), Empty(Green), Empty(Blue));
        var floors = level.PaintFloors;
        var pool = rig.Ui.FlyTexts!.Pools.Select(p => p!).ToArray();
        var dropperPoint = rig.Manager.Dropper.ScreenPoint;

        floors[0].InsertInk(Red, 1f);                      // paired with 0, current when the level was announced
        Assert.Equal(1, rig.Reactions);
        Assert.Contains(pool[0].Text, Band(0f));
        // Only the height is compared, because the text is scattered sideways.
        Assert.Equal(dropperPoint.Y, pool[0].Rect.AnchoredPosition.Y);
        rig.World.Step();
        Assert.True(InkGoalPlaying(rig));

        // One of three goals is filled, so the signal yields 1/3. No finished floor is waiting for
        // it, so the count stays at 1.
        rig.InsertFinished.OnNext(default);               // 1/3 waits for the next floor
        Assert.Equal(1, rig.Reactions);

        floors[0].SuckInk(1f);
        floors[0].InsertInk(Red, 1f);                      // refilled: takes the waiting 1/3
        Assert.Equal(2, rig.Reactions);
        Assert.Contains(pool[1].Text, Band(1f / 3f));

        // Floor 0 was emptied and refilled, so one goal of three is still filled and the repeated
        // 1/3 must not queue up for floor 1.
        rig.InsertFinished.OnNext(default);               // still 1/3: no new value
        floors[1].InsertInk(Green, 1f);                    // nothing left to pair with
        // Half a second passes to show that the waiting floor is not released by time alone.
        rig.Run(0.5f);
        Assert.Equal(2, rig.Reactions);
        Assert.False(pool[2].SceneObject.ActiveSelf);

        rig.InsertFinished.OnNext(default);               // 2/3 arrives and releases the waiting floor
        Assert.Equal(3, rig.Reactions);
        Assert.Contains(pool[2].Text, Band(2f / 3f));
        // The gauge moves to its new value over time, so it is read only after a short run.
        rig.Run(0.3f);
        Assert.Equal(2f / 3f, rig.Ui.LevelGauge!.Value, 5);
    }

    /// <summary>
    /// The praise is optional but the rest of the reaction is not: the pool exists here and its
    /// items stay hidden.
    /// </summary>
    [Fact]
    public void Without_fly_texts_a_finished_floor_still_gives_the_haptic_and_the_sound()
    {
        using var rig = new ScreenRig(flyText: false);
        var level = rig.ManualLevel("quiet", 5, Empty(Red), Empty(Green));

        level.PaintFloors[0].InsertInk(Red, 1f);
        rig.World.Step();

        Assert.Equal(1, rig.Reactions);
        Assert.True(InkGoalPlaying(rig));
        Assert.All(rig.Ui.FlyTexts!.Pools, p => Assert.False(p!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_loaded_level_sets_up_the_gauge_and_fades_it_in_with_the_objective_picture()
    {
        using var rig = new ScreenRig();
        var gauge = rig.Ui.LevelGauge!;
        rig.ManualLevel("four", 7, Empty(Red), Empty(Green), Empty(Blue), Spare(Red), Empty(Green));

        // Separators stand between the parts, so four goals need three.
        Assert.Equal(3, gauge.Separators.Count);           // four floors to fill, the spare not counted
        Assert.True(gauge.SceneObject.ActiveSelf);
        Assert.True(rig.Ui.Objective!.SceneObject.ActiveSelf);
        Assert.Same(rig.Manager.ObjectiveTexture, rig.Ui.Objective.Texture);
        var gaugeGroup = gauge.GetComponent<AlphaGroup>()!;
        var objectiveGroup = rig.Ui.Objective.GetComponent<AlphaGroup>()!;
        // A quarter of a second lands inside the fade and 0.55 s lies past its end, which tells a
        // fade from a sudden appearance.
        rig.Run(0.25f);
        Assert.InRange(gaugeGroup.Alpha, 0.3f, 0.95f);
        rig.Run(0.3f);
        Assert.Equal(1f, gaugeGroup.Alpha);
        Assert.Equal(1f, objectiveGroup.Alpha);
    }

    /// <summary>
    /// Level numbers start at 0, so 2 is the third level and 3 the first without hands.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(12, false)]
    public void Only_the_first_three_levels_show_the_tutorial(int number, bool tutorial)
    {
        using var rig = new ScreenRig();
        rig.ManualLevel("heart", number, Empty(Red), Spare(Red));
        // A second gives a late hand time to appear, so the negative cases are not passed by
        // looking too early.
        rig.Run(1f);
        Assert.Equal(tutorial, rig.Ui.TapTutorial1!.SceneObject.ActiveSelf);
        Assert.False(rig.Ui.TapTutorial2!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An unknown name falls back to entry 0, which is also the entry of "heart", so those two rows
    /// expect the same places.
    /// </summary>
    [Theory]
    [InlineData("mushroom", 1)]
    [InlineData("fish", 2)]
    [InlineData("heart", 0)]
    [InlineData("no such level", 0)]   // the first entry's places
    public void The_hands_stand_where_the_settings_place_them_for_the_level_by_name(string name, int entry)
    {
        using var rig = new ScreenRig();
        var tutorial = rig.Ui.tutorialSettings!.tutorials[entry];
        // Guards the test data: if the entries were reordered, this would fail before the
        // positions are compared.
        Assert.True(name == "no such level" || tutorial.level!.Name == name);
        rig.ManualLevel(name, 1, Empty(Red), Spare(Red));
        // The places are for the authored view; the hands follow the field's framing for this window.
        var framer = rig.Field.Field.Framer!;
        float scale = UiRect.Of(rig.Ui.TapTutorial1!.SceneObject).Canvas!.ScaleFactor;
        // Stored places are in canvas units while the framer works in pixels, hence the scaling up
        // before the call and down after it. At a scale of 2, a place at 100 goes in as 200 and
        // the result is halved.
        Vector2 Framed(Vector2 place) => framer.FromReference(place * scale) / scale;
        Assert.True(Vector2.Distance(Framed(tutorial.tutorialStep1), UiRect.Of(rig.Ui.TapTutorial1!.SceneObject).AnchoredPosition) < 0.01f);
        Assert.True(Vector2.Distance(Framed(tutorial.tutorialStep2), UiRect.Of(rig.Ui.TapTutorial2!.SceneObject).AnchoredPosition) < 0.01f);
        // With equal places the two checks above could not tell the hands apart.
        Assert.NotEqual(tutorial.tutorialStep1, tutorial.tutorialStep2);
    }

    /// <summary>
    /// The hands follow what the player does, not the clock: a suck swaps the first for the second,
    /// and an insert dismisses the second. The level has two spare floors so that a later suck can
    /// show that the first hand does not return.
    /// </summary>
    [Fact]
    public void The_first_hand_stays_until_the_first_suck_and_the_second_until_the_first_insert()
    {
        using var rig = new ScreenRig();
        var f = rig.Field;
        var level = rig.DropperLevel("heart", 0, Empty(Red), Spare(Red), Empty(Blue), Spare(Blue));
        var (hand1, hand2) = (rig.Ui.TapTutorial1!, rig.Ui.TapTutorial2!);
        // The rig's machine speaks Japanese: the bubbles say so, whatever the templates store.
        Assert.Equal(["吸う", "出す"], new[] { hand1, hand2 }.Select(h => h.TextBox!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text));
        // Two idle seconds must change nothing.
        rig.Run(2f);
        Assert.True(hand1.SceneObject.ActiveSelf);
        Assert.False(hand2.SceneObject.ActiveSelf);

        f.Tap(level.PaintFloors[1]);
        // The hands are looked at one step after the dropper fills, which gives the screen a frame
        // to react.
        f.StepUntil(() => f.Dropper.IsFull);
        rig.World.Step();
        Assert.True(hand2.SceneObject.ActiveSelf);
        rig.Run(0.3f);
        Assert.False(hand1.SceneObject.ActiveSelf);     // faded out over 0.25 s

        f.StepUntilIdle();
        f.Tap(level.PaintFloors[0]);
        f.StepUntil(() => f.Dropper.IsEmpty);
        rig.World.Step();
        Assert.True(hand2.SceneObject.ActiveSelf);      // fading out over 1 s
        rig.Run(1.1f);
        Assert.False(hand2.SceneObject.ActiveSelf);

        // A second suck in the same level, which would bring a hand back if the tutorial started
        // over.
        f.StepUntilIdle();
        f.Tap(level.PaintFloors[3]);
        f.StepUntilIdle();
        rig.Run(1f);
        Assert.False(hand1.SceneObject.ActiveSelf);     // the tutorial runs once per level
    }

    [Fact]
    public void The_transitions_slide_the_captured_view_and_the_middle_panel_across_one_screen_width()
    {
        using var rig = new ScreenRig();
        var ui = rig.Ui;
        var main = ui.MainCameraTransitionImage!;
        var middle = ui.MiddleTransitionImage!;
        // Both images travel this distance: the captured view leaves to the left while the panel
        // comes in from the right, and the way in repeats it with the roles swapped.
        float width = main.Rect.Rect.Width;
        Assert.Equal(1080f, width);                      // canvas units of a portrait window matched to its height
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.False(middle.SceneObject.ActiveSelf);
        Assert.NotNull(main.Texture);
        Assert.Equal((1080, 1920), (main.Texture.Width, main.Texture.Height));

        var outRoutine = ui.StartRoutine(ui.TransitionOut(0.5f));
        Assert.True(ui.IsTransitioning);
        Assert.False(main.SceneObject.ActiveSelf);       // shown at the end of the frame, once the capture is in
        rig.World.Step();
        Assert.False(outRoutine.IsRunning);              // ends as the slide starts
        Assert.True(main.SceneObject.ActiveSelf && middle.SceneObject.ActiveSelf);
        Assert.Equal((0f, width), (main.Rect.AnchoredPosition.X, middle.Rect.AnchoredPosition.X));
        rig.Run(0.25f);
        // Half time cubed is 0.125, so the view has moved 135 of its 1080 units.
        Assert.Equal(-width * 0.125f, main.Rect.AnchoredPosition.X, 0);   // in-cubic: an eighth of the way at half time
        rig.Run(0.25f);
        Assert.Equal((-width, 0f), (main.Rect.AnchoredPosition.X, middle.Rect.AnchoredPosition.X));
        // The slide is over but the transition is not: the panel covers the screen until
        // TransitionIn runs.
        Assert.True(ui.IsTransitioning);

        var inRoutine = ui.StartRoutine(ui.TransitionIn(0.5f));
        int frames = 0;
        // The limit makes a routine that never ends fail the range check below instead of hanging
        // the test.
        while (inRoutine.IsRunning && frames < 200)
        {
            rig.World.Step();
            frames++;
            // On the first frame the new capture waits one width to the right while the panel
            // still covers the screen.
            if (frames == 1) Assert.Equal((width, 0f), (main.Rect.AnchoredPosition.X, middle.Rect.AnchoredPosition.X));
            if (inRoutine.IsRunning) Assert.True(ui.IsTransitioning);
        }

        Assert.InRange(frames, 30, 32);                  // the slide's 0.5 s after the capture frame
        Assert.False(ui.IsTransitioning);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.False(middle.SceneObject.ActiveSelf);
        Assert.Equal(0f, main.Rect.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_level_loaded_behind_the_middle_panel_shows_its_gauge_only_after_the_slide_in()
    {
        using var rig = new ScreenRig();
        var ui = rig.Ui;
        // Active alone is not enough, because a widget can be active at zero alpha while it waits
        // for its fade.
        static bool Seen(Behaviour widget) => widget.SceneObject.ActiveInHierarchy && widget.GetComponent<AlphaGroup>()!.Alpha > 0f;
        ui.StartRoutine(ui.TransitionOut(0.5f));
        // Longer than the 0.5 s slide, so the level is loaded while the panel covers the whole
        // screen.
        rig.Run(0.6f);
        rig.ManualLevel("heart", 1, Empty(Red), Spare(Red));
        // Without a transition the gauge would have faded in by now, so what holds it back is the
        // panel.
        rig.Run(0.5f);
        Assert.False(Seen(ui.LevelGauge!));
        Assert.False(Seen(ui.Objective!));
        Assert.False(ui.TapTutorial1!.SceneObject.ActiveSelf);

        var inRoutine = ui.StartRoutine(ui.TransitionIn(0.5f));
        while (inRoutine.IsRunning)
        {
            Assert.False(Seen(ui.LevelGauge!));
            Assert.False(ui.TapTutorial1.SceneObject.ActiveSelf);
            rig.World.Step();
        }

        // The gauge needs only to have begun its fade here, as Seen asks for any alpha above 0.
        rig.Run(0.1f);
        Assert.True(Seen(ui.LevelGauge!));
        Assert.True(Seen(ui.Objective!));
        Assert.True(ui.TapTutorial1.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_banner_pops_in_at_full_alpha_and_hides_only_once_its_fade_has_ended()
    {
        using var rig = new ScreenRig();
        var ui = rig.Ui;
        var banner = ui.LevelCompleteText!;
        var words = banner.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        // The authored scale is read before the first pop, as the animation shrinks the banner and
        // must bring it back to exactly this.
        var scale = banner.Transform.LocalScale;
        rig.ManualLevel("done", 5, Empty(Red), Spare(Red));
        rig.Run(1f);
        Assert.False(banner.SceneObject.ActiveSelf);

        // The second round starts from what the first left behind, so a scale or alpha that was
        // not restored would show up there.
        for (int round = 0; round < 2; round++)
        {
            var done = ui.StartRoutine(ui.AnimateLevelDone());
            rig.Run(0.2f);
            Assert.False(banner.SceneObject.ActiveSelf);     // the gauge fades out first
            while (!banner.SceneObject.ActiveSelf) rig.World.Step();
            Assert.Equal(1f, banner.Alpha);
            Assert.True(banner.Transform.LocalScale.X < scale.X);
            rig.Run(0.3f);
            Assert.False(done.IsRunning);
            Assert.Equal(scale, banner.Transform.LocalScale);
            Assert.False(ui.LevelGauge!.SceneObject.ActiveSelf);

            ui.HideLevelComplete(0.25f);
            // 0.15 s is inside the 0.25 s fade, and the next 0.15 s passes its end. A banner
            // hidden at the start of the fade would fail here.
            rig.Run(0.15f);
            Assert.True(banner.SceneObject.ActiveSelf);
            Assert.InRange(banner.Alpha, 0.01f, 0.9f);
            Assert.Equal(banner.Alpha, words.Alpha);         // the words fade with the ribbon
            rig.Run(0.15f);
            Assert.False(banner.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Development_builds_put_the_console_on_the_gauge_and_a_tap_there_opens_the_keyboard()
    {
        using var rig = new ScreenRig(development: true);
        var console = rig.Ui.Console!;
        Assert.Same(console, rig.Ui.GaugeBackground!.GetComponent<CommandManager>());
        Assert.Equal(new[] { "help", "adid", "mediation", "ink-spd", "pippet-spd" }, console.commands.Select(c => c.name));

        // Level number 4 is past the tutorial levels, so no hand is up when the gauge is tapped,
        // and the run lets the gauge finish fading in.
        rig.ManualLevel("heart", 4, Empty(Red), Spare(Red));
        rig.Run(0.6f);
        rig.Field.Tap(rig.Ui.GaugeBackground.Rect.ScreenRect.Center);
        Assert.NotNull(OnScreenKeyboardService.Of(rig.World).Current);
    }

    [Fact]
    public void Release_builds_have_no_console_and_the_gauge_lets_taps_through()
    {
        using var rig = new ScreenRig();
        Assert.Null(rig.Ui.Console);
        Assert.Null(rig.Ui.GaugeBackground!.GetComponent<CommandManager>());
        // The background must not take taps when no console sits on it.
        Assert.False(rig.Ui.GaugeBackground.RaycastTarget);
    }
}
