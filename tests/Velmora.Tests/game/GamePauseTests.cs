/*
 * Checks that a pause freezes what runs on scaled time and that resuming carries on from the same
 * state. The tests grow in scale: first a bare World with tweens, a routine, sound and a pointer
 * press, then the play field with the pipette in mid action, then a whole headless game run
 * through GameRig. The usual path is to get the pause with GamePause.Of, note some values, pause,
 * step frames, compare, resume and play on. Time moves only when the world is stepped, so
 * durations are frame counts times the clock's step.
 */
using System.Collections;
using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.Routines;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora.Tests.Game;

public sealed class GamePauseTests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1f);

    [Fact]
    public void While_paused_scaled_time_tweens_and_waits_stand_and_unscaled_ones_run_on()
    {
        // With 0.1 s frames the steps below are about 0.3 s before the pause, 2 s during it and
        // 0.4 s after it.
        var world = new World(new FixedStepClock(0.1));
        float scaled = 0f, unscaled = 0f;
        bool waited = false;
        TweenEngine.Of(world).To(null, () => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        TweenEngine.Of(world).To(null, () => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        IEnumerator HalfSecond()
        {
            yield return Wait.Seconds(0.5f);
            waited = true;
        }

        world.StartRoutine(HalfSecond());
        world.StepFrames(3);
        float scaledAtPause = scaled;
        double clockAtPause = world.Time.Time;

        GamePause.Of(world).Pause();
        // Two seconds outlast both the 1 s tweens and the 0.5 s wait, so anything still counting
        // through the pause would have finished here, as the unscaled tween must.
        world.StepFrames(20);
        Assert.Equal(scaledAtPause, scaled);
        Assert.Equal(clockAtPause, world.Time.Time);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.False(waited);
        Assert.Equal(1f, unscaled);

        GamePause.Of(world).Resume();
        world.StepFrames(4);
        Assert.True(waited);
        // The linear tween gains 1 per second, so four frames add 0.4. A larger gain would mean
        // that paused time was caught up.
        Assert.InRange(scaled, scaledAtPause + 0.39f, scaledAtPause + 0.41f);
    }

    [Theory]
    [InlineData(1f, false, null, 1f)]
    [InlineData(0.5f, false, null, 0.5f)]   // someone's slow motion comes back
    [InlineData(1f, true, null, 1f)]        // sound held before the pause stays held after it
    [InlineData(1f, false, 2f, 2f)]         // a scale set on purpose while paused wins
    public void Resume_gives_back_the_time_scale_and_sound_as_they_were(float scaleBefore, bool soundHeldBefore, float? setWhilePaused, float scaleAfter)
    {
        var world = new World();
        var audio = AudioSystem.Of(world);
        world.Time.TimeScale = scaleBefore;
        audio.Paused = soundHeldBefore;
        var pause = GamePause.Of(world);
        var heard = new List<bool>();
        pause.Changed += heard.Add;

        pause.Pause();
        // A repeated Pause must not take the current scale of 0 as the one to give back, or a 0.5
        // from before would return as 0.
        pause.Pause();
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(audio.Paused);
        world.StepFrames(5);
        // A null row leaves the scale at 0. The last row sets 2, which Resume must keep instead of
        // going back to 1.
        if (setWhilePaused is { } set) world.Time.TimeScale = set;
        pause.Resume();
        pause.Resume();

        Assert.Equal(scaleAfter, world.Time.TimeScale);
        Assert.Equal(soundHeldBefore, audio.Paused);
        // Two calls each way give one notice each way: only a real change of state is reported.
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Pausing_lets_go_of_a_held_press()
    {
        var world = new World();
        var script = new ScriptedInputSource();
        InputSystem.Of(world).Source = script;
        var events = PointerEventSystem.Of(world);
        script.Press(1, new Vector2(100, 100));
        world.Step();
        Assert.NotNull(events.CurrentPress);

        GamePause.Of(world).Pause();
        // No frame is stepped in between and no release is scripted, so it is Pause itself that
        // drops the press.
        Assert.Null(events.CurrentPress);
    }

    /// <summary>Unpaused frames left, after a pause in the middle of a suck, until the pipette is back up and full.</summary>
    private static int SuckWithPause(int pausedFrames)
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel((Red, Red), (Blue, Color.Clear));
        f.Tap(floors[0]);
        f.Step(12);
        // Zero gives the undisturbed run that the paused one is measured against.
        if (pausedFrames > 0)
        {
            var pause = GamePause.Of(f.World);
            float anchor = f.Dropper.AnchorT, ink = floors[0].PaintAmountPercentage;
            pause.Pause();
            f.Step(pausedFrames);
            Assert.Equal(anchor, f.Dropper.AnchorT);
            Assert.Equal(ink, floors[0].PaintAmountPercentage);
            pause.Resume();
        }

        // Counting starts after the pause, so equal results mean the pause neither lost nor gained
        // any progress.
        int frames = f.StepUntilIdle();
        Assert.True(f.Dropper.IsFull);
        Assert.True(floors[0].IsEmpty);
        return frames;
    }

    [Fact]
    public void A_pause_mid_suck_holds_the_pipette_where_it_was_and_play_goes_on_from_there()
    {
        Assert.Equal(SuckWithPause(0), SuckWithPause(40));
    }

    [Fact]
    public void A_tap_on_the_field_while_paused_does_nothing_and_the_first_after_resume_plays()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel((Red, Red), (Blue, Color.Clear));
        f.Tap(floors[0]);
        f.StepUntilIdle();
        var pause = GamePause.Of(f.World);
        var position = f.Dropper.Transform.Position;

        pause.Pause();
        // The pipette is full and this floor is empty, so the tap would be a valid move if the
        // game were running. The same tap counts after Resume.
        f.Tap(floors[1]);
        f.Step(5);
        Assert.Equal(1, f.Dropper.MoveCount);
        Assert.False(f.Dropper.IsBusy);
        Assert.Equal(position, f.Dropper.Transform.Position);

        pause.Resume();
        f.Tap(floors[1]);
        Assert.Equal(2, f.Dropper.MoveCount);
        Assert.True(f.Dropper.IsBusy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(30)]
    [InlineData(90)]
    public void A_pause_anywhere_in_the_start_up_holds_it_and_after_resume_the_first_level_plays(int framesBeforePause)
    {
        using var rig = new GameRig();
        rig.OpenLaunchScene();
        rig.CloudAnswers();
        rig.World.StepFrames(framesBeforePause);

        var pause = GamePause.Of(rig.World);
        pause.Pause();
        rig.World.StepFrames(120);
        pause.Resume();

        // The null-tolerant lookup is needed because rig.Manager throws until the game scene is
        // loaded, which an early pause can put off.
        rig.StepUntil(() => GameScenes.FindGameManager(rig.World)?.PlayableLevel != null);
        Assert.True(rig.PlayCurrentLevel() > 0);
        rig.StepUntil(() => rig.Manager.PlayableLevel != null && rig.Manager.CurrentLevel == 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(150)]
    [InlineData(400)]
    public void A_pause_anywhere_in_a_level_completion_holds_it_and_after_resume_the_next_level_plays(int framesIntoCompletion)
    {
        using var rig = new GameRig();
        rig.LaunchToFirstLevel();
        rig.PlayCurrentLevel();
        // PlayCurrentLevel returns once completion has begun, so these frames are counted from
        // there.
        rig.World.StepFrames(framesIntoCompletion);

        var pause = GamePause.Of(rig.World);
        pause.Pause();
        // Read at the pause and not assumed, because after a long lead-in the next level may
        // already be the current one.
        int level = rig.Manager.CurrentLevel;
        rig.World.StepFrames(240);
        Assert.Equal(level, rig.Manager.CurrentLevel);
        pause.Resume();

        rig.StepUntil(() => rig.Manager.PlayableLevel != null && rig.Manager.CurrentLevel == 1);
        Assert.Equal(1, Common.user.LevelCompleteCount);
    }
}
