/*
 * Checks the pipette that carries ink between floors: what a tap starts, how long each phase
 * lasts, and which sounds, haptics and shapes go with it. Each test places floors with PlaceLevel,
 * taps them through the fixture and steps the world until a phase or the whole action is over. An
 * action goes down, lets ink flow, then rises, and AnchorT shows the height, from 1 at the top to
 * 0 on the floor. IsBusy stays true through all three phases, but a tap during the rise can still
 * be accepted.
 */
using System.Numerics;
using R3;
using Velmora.Platform.Maths;

namespace Velmora.Tests.Game;

public sealed class DropperTests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// The pairs hold the colour a floor should end with, then the colour it has now. Full uses the
    /// same colour for both, so such a floor starts out right.
    /// </summary>
    private static (Color, Color) Full(Color c) => (c, c);

    /// <summary>
    /// Color.Clear as the present colour makes the floor start without ink.
    /// </summary>
    private static (Color, Color) Empty(Color origin) => (origin, Color.Clear);

    /// <summary>Sucks <paramref name="floor"/> and waits until the pipette is back up and full.</summary>
    private static void SuckAndWait(PlayFieldFixture f, PaintFloor floor)
    {
        f.Tap(floor);
        // The tap starts the action at once, so a tap that missed the floor fails here and not
        // later as a pipette that did not fill.
        Assert.True(f.Dropper.IsBusy);
        f.StepUntilIdle();
        Assert.True(f.Dropper.IsFull);
    }

    [Fact]
    public void With_the_default_speeds_the_pipette_descends_sucks_rises_and_fills_in_the_set_times()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Empty(Blue));
        float dt = f.World.Time.DeltaTime;
        var sucked = new List<long>();
        var inserted = new List<long>();
        f.Dropper.SuckInkFinishedStream.Subscribe(_ => sucked.Add(f.World.Time.FrameCount));
        f.Dropper.InsertInkFinishedStream.Subscribe(_ => inserted.Add(f.World.Time.FrameCount));

        // The suck must come first, because the insert needs the ink it brings. Each round watches
        // the list of its own finish event.
        foreach (var (floor, finished) in new[] { (floors[0], sucked), (floors[1], inserted) })
        {
            f.Tap(floor);
            long tapFrame = f.World.Time.FrameCount;
            // StepUntil returns the number of frames stepped, which times dt gives the duration of
            // the phase.
            int descent = f.StepUntil(() => f.Dropper.AnchorT <= 0f);
            int flowing = f.StepUntil(() => finished.Count == 1) + 1;   // ink flows from the landing tick on
            int rise = f.StepUntil(() => !f.Dropper.IsBusy);

            // AnchorT moves 3.5 per second, so the way down takes 1 / 3.5, about 0.286 s. One
            // extra dt is allowed because time advances in whole frames.
            Assert.InRange(descent * dt, 1f / 3.5f, (1f / 3.5f) + dt);
            // Sucking runs at 1.5 floors per second, about 0.667 s, while inserting takes a full
            // second.
            Assert.InRange(flowing * dt, floor == floors[0] ? 1f / 1.5f : 1f, (floor == floors[0] ? 1f / 1.5f : 1f) + dt);
            Assert.InRange(rise * dt, 1f / 3.5f, (1f / 3.5f) + dt);
            Assert.True(finished[0] > tapFrame);
            Assert.Equal(0.75f, f.Dropper.Transform.Find("Pivot/Anchor")!.LocalPosition.X, 5);
            finished.Clear();
        }

        Assert.True(floors[1].IsFull);
        Assert.True(floors[0].IsEmpty);
        Assert.True(f.Dropper.IsEmpty);
    }

    /// <summary>
    /// Nothing means that the dropper moves but starts no action and gives no sign; Refused adds
    /// the failure haptic and the cross.
    /// </summary>
    public enum Outcome { Nothing, Suck, Insert, Refused }

    /// <summary>
    /// An empty pipette acts only on a full floor, and a full pipette only on an empty one. A
    /// half-filled floor fits neither, but only the full pipette is refused there; the empty one
    /// does nothing without complaint.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, Outcome.Nothing)]
    [InlineData(false, 0.5f, Outcome.Nothing)]
    [InlineData(false, 1f, Outcome.Suck)]
    [InlineData(true, 0f, Outcome.Insert)]
    [InlineData(true, 0.5f, Outcome.Refused)]
    [InlineData(true, 1f, Outcome.Refused)]
    public void A_tap_on_a_floor_acts_by_what_the_pipette_and_the_floor_hold(bool pipetteFull, float fill, Outcome expected)
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), fill >= 1f ? Full(Blue) : Empty(Blue));
        var target = floors[1];
        // PlaceLevel is given only full or empty floors here, so a half-filled one starts empty
        // and gets its share of ink directly, without the pipette.
        if (fill is > 0f and < 1f) target.InsertInk(Blue, fill);
        if (pipetteFull) SuckAndWait(f, floors[0]);
        // Taken after the set-up, because filling the pipette adds a move and haptics of its own.
        int moves = f.Dropper.MoveCount;
        int haptics = f.Haptics.Played.Count;

        f.Tap(target);

        Assert.True(Vector3.Distance(target.GetComponent<Velmora.Platform.Physics.Collider>()!.Bounds.Center, f.Dropper.Transform.Position) < 0.05f,
            "the dropper moves to the tapped point whatever happens there");
        bool refused = f.Haptics.Played.Skip(haptics).Contains(HapticType.Failure);
        bool crossShown = f.Field.SceneObject.Transform.Children.Any(c => c.Name == "DropFailIndicator");
        Assert.Equal(expected == Outcome.Refused, refused);
        Assert.Equal(expected == Outcome.Refused, crossShown);
        // A move is counted when the action starts, so the count has already gone up while the
        // pipette is still busy.
        Assert.Equal(moves + (expected is Outcome.Suck or Outcome.Insert ? 1 : 0), f.Dropper.MoveCount);
        Assert.Equal(expected is Outcome.Suck or Outcome.Insert, f.Dropper.IsBusy);
        if (expected is Outcome.Suck or Outcome.Insert) Assert.Same(target, f.Dropper.CurrentPaintFloor);

        f.StepUntilIdle();
        // A suck leaves 0 and an insert leaves 1. In the other cases the floor keeps its fill, so
        // 0.5 stays 0.5.
        float after = expected switch { Outcome.Suck => 0f, Outcome.Insert => 1f, _ => fill };
        Assert.Equal(after, target.PaintAmountPercentage, 5);
    }

    [Fact]
    public void A_refusal_spawns_the_cross_at_the_dropper_and_changes_nothing_else()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Full(Blue));
        SuckAndWait(f, floors[0]);

        f.Tap(floors[1]);

        // The cross is a child of the field, not of the dropper. Single also fails if the refusal
        // spawned more than one.
        var cross = f.Field.SceneObject.Transform.Children.Single(c => c.Name == "DropFailIndicator");
        Assert.NotNull(cross.GetComponent<FailIndicatorEffect>());
        Assert.True(Vector3.Distance(f.Dropper.Transform.Position, cross.Position) < 1e-4f);
        Assert.True(f.Dropper.IsFull);
        Assert.Equal(Red, f.Dropper.Content.CurrentColor);
        Assert.True(floors[1].IsFull);
        // The one move is the suck from the set-up; the refused tap adds none.
        Assert.Equal(1, f.Dropper.MoveCount);
        // The cross removes itself, and 70 frames are enough for it to be gone.
        f.Step(70);
        Assert.DoesNotContain(f.Field.SceneObject.Transform.Children, c => c.Name == "DropFailIndicator");
    }

    [Fact]
    public void Taps_hitting_the_bare_table_only_move_the_dropper_and_taps_off_the_field_are_ignored()
    {
        using var f = new PlayFieldFixture();
        f.PlaceLevel(Full(Red));
        var start = f.Dropper.Transform.Position;

        // The tap off the field comes first, while the dropper is still at its start, so any
        // movement it caused would show in afterOff.
        f.Tap(f.NowherePoint);
        var afterOff = f.Dropper.Transform.Position;
        f.Tap(f.TablePoint);

        Assert.Equal(start, afterOff);
        Assert.True(Vector3.Distance(new Vector3(1.8f, -0.01f, -2.4f), f.Dropper.Transform.Position) < 0.02f);
        Assert.Equal(0, f.Dropper.MoveCount);
        Assert.Empty(f.Haptics.Played);
    }

    [Fact]
    public void Taps_while_the_pipette_descends_or_ink_flows_are_dropped()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Full(Blue), Empty(Red));
        f.Tap(floors[0]);
        // Read after the first tap, which has already moved the dropper to floors[0]; the dropped
        // taps must leave it there.
        var at = f.Dropper.Transform.Position;

        f.Tap(floors[1]);                        // descending
        f.StepUntil(() => f.Dropper.AnchorT <= 0f);
        // AnchorT reaches 0 on landing, and five more frames put the next tap in the middle of the
        // flow.
        f.Step(5);
        f.Tap(floors[2]);                        // flowing

        Assert.Equal(at, f.Dropper.Transform.Position);
        Assert.Equal(1, f.Dropper.MoveCount);
        Assert.Same(floors[0], f.Dropper.CurrentPaintFloor);
        // Running to the end shows that the two taps were dropped and not queued for later: both
        // floors are as they were.
        f.StepUntilIdle();
        Assert.True(floors[1].IsFull);
        Assert.True(floors[2].IsEmpty);
    }

    [Fact]
    public void A_tap_while_rising_cuts_the_rise_short_where_an_action_starts_or_is_refused_and_not_elsewhere()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Empty(Red), Full(Blue));
        var sucked = 0;
        var inserted = 0;
        f.Dropper.SuckInkFinishedStream.Subscribe(_ => sucked++);
        f.Dropper.InsertInkFinishedStream.Subscribe(_ => inserted++);
        f.Tap(floors[0]);
        f.StepUntil(() => sucked == 1);
        f.Step(2);
        float rising = f.Dropper.AnchorT;
        // Makes sure the rise has begun but is far from over, since the taps below are meant to
        // interrupt it.
        Assert.InRange(rising, 0.01f, 0.5f);

        // Bare table: the dropper moves and the rise goes on from where it was.
        f.Tap(f.TablePoint);
        Assert.True(f.Dropper.IsBusy);
        // AnchorT has grown past its value before the tap and is still under 1, so the rise
        // neither restarted nor jumped to the top.
        Assert.InRange(f.Dropper.AnchorT, rising + 0.05f, 0.99f);

        // A full floor with a full pipette is refused, and the pipette snaps up first.
        f.Tap(floors[2]);
        Assert.Contains(HapticType.Failure, f.Haptics.Played);
        Assert.False(f.Dropper.IsBusy);
        // A refusal ends the rise at once: AnchorT is exactly 1 and the pipette is free again, so
        // the next tap can start an insert.
        Assert.Equal(1f, f.Dropper.AnchorT);
        Assert.Equal(1, f.Dropper.MoveCount);

        // An insert's rise, cut short by a suck that starts from the top.
        f.Tap(floors[1]);
        f.StepUntil(() => inserted == 1);
        f.Step(2);
        Assert.True(f.Dropper.IsBusy);
        // The same window as for the suck's rise, so that the next tap also lands partway up.
        Assert.InRange(f.Dropper.AnchorT, 0.01f, 0.5f);
        f.Tap(floors[2]);
        Assert.Equal(1f, f.Dropper.AnchorT);
        Assert.Same(floors[2], f.Dropper.CurrentPaintFloor);
        // The suck, the insert and the second suck make 3; the tap on the table and the refusal
        // are not counted.
        Assert.Equal(3, f.Dropper.MoveCount);
        f.StepUntilIdle();
        Assert.True(floors[2].IsEmpty);
        Assert.Equal(Blue, f.Dropper.Content.CurrentColor);
    }

    [Fact]
    public void Move_count_counts_started_actions_including_cut_short_ones_and_reset_clears_the_dropper()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Empty(Red), Full(Blue), Empty(Blue));
        SuckAndWait(f, floors[0]);
        f.Tap(floors[1]);
        // Waits for the floor to fill rather than for the pipette to be idle, so that the next tap
        // falls into the rise.
        f.StepUntil(() => floors[1].IsFull);
        f.Step(2);
        f.Tap(floors[2]);                       // cuts the rise short
        f.StepUntil(() => f.Dropper.AnchorT <= 0f);
        // The third action has only just reached its floor, yet it is counted, since the count
        // goes up at the start.
        Assert.Equal(3, f.Dropper.MoveCount);

        // Called in the middle of a suck, so Reset has to stop a running action as well as restore
        // position, height, content and indicators.
        f.Dropper.Reset();

        Assert.Equal(0, f.Dropper.MoveCount);
        Assert.False(f.Dropper.IsBusy);
        Assert.True(f.Dropper.IsEmpty);
        Assert.Equal(1f, f.Dropper.AnchorT);
        Assert.Null(f.Dropper.CurrentPaintFloor);
        Assert.Equal(new Vector3(0, 0, -3.2f), f.Dropper.Transform.Position);
        Assert.Equal(new Vector3(0.75f, 0, 0), f.Dropper.Transform.Find("Pivot/Anchor")!.LocalPosition);
        Assert.True(f.Dropper.Transform.Find("DropIndicator")!.SceneObject.ActiveSelf);
        Assert.False(f.Dropper.Transform.Find("FailIndicator")!.SceneObject.ActiveSelf);
        f.Step(30);
        Assert.Equal(0.5f, floors[2].PaintAmountPercentage, 1f);   // the interrupted suck goes no further
    }

    [Fact]
    public void The_ink_put_in_is_the_colour_last_sucked_even_where_it_is_wrong()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Empty(Blue));
        // Counts reports of a correct colour. The floor wants blue and receives red, so the count
        // must stay at 0 even though the floor becomes full.
        var correct = 0;
        floors[1].InsertCorrectColorStream.Subscribe(_ => correct++);
        SuckAndWait(f, floors[0]);

        var inkRenderer = f.Dropper.Content.GetComponent<Velmora.Platform.Rendering.SkinnedMeshRenderer>()!;
        // The ink's colour is set as a property override on its renderer, so the check reads it
        // there and not from the material.
        Assert.Equal(Red, inkRenderer.PropertyOverrides.GetColor(DropperContent.COLOR));
        f.Tap(floors[1]);
        f.StepUntilIdle();

        Assert.Equal(Red, floors[1].CurrentPaintColor);
        Assert.True(floors[1].IsFull);
        Assert.Equal(0, correct);
        Assert.True(f.Dropper.IsEmpty);
    }

    [Fact]
    public void The_floor_reports_its_correct_colour_before_the_dropper_reports_the_insert_and_the_level_counts_it()
    {
        using var f = new PlayFieldFixture();
        // floors[0] wants red and is empty; floors[1] holds red but should end empty. One suck and
        // one insert therefore finish the level.
        var floors = f.PlaceLevel(Empty(Red), (Color.Clear, Red));
        var order = new List<string>();
        floors[0].InsertCorrectColorStream.Subscribe(_ => order.Add("correct"));
        // The level's percentage is read inside the callback, so "inserted 1" shows that the level
        // had already counted the floor when the dropper reported.
        f.Dropper.InsertInkFinishedStream.Subscribe(_ => order.Add("inserted " + f.Level!.LevelPercentageStream.CurrentValue));
        var done = 0;
        f.Level!.LevelDoneStream.Subscribe(_ => done++);

        SuckAndWait(f, floors[1]);
        f.Tap(floors[0]);
        f.StepUntilIdle();

        Assert.Equal(new[] { "correct", "inserted 1" }, order);
        // Completion must be announced once, not again as the pipette rises.
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_bulb_squeezes_on_the_way_down_to_a_suck_and_the_ink_shows_how_full_the_pipette_is()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Empty(Red));
        var rubber = f.Dropper.Transform.Find("Pivot/Anchor/Model/Rubber")!.GetComponent<Velmora.Platform.Rendering.SkinnedMeshRenderer>()!;
        var ink = f.Dropper.Content.GetComponent<Velmora.Platform.Rendering.SkinnedMeshRenderer>()!;
        // The ink's blend shape runs backwards: weight 100 is an empty pipette and 0 a full one.
        Assert.Equal(100f, ink.GetBlendShapeWeight(0));

        f.Tap(floors[0]);
        f.StepUntil(() => f.Dropper.AnchorT <= 0.5f);
        // On the way down the squeeze follows the height: at AnchorT 0.5 the weight is (1 - 0.5) *
        // 100 = 50.
        Assert.Equal((1f - f.Dropper.AnchorT) * 100f, rubber.GetBlendShapeWeight(0), 0.01f);
        f.StepUntil(() => f.Dropper.AnchorT <= 0f);
        Assert.InRange(rubber.GetBlendShapeWeight(0), 95f, 100f);
        // With half the ink taken, the pipette is half full, so the ink stands near 50 and the
        // bulb has relaxed from about 100 to about 50.
        f.StepUntil(() => floors[0].PaintAmountPercentage <= 0.5f);
        Assert.InRange(ink.GetBlendShapeWeight(0), 45f, 55f);
        Assert.InRange(rubber.GetBlendShapeWeight(0), 45f, 55f);
        f.StepUntilIdle();
        Assert.Equal(0f, ink.GetBlendShapeWeight(0));
        Assert.Equal(0f, rubber.GetBlendShapeWeight(0));

        // In an insert the bulb is squeezed by the flow: about 50 with the floor half full and 100
        // when it is full. It lets go during the rise.
        f.Tap(floors[1]);
        f.StepUntil(() => floors[1].PaintAmountPercentage >= 0.5f);
        Assert.InRange(rubber.GetBlendShapeWeight(0), 45f, 55f);
        f.StepUntil(() => floors[1].IsFull);
        Assert.Equal(100f, rubber.GetBlendShapeWeight(0));
        f.StepUntilIdle();
        Assert.Equal(0f, rubber.GetBlendShapeWeight(0), 0.5f);
        Assert.Equal(100f, ink.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Flowing_ink_buzzes_lightly_every_tick_and_a_finished_suck_heavily()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red));
        f.Tap(floors[0]);
        f.StepUntil(() => f.Dropper.AnchorT <= 0f);
        // The added 1 is for the landing frame, in which ink already flows although StepUntil has
        // yet to start counting.
        int flowTicks = f.StepUntil(() => floors[0].IsEmpty) + 1;

        // One light buzz per frame of flow. The heavy one comes after them, so it is the last
        // entry in the list.
        Assert.Equal(flowTicks, f.Haptics.Played.Count(h => h == HapticType.Success));
        Assert.Equal(HapticType.HeavyImpact, f.Haptics.Played[^1]);
    }

    /// <summary>
    /// The sound variant decides which clip loops while an action runs: one for sucking, another
    /// for inserting. With None both names are empty, which is what Looping returns when no channel
    /// is playing a loop.
    /// </summary>
    [Theory]
    [InlineData(InkSoundEffectTest.None, "", "")]
    [InlineData(InkSoundEffectTest.Pop, "Sounds/Se/pop_in", "Sounds/Se/pop_out")]
    [InlineData(InkSoundEffectTest.Flow, "Sounds/Se/flow_in", "Sounds/Se/flow_out")]
    public void The_ink_sound_test_picks_the_loop_of_each_action_and_None_plays_none(InkSoundEffectTest test, string suckClip, string insertClip)
    {
        using var f = new PlayFieldFixture(inkSound: test);
        var floors = f.PlaceLevel(Full(Red), Empty(Red));
        var channels = f.Hub.soundManager.SeChannels;
        string Looping() => channels.FirstOrDefault(c => c.Busy && c.Looping)?.ClipName ?? "";

        f.Tap(floors[0]);
        f.Step(3);
        Assert.Equal(suckClip, Looping());
        f.StepUntilIdle();
        // One more frame after the pipette is idle before silence is expected.
        f.Step();
        Assert.Equal("", Looping());

        f.Tap(floors[1]);
        f.Step(3);
        Assert.Equal(insertClip, Looping());
        f.StepUntilIdle();
        f.Step();
        // Stricter than asking Looping again: no channel may be busy at the end, not even with a
        // sound that does not loop.
        Assert.DoesNotContain(channels, c => c.Busy);
    }

    [Fact]
    public void With_the_drag_input_switch_on_enabling_input_leaves_the_tap_control_off()
    {
        using var f = new PlayFieldFixture(newDragInput: true);
        var floors = f.PlaceLevel(Full(Red));
        var start = f.Dropper.Transform.Position;

        // This tap would start a suck under the tap control; here the dropper neither moves nor
        // becomes busy.
        f.Tap(floors[0]);

        Assert.Equal(start, f.Dropper.Transform.Position);
        Assert.False(f.Dropper.IsBusy);
        // The pointer controller drives it directly instead.
        f.Dropper.StartSuckingInk(floors[0]);
        // StartSuckingInk does not depend on the tap control, so the full action still runs to its
        // end.
        f.StepUntilIdle();
        Assert.True(f.Dropper.IsFull);
    }

    [Fact]
    public void Disabling_input_stops_the_tap_control_until_it_is_enabled_again()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red));
        // Turned off before the tap, so the full floor, which would otherwise be sucked, is left
        // alone.
        f.Dropper.DisableInput();
        f.Tap(floors[0]);
        Assert.False(f.Dropper.IsBusy);

        // Enabled twice on purpose: if that made one tap count double, the sucks or the moves
        // below would come to 2 instead of 1.
        f.Dropper.EnableInput();
        f.Dropper.EnableInput();
        var sucked = 0;
        f.Dropper.SuckInkFinishedStream.Subscribe(_ => sucked++);
        f.Tap(floors[0]);
        f.StepUntilIdle();
        Assert.Equal(1, sucked);
        Assert.Equal(1, f.Dropper.MoveCount);
    }

    [Fact]
    public void Animating_out_flies_the_dropper_up_and_deactivates_it_and_reset_brings_it_back()
    {
        using var f = new PlayFieldFixture();
        f.PlaceLevel(Full(Red));
        // The routine is started on the field, which stays active when the animation deactivates
        // the dropper at its end.
        var routine = f.Field.StartRoutine(f.Dropper.AnimateOut());
        // True before any step, so the animation hides the indicator as soon as the routine
        // starts.
        Assert.False(f.Dropper.Transform.Find("DropIndicator")!.SceneObject.ActiveSelf);

        // After 16 frames the flight is still going on; after 16 + 18 = 34 it is over, with the
        // dropper at height 10 and inactive.
        f.Step(16);
        Assert.True(f.Dropper.SceneObject.ActiveSelf);
        Assert.True(routine.IsRunning);
        f.Step(18);
        Assert.False(routine.IsRunning);
        Assert.False(f.Dropper.SceneObject.ActiveSelf);
        Assert.Equal(10f, f.Dropper.Transform.Position.Y, 4);

        // Reset must activate the dropper again as well as put it back, since the animation left
        // it switched off.
        f.Dropper.Reset();
        Assert.True(f.Dropper.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, -3.2f), f.Dropper.Transform.Position);
    }

    [Fact]
    public void The_screen_point_is_where_the_game_camera_sees_the_dropper_and_a_tap_there_finds_its_floor()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel(Full(Red), Empty(Red));
        f.Tap(floors[1]);
        // Read after the tap has moved the dropper, so the point belongs to its place over
        // floors[1].
        var point = f.Dropper.ScreenPoint;

        Assert.Equal(f.ScreenPointOf(f.Dropper.Transform.Position), point);
        Assert.Same(floors[1], f.Dropper.GetPaintFloor());
        // A round trip: the position projected to the screen and cast back as a ray must land
        // within 0.001 of where it began.
        Assert.True(f.Dropper.GetDropperWorldPositionFromRay(point, out var hit));
        Assert.True(Vector3.Distance(hit, f.Dropper.Transform.Position) < 1e-3f);
    }
}
