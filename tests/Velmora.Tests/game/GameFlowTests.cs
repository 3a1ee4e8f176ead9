/*
 * Runs the launch and game scenes through GameRig without a display and checks what a player or
 * the analytics would see: levels, saves, logged events and advertising. A test usually prepares
 * the user record or a device folder, launches, then drives the world with StepUntil and scripted
 * taps, and reads the outcome from the manager, the event list, the log or the save file. State
 * that should survive a restart is read back from the vm-user file and not merely from memory.
 * ScriptedReward replaces the reward scene where a test needs to fix its result, and the
 * DeviceWithBundle helpers replace the packaged levels.
 */
using System.Numerics;
using System.Text.Json;
using Velmora.Platform.Core;
using Velmora.Testing;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Game;

/// <summary>Start-up and the level loop of the real game scene, headless, frame by frame.</summary>
public sealed class GameFlowTests
{
    /// <summary>
    /// Gives the user a full set of groups before launch. A record that already has groups does not
    /// wait for remote values, so tests using this reach the first level without a cloud answer.
    /// The count is set before the single entries.
    /// </summary>
    private static void AssignGroups(User user, string newDragInput = "NewDragInput_off", string rewardPoint = "GetRewardPoint_on")
    {
        user.SetTestGroupCount((int)TestGroup.Count);
        user.SetTestGroup((int)TestGroup.NewDragInput, newDragInput);
        user.SetTestGroup((int)TestGroup.InkSoundEffect, "InkSoundEffect_0");
        user.SetTestGroup((int)TestGroup.LevelBundle, "LevelBundle_1");
        user.SetTestGroup((int)TestGroup.FlyText, "FlyText_on");
        user.SetTestGroup((int)TestGroup.RewardPoint, rewardPoint);
    }

    /// <summary>
    /// Level names in playing order; the test compares them with what the manager loads. Empty
    /// entries are dropped so that a final newline adds no nameless level to the count used for
    /// wrapping.
    /// </summary>
    private static string[] BundleOne() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LevelBundles", "1_classic.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_launch_scene_starts_the_services_then_the_game_scene_replaces_it_with_the_first_level_on_the_table()
    {
        using var rig = new GameRig();
        rig.LaunchToFirstLevel();

        var loader = SceneLoader.Of(rig.World);
        // A scene that has been replaced can no longer be found by name, so null here means that
        // the launch scene was unloaded and not just hidden.
        Assert.Null(loader.GetSceneByName(GameScenes.LaunchSceneName));
        Assert.NotNull(loader.GetSceneByName(GameScenes.GameSceneName));
        Assert.True(rig.Launcher!.IsDone);
        // The reward scene waits beside the game, hidden.
        var reward = Assert.Single(loader.GetSceneByName(RewardScenes.PointRewardSceneName)!.RootObjects.Select(r => r.GetComponent<PointRewardScene>()), s => s != null);
        Assert.False(reward!.SceneObject.ActiveSelf);

        var level = rig.Manager.Level!;
        Assert.Equal(BundleOne()[0], level.LevelName);
        // Level numbers count from 0 while the index in analytics events counts from 1, so the
        // first level is number 0 and index 1.
        Assert.Equal(0, level.LevelNumber);
        Assert.Equal("LevelRoot", level.Transform.Parent!.Name);
        Assert.Contains($"event level_start(index=1,level_name=\"{level.LevelName}\")", rig.Events);
        Assert.True(Common.user.TestGroupAssigned);

        // Services, test groups and the game scene come up in that order.
        var lines = rig.Device.Log.Lines.Select(l => l.Message).ToList();
        int cloud = lines.FindIndex(m => m.StartsWith("CloudWrapper: dependency check ended", StringComparison.Ordinal));
        int groups = lines.FindIndex(m => m.StartsWith("AssignTestGroup", StringComparison.Ordinal));
        int start = lines.FindIndex(m => m.StartsWith("analytics: level_start 1", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Requiring cloud to be at least 0 and the others
        // to increase strictly therefore proves that all three lines exist as well as their order;
        // on failure the whole log is printed.
        Assert.True(cloud >= 0 && groups > cloud && start > groups, string.Join("\n", lines));

        // Input is on: a tap on a full floor starts a suck.
        var full = level.PaintFloors.First(f => f.IsFull);
        rig.Tap(rig.PointOn(full));
        Assert.True(rig.Manager.Dropper.IsBusy);
    }

    [Fact]
    public void A_level_waiting_for_the_first_move_allocates_nothing_frame_after_frame()
    {
        using var rig = new GameRig();
        rig.LaunchToFirstLevel();
        // Past the level's entrance and the first frames' caches.
        rig.World.StepFrames(600);
        AllocationProbe.AssertNone(() => rig.World.StepFrames(120));
    }

    /// <summary>
    /// The rows are an answer after 2 s, which ends the wait then; no answer at all, which runs
    /// into the 5 s limit; and a user who already has groups, who does not wait.
    /// </summary>
    [Theory]
    [InlineData(false, 2.0, 2.0)]
    [InlineData(false, null, 5.0)]
    [InlineData(true, null, 0.0)]
    public void A_first_launch_waits_for_remote_values_at_most_five_seconds_and_a_later_launch_not_at_all(bool hasGroups, double? settlesAfter, double expectedWait)
    {
        using var rig = new GameRig(prepare: user => { if (hasGroups) AssignGroups(user); });
        rig.OpenLaunchScene();
        // The wait counts from the start of the cloud services, once the ad SDK is ready.
        double cloudStart = rig.World.Time.Time;
        if (settlesAfter is { } seconds)
        {
            // The small margin keeps a rounding error in the summed frame times from costing an
            // extra frame before the answer is sent.
            rig.StepUntil(() => rig.World.Time.Time >= cloudStart + seconds - 1e-6);
            rig.CloudAnswers(("TestGroup3", "LevelBundle_2"));
        }

        rig.StepUntil(() => rig.Launcher!.IsDone);
        Assert.Equal(expectedWait, rig.Launcher!.RemoteConfigWaited, 0.05);
        // The answer arrived within the limit, so it must have decided the group; without this
        // check a launcher that waited but ignored the values would pass.
        if (settlesAfter != null) Assert.Equal("LevelBundle_2", Common.user.GetTestGroup((int)TestGroup.LevelBundle));
        rig.StepUntil(() => rig.GameScene is { IsInitialized: true });
    }

    [Theory]
    [InlineData("NewDragInput_off")]
    [InlineData("NewDragInput_on")]
    public void The_pointer_hint_shows_over_a_floor_and_not_over_the_bare_table_in_either_control(string newDragInput)
    {
        using var rig = new GameRig(prepare: user => AssignGroups(user, newDragInput));
        rig.LaunchToFirstLevel();
        var camera = rig.Manager.Dropper.GameCamera!;
        var events = Velmora.Platform.UI.PointerEventSystem.Of(rig.World);

        var floor = rig.Manager.Level!.PaintFloors[0].BoundingCircleCenter;
        var onFloor = camera.WorldToScreenPoint(floor);
        // The move is scheduled for the coming frame, so the world has to step once before the
        // event system can be asked about the new position.
        rig.Script.Move(rig.NextFrame, new Vector2(onFloor.X, onFloor.Y));
        rig.World.Step();
        Assert.True(events.IsPointerOverPressable(rig.World));

        // Near the far edge of the table, clear of the level and of every widget.
        var onTable = camera.WorldToScreenPoint(new Vector3(3.4f, 0f, 4.5f));
        rig.Script.Move(rig.NextFrame, new Vector2(onTable.X, onTable.Y));
        rig.World.Step();
        Assert.False(events.IsPointerOverPressable(rig.World));
    }

    [Fact]
    public void A_level_played_to_the_end_advances_and_saves_the_record_reports_it_and_brings_in_the_next_level()
    {
        using var rig = new GameRig(prepare: user => AssignGroups(user));
        rig.LaunchToFirstLevel();
        var manager = rig.Manager;
        var first = manager.Level!;
        // Remembered before the completion swings the camera, to check at the end that the next
        // level starts from the same view.
        var rigRotation = manager.Dropper.GameCamera!.Transform.Parent!.Rotation;

        int moves = rig.PlayCurrentLevel();
        rig.StepUntil(() => manager.IsCompleting);
        // Read as soon as the completion is seen, because the time starts again near zero with the
        // next level.
        float playTime = manager.LevelCompletionTime;
        var rewardScene = SceneLoader.Of(rig.World).GetSceneByName(RewardScenes.PointRewardSceneName)!.RootObjects.Select(r => r.GetComponent<PointRewardScene>()).Single(s => s != null)!;
        // Celebrating: the dropper is gone and the camera has swung over the picture to look almost straight down.
        var confetti = rig.GameScene!.SceneObject.Scene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<Velmora.Platform.Particles.ParticleSystem>(includeInactive: true)).Where(p => p.Name.StartsWith("Confetti_", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, confetti.Count);
        rig.StepUntil(() => confetti[0].IsPlaying);
        Assert.False(manager.Dropper.SceneObject.ActiveSelf);
        var camera = manager.Dropper.GameCamera!;
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows at most 10° away from straight down (cos 10° is about 0.985).
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitY) > MathF.Cos(10f * MathF.PI / 180f), $"camera looks along {camera.Transform.Forward}");
        var centre = camera.WorldToScreenPoint(first.Transform.Position);
        Assert.InRange(centre.X / camera.PixelWidth, 0.4f, 0.6f);
        Assert.InRange(centre.Y / camera.PixelHeight, 0.35f, 0.65f);
        // The reward scene shows the track before the next level comes in.
        rig.StepUntil(() => rewardScene.IsPlaying);
        Assert.True(manager.IsCompleting);
        // The record advances after the reward has been shown, so the count is still 0 while the
        // scene plays. Moving the advance earlier breaks this order.
        Assert.Equal(0, Common.user.LevelCompleteCount);
        rig.StepUntil(() => !manager.IsCompleting);
        Assert.False(rewardScene.IsPlaying);

        var names = BundleOne();
        Assert.Equal(1, Common.user.LevelCompleteCount);
        // The file is parsed rather than the user object, to prove that both the count and the 20
        // points earned reached the disk.
        using (var save = JsonDocument.Parse(File.ReadAllText(rig.Device.File("vm-user"))))
        {
            Assert.Equal(1, save.RootElement.GetProperty("levelCompleteCount").GetInt32());
            Assert.Equal(20, save.RootElement.GetProperty("pointReward").GetProperty("value").GetInt32());
        }

        var events = rig.Events.ToList();
        int end = events.FindIndex(e => e.StartsWith($"event level_end(level_name=\"{names[0]}\",index=1,", StringComparison.Ordinal));
        Assert.True(end >= 0, string.Join("\n", events));
        // The move count reported must equal the number of moves the rig made, so missed or doubly
        // counted moves show up here.
        Assert.Contains($",move_count={moves}", events[end]);
        var completeTime = System.Text.RegularExpressions.Regex.Match(events[end], @"complete_time=(\d+)");
        // The event holds whole milliseconds and may lie up to 20 below the time sampled after the
        // frame: a play time of 12.345 s accepts 12325 to 12345.
        Assert.InRange(int.Parse(completeTime.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), (int)(playTime * 1000f) - 20, (int)(playTime * 1000f));
        // Single throws unless exactly one start follows the end, so a next level that is
        // announced twice fails too.
        Assert.Equal($"event level_start(index=2,level_name=\"{names[1]}\")", events.Skip(end + 1).Single(e => e.StartsWith("event level_start", StringComparison.Ordinal)));

        var next = manager.Level!;
        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);
        Assert.Equal(names[1], next.LevelName);
        Assert.Equal(1, next.LevelNumber);
        Assert.Equal(1, manager.CurrentLevel);
        Assert.Equal(0, manager.Dropper.MoveCount);
        Assert.True(manager.Dropper.SceneObject.ActiveSelf);
        Assert.Equal(rigRotation, manager.Dropper.GameCamera!.Transform.Parent!.Rotation);
        Assert.InRange(manager.LevelCompletionTime, 0f, 0.1f);

        // The second level plays on: input came back.
        rig.PlayCurrentLevel();
        // The count is part of the condition because "not completing" is also true before the end
        // sequence begins.
        rig.StepUntil(() => !manager.IsCompleting && Common.user.LevelCompleteCount == 2);
        Assert.Equal(names[2], manager.Level!.LevelName);
    }

    [Fact]
    public void A_record_past_the_end_of_the_bundle_wraps_the_name_but_not_the_number()
    {
        using var rig = new GameRig(prepare: user =>
        {
            AssignGroups(user);
            user.LevelCompleteCount = 37;
        });
        rig.LaunchToFirstLevel();

        var names = BundleOne();
        var level = rig.Manager.Level!;
        // The name index wraps by remainder while the number keeps growing. In a bundle of 20
        // names, for instance, a count of 37 would pick entry 17, yet the level number stays 37
        // and the event index is 38.
        Assert.Equal(names[37 % names.Length], level.LevelName);
        Assert.Equal(37, level.LevelNumber);
        Assert.Contains($"event level_start(index=38,level_name=\"{level.LevelName}\")", rig.Events);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void Advertising_starts_only_when_the_banner_is_on_and_the_start_line_is_written_either_way(string displayBanner, bool started)
    {
        using var rig = new GameRig();
        rig.OpenLaunchScene();
        Assert.True(rig.Hub.AdManager.ready);
        // Sent after the ad manager is ready, so that the banner value, and not a missing SDK,
        // decides whether advertising leaves its initial state.
        rig.CloudAnswers(("display_banner", displayBanner));
        rig.StepUntil(() => rig.GameScene is { IsInitialized: true });

        Assert.Contains("#AD# StartAd", rig.Device.Log.Lines.Select(l => l.Message));
        Assert.Equal(started, rig.Hub.AdManager.Inner.State != Orbisk.StateType.Initializing);
    }

    /// <summary>
    /// Stands in for the reward scene and answers at once, without stepping frames. The request is
    /// recorded first, then onPlay runs, and only then does onComplete let the sequence go on;
    /// onPlay can therefore look at the state as it is while a real scene would be showing. The
    /// watched flag is handed back as the result.
    /// </summary>
    private sealed class ScriptedReward(bool watched, Action? onPlay = null) : IPointRewardPresenter
    {
        public List<(int Start, int End, int Max)> Played { get; } = new();

        public void Play(int start, int end, int max, Action<bool> onComplete)
        {
            Played.Add((start, end, max));
            onPlay?.Invoke();
            onComplete(watched);
        }
    }

    [Fact]
    public void A_track_filled_past_the_top_is_shown_in_full_but_stored_empty_and_saved_before_it_is_shown()
    {
        using var rig = new GameRig(prepare: user =>
        {
            AssignGroups(user);
            // Filling the track and using it up counts as one full track, and 90 points are then
            // added on top. The level's 17 points fill it a second time, which gives the expected
            // value of 0 and a full count of 2.
            user.PointReward.Add(100);
            user.PointReward.UseAll();
            user.PointReward.Add(90);
        });
        rig.LaunchToFirstLevel();
        (int Value, int Full) Saved()
        {
            using var save = JsonDocument.Parse(File.ReadAllText(rig.Device.File("vm-user")));
            var track = save.RootElement.GetProperty("pointReward");
            return (track.GetProperty("value").GetInt32(), track.GetProperty("fullPointCount").GetInt32());
        }

        (int, int)? savedWhenShown = null;
        var reward = new ScriptedReward(false, () => savedWhenShown = Saved());
        rig.Manager.PointReward = reward;
        rig.PlayCurrentLevel();
        rig.StepUntil(() => !rig.Manager.IsCompleting);

        // 90 + 17 runs over the top: the scene shows all of it, nothing above 100 is carried over.
        Assert.Equal([(90, 107, 100)], reward.Played);
        Assert.Equal((0, 2), savedWhenShown);
        Assert.Equal((0, 2), (Common.user.PointReward.Value, Common.user.PointReward.FullPointCount));
        Assert.Equal((0, 2), Saved());
    }

    [Fact]
    public void Autoplay_claims_a_waiting_frame_offer_through_the_pointer_and_plays_on_with_the_new_frame()
    {
        using var rig = new GameRig(prepare: user =>
        {
            AssignGroups(user);
            // With 90 of 100 points the first completed level fills the track, which is what
            // brings up the claim offer.
            user.PointReward.Add(90);
        });
        rig.LaunchToFirstLevel();
        var player = Autoplayer.Attach(rig.World, () => GameScenes.FindGameManager(rig.World), () => RewardScenes.FindWaitingClaimButton(rig.World));
        var overlay = SceneLoader.Of(rig.World).GetSceneByName(RewardScenes.PointRewardSceneName)!.RootObjects
            .Select(r => r.GetComponent<PointRewardScene>()).Single(s => s != null)!.OverlayRewardManager;

        // The offer must be waiting before the button lookup is checked; the autoplayer finds the
        // button through that same lookup.
        rig.StepUntil(() => overlay.CurrentState == Orbisk.Hypercasual.OverlayReward.State.WaitClaimOrDecline);
        Assert.Same(overlay.ClaimButton, RewardScenes.FindWaitingClaimButton(rig.World));
        // A simulated rewarded ad may fail; the offer then waits again and is pressed again.
        rig.StepUntil(() => Common.user.LevelCompleteCount == 1 && !rig.Manager.IsCompleting, maxFrames: 6000);

        Assert.Null(player.Failure);
        Assert.Contains("#AD# リワード広告表示開始", rig.Device.Log.Messages(Velmora.Platform.Logging.LogLevel.Info));
        // A non-zero skin index shows that the claim changed the frame, and the missing button
        // below shows that the offer is over.
        Assert.NotEqual(0, Common.user.PaintFrameSkinIndex);
        Assert.Null(RewardScenes.FindWaitingClaimButton(rig.World));
        Assert.NotNull(rig.Manager.Level);
    }

    /// <summary>
    /// The rows are reward switched off, reward shown but its ad not watched, and reward ad
    /// watched. Just the last one suppresses the interstitial.
    /// </summary>
    [Theory]
    [InlineData("GetRewardPoint_off", false, true)]
    [InlineData("GetRewardPoint_on", false, true)]
    [InlineData("GetRewardPoint_on", true, false)]
    public void An_interstitial_is_asked_for_before_the_record_advances_unless_the_reward_ad_was_just_watched(string rewardGroup, bool watched, bool interstitial)
    {
        using var rig = new GameRig();
        rig.OpenLaunchScene();
        // First launch: the fetched values decide, and an interstitial is due at once.
        rig.CloudAnswers(("interstitial_time", "0"), ("TestGroup1", "NewDragInput_off"), ("TestGroup5", rewardGroup));
        rig.StepUntil(() => rig.GameScene is { IsInitialized: true });
        var reward = new ScriptedReward(watched);
        rig.Manager.PointReward = reward;
        // The simulated network may fail a load and retry later; play once an interstitial is there to show.
        rig.StepUntil(() => rig.Hub.AdManager.Inner.Wrapper!.InterstitialReady);

        rig.PlayCurrentLevel();
        rig.StepUntil(() => rig.Manager.IsCompleting);
        rig.StepUntil(() => !rig.Manager.IsCompleting);

        bool rewardOn = rewardGroup.EndsWith("_on", StringComparison.Ordinal);
        // With the reward group off the presenter must not be called at all, and no points are
        // added; with it on, a fresh track goes from 0 to 20.
        Assert.Equal(rewardOn ? new[] { (0, 20, 100) } : [], reward.Played);
        Assert.Equal(rewardOn ? 20 : 0, Common.user.PointReward.Value);
        Assert.Equal(1, Common.user.LevelCompleteCount);
        var lines = rig.Device.Log.Lines.Select(l => l.Message).ToList();
        int asked = lines.FindIndex(m => m.StartsWith("VM AdManager.ShowInterstitial", StringComparison.Ordinal));
        int shown = lines.IndexOf("#AD# インステ表示開始");
        int ended = lines.IndexOf("#AD# インステ表示完了");
        int next = lines.FindIndex(m => m.StartsWith("analytics: level_start 2", StringComparison.Ordinal));
        Assert.Equal(interstitial, asked >= 0);
        Assert.Equal(interstitial, shown >= 0);
        // The strict chain puts the request, the showing and the end of the ad before the second
        // level's start event, so a level that loads under a running ad fails.
        if (interstitial) Assert.True(asked < shown && shown < ended && ended < next, string.Join("\n", lines));
    }

    /// <summary>
    /// The counter starts at 4. After three countdowns it is at 1; the level takes it to 0, it
    /// resets to 4 and is saved at once, so the file already holds 4 during the ad. After one
    /// countdown it is at 3; the level makes it 2 in memory, but the file still holds 3 until the
    /// record is saved at the end.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 4)]
    [InlineData(1, 3, 2)]
    public void The_surprise_counter_is_saved_at_once_only_when_it_runs_out_and_resets(int countDowns, int savedDuringAd, int afterLevel)
    {
        using var rig = new GameRig(prepare: user =>
        {
            for (int i = 0; i < countDowns; i++) user.SurpriseReward.CountDown();
        });
        rig.OpenLaunchScene();
        rig.CloudAnswers(("interstitial_time", "0"), ("TestGroup1", "NewDragInput_off"), ("TestGroup5", "GetRewardPoint_off"));
        rig.StepUntil(() => rig.GameScene is { IsInitialized: true });
        rig.StepUntil(() => rig.Hub.AdManager.Inner.Wrapper!.InterstitialReady);
        rig.PlayCurrentLevel();

        // The interstitial holds the sequence between the countdown and the record's advance.
        rig.StepUntil(() => rig.Device.Log.Contains("#AD# インステ表示開始"));
        int Saved()
        {
            using var save = JsonDocument.Parse(File.ReadAllText(rig.Device.File("vm-user")));
            return save.RootElement.GetProperty("surpriseReward").GetProperty("remainingCount").GetInt32();
        }

        Assert.Equal(savedDuringAd, Saved());
        rig.StepUntil(() => !rig.Manager.IsCompleting);
        Assert.Equal(afterLevel, Common.user.SurpriseReward.RemainingCount);
        Assert.Equal(afterLevel, Saved());
    }

    [Theory]
    [InlineData("NewDragInput_on", typeof(InputController))]
    [InlineData("NewDragInput_off", typeof(DummyInputController))]
    public void The_drag_switch_picks_the_control_scheme(string group, Type scheme)
    {
        using var rig = new GameRig(prepare: user => AssignGroups(user, newDragInput: group));
        rig.LaunchToFirstLevel();
        Assert.IsType(scheme, rig.Manager.InputController);
        // The drag controller is also a component on the manager's object, so the other scheme
        // must leave none behind there.
        Assert.Equal(scheme == typeof(InputController), rig.Manager.SceneObject.GetComponent<InputController>() != null);
    }

    [Fact]
    public void With_the_drag_control_a_floor_pressed_during_the_completion_is_not_acted_on()
    {
        using var rig = new GameRig(prepare: user =>
        {
            AssignGroups(user, newDragInput: "NewDragInput_on", rewardPoint: "GetRewardPoint_off");
            user.SetTestGroup((int)TestGroup.InkSoundEffect, "InkSoundEffect_2");
        });
        rig.LaunchToFirstLevel();
        var manager = rig.Manager;
        var dropper = manager.Dropper;
        var level = manager.Level!;
        // A full floor of the wrong colour and the empty floor that wants this colour: sucking
        // from one and dropping into the other completes the first level in two moves.
        var from = level.PaintFloors.First(f => f.IsFull && !f.IsCorrectColor);
        var into = level.PaintFloors.First(f => f.IsEmpty && f.OriginPaintColor == from.CurrentPaintColor);
        rig.Tap(rig.PointOn(from));
        // The second tap has to wait until the dropper is full, since there is nothing to drop
        // before that.
        rig.StepUntil(() => dropper.IsFull);
        rig.Tap(rig.PointOn(into));
        rig.StepUntil(() => manager.IsCompleting);

        // The pipette has flown off; a press on a full floor now must not start a suck.
        rig.StepUntil(() => !dropper.SceneObject.ActiveSelf);
        rig.Tap(rig.PointOn(level.PaintFloors.First(f => f.IsFull)));
        rig.StepUntil(() => !manager.IsCompleting);

        // Two moves in the event, no looping sound channel, an idle dropper and empty content
        // together show that the late tap left no trace.
        Assert.Contains(rig.Events, e => e.StartsWith("event level_end(", StringComparison.Ordinal) && e.Contains(",move_count=2)", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Hub.soundManager.SeChannels, c => c.Busy && c.Looping);
        Assert.False(dropper.IsBusy);
        Assert.True(dropper.Content.IsEmpty);
    }

    [Fact]
    public void The_objective_copy_sits_above_the_level_on_its_own_layer_and_is_gone_two_frames_after_loading()
    {
        using var rig = new GameRig(prepare: user => AssignGroups(user));
        rig.OpenLaunchScene();
        rig.CloudAnswers();
        // Stops at the first frame with a level, because the objective copy exists for just two
        // more frames.
        rig.StepUntil(() => rig.GameScene?.GameManager?.Level != null);

        var level = rig.Manager.Level!;
        // The copy is a sibling of the level under the same parent and carries a Level component
        // too, so it is told apart by not being the manager's own level.
        var copies = level.Transform.Parent!.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<Level>() is { } l && l != level).ToList();
        var copy = Assert.Single(copies);
        Assert.Equal(level.Transform.Position.Y + 2f, copy.Transform.Position.Y, 3);
        Assert.All(Descendants(copy), o => Assert.Equal(GameManager.ObjectiveLayer, o.Layer));
        // "And" binds tighter than "or": a floor whose target is empty is exempt, while the others
        // must be full and of the correct colour, since the copy shows the solved picture.
        Assert.All(copy.GetComponentsInChildren<PaintFloor>(), f => Assert.True(f.IsOriginEmpty || f.IsCorrectColor && f.IsFull));

        rig.World.StepFrames(2);
        Assert.True(copy.IsDestroyed);
        Assert.False(level.IsDestroyed);
    }

    [Fact]
    public void Every_paint_floor_of_a_new_level_bevels_with_the_top_view_taken_of_it()
    {
        using var rig = new GameRig(prepare: user => AssignGroups(user));
        rig.LaunchToFirstLevel();

        var scene = rig.GameScene!.SceneObject.Scene!;
        var capturer = scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<TopViewCapturer>()).Single();
        var camera = capturer.GetComponent<Velmora.Platform.Rendering.Camera>()!;
        Assert.False(camera.Enabled);
        // An active dropper shows that it is in play after launch, although the top view has
        // already been taken.
        Assert.True(rig.Manager.Dropper.SceneObject.ActiveSelf);
        var floors = rig.Manager.Level!.PaintFloors;
        Assert.NotEmpty(floors);
        Assert.All(floors, floor =>
        {
            var renderer = floor.GetComponent<Velmora.Platform.Rendering.MeshRenderer>()!;
            // The texture and the rectangle are set on the floor's own material; writing them to a
            // shared one would change other objects that use it.
            Assert.True(renderer.HasOwnMaterial);
            // Same compares references, so the floors must share the capturer's one texture and
            // not hold copies of it.
            Assert.Same(capturer.FilteredTexture, renderer.SharedMaterial!.GetTexture("_FrameDistanceFieldTex"));
            Assert.Equal(new Vector4(-3f, -3f, 6f, 6f), renderer.SharedMaterial.GetVector("_FrameDistanceFieldRect"));
        });
    }

    /// <summary>A packaged-assets folder of its own: one bundle of <paramref name="levels"/>, with only the shipped templates among them.</summary>
    private static TestDevice DeviceWithBundle(params string[] levels) => DeviceWithBundles(("1_test", levels));

    /// <summary>A packaged-assets folder of its own listing these bundles, with only the shipped templates among their levels.</summary>
    private static TestDevice DeviceWithBundles(params (string Name, string[] Levels)[] bundles)
    {
        var device = new TestDevice();
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var root = Path.Combine(device.Folder, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Bundles"));
        Directory.CreateDirectory(Path.Combine(root, "LevelBundles"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Bundles", "Level.txt"), string.Concat(bundles.Select(b => b.Name + "\n")));
        foreach (var (name, levels) in bundles)
        {
            File.WriteAllText(Path.Combine(root, "LevelBundles", name + ".txt"), string.Join("\n", levels) + "\n");
            foreach (var level in levels)
            {
                var template = Path.Combine(source, "Levels", level + ".template.json");
                var copy = Path.Combine(root, "Levels", level + ".template.json");
                // A level may appear in several bundles, and File.Copy throws when the target
                // exists, so it is copied the first time and skipped after that.
                if (File.Exists(template) && !File.Exists(copy)) File.Copy(template, copy);
            }
        }

        CopyFolder(Path.Combine(source, "Materials"), Path.Combine(root, "Materials"));
        // Registering the loader on the device makes the game read this folder; it is done before
        // the device is handed to a rig, so the launch already uses it.
        device.Device.Set(new Velmora.Platform.Assets.AssetLoader(root));
        return device;
    }

    /// <summary>
    /// Copies the files directly in the folder, not those in subfolders. The target must not
    /// already hold a file of the same name, because File.Copy does not overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Fact]
    public void A_missing_template_is_replaced_by_the_next_one_found_but_the_level_keeps_its_name()
    {
        using var rig = new GameRig(DeviceWithBundle("gone", "lost", "mushroom"), user => AssignGroups(user));
        rig.LaunchToFirstLevel();

        var level = rig.Manager.Level!;
        Assert.Equal("gone", level.LevelName);
        Assert.Equal(0, level.LevelNumber);
        // The floor count of a separately built mushroom identifies the template that was really
        // used, since the name still says "gone".
        Assert.Equal(BuiltFrom("mushroom").PaintFloors.Count, level.PaintFloors.Count);
        Assert.Contains(rig.Device.Log.Messages(Velmora.Platform.Logging.LogLevel.Error), m => m.Contains("\"Levels/gone\" is missing", StringComparison.Ordinal));
        Assert.Contains("event level_start(index=1,level_name=\"gone\")", rig.Events);
    }

    [Fact]
    public void A_bundle_without_any_template_leaves_the_table_empty_with_an_error_not_a_crash()
    {
        using var rig = new GameRig(DeviceWithBundle("gone", "lost"), user => AssignGroups(user));
        rig.LaunchToFirstLevel();

        Assert.Null(rig.Manager.Level);
        Assert.Contains(rig.Device.Log.Messages(Velmora.Platform.Logging.LogLevel.Error), m => m.StartsWith("no level template found", StringComparison.Ordinal));
        // The empty table has to be a handled case: an error line is expected, but no logged
        // exception and no start event for a level that does not exist.
        Assert.Empty(rig.Device.Log.Messages(Velmora.Platform.Logging.LogLevel.Exception));
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("event level_start", StringComparison.Ordinal));
        // Frames and a tap must also get through without a level, as input and updates go on.
        rig.World.StepFrames(10);
        rig.Tap(new Vector2(270, 480));
    }

    [Fact]
    public void A_bundle_id_changed_between_levels_switches_the_bundle_for_the_next_load_but_keeps_the_index()
    {
        using var rig = new GameRig(DeviceWithBundles(("1_test", ["heart", "mushroom", "fish"]), ("2_other", ["fish", "tree", "heart"])), user => AssignGroups(user));
        rig.LaunchToFirstLevel();
        Assert.Equal("heart", rig.Manager.Level!.LevelName);

        // The shipped game fixes its remote values at start-up; the loop must still follow a change.
        typeof(RemoteConfig).GetProperty(nameof(RemoteConfig.LevelBundleId))!.SetValue(rig.Hub.RemoteConfig, 2);
        rig.PlayCurrentLevel();
        rig.StepUntil(() => !rig.Manager.IsCompleting);

        Assert.Equal(2, rig.Manager.LevelBundleId);
        // The index moves from 0 to 1 as usual, so the new bundle continues with its second entry,
        // "tree", and does not restart at "fish".
        Assert.Equal("tree", rig.Manager.Level!.LevelName);
        Assert.Equal(1, rig.Manager.Level.LevelNumber);
        Assert.Contains("LoadlevelBundle_2 : 2_other", rig.Device.Log.Lines.Select(l => l.Message));
        Assert.Contains("event level_start(index=2,level_name=\"tree\")", rig.Events);
    }

    [Fact]
    public void A_save_with_a_level_count_below_zero_starts_at_the_first_level_instead_of_leaving_the_table_empty()
    {
        var device = new TestDevice();
        // Written before the rig is created so that the launch loads it as an existing save. In C#
        // the remainder of a negative number is zero or negative, so -3 cannot be wrapped into a
        // valid name index like a large count.
        File.WriteAllText(device.File("vm-user"), """{"levelCompleteCount":-3,"paintFrameSkinIndex":0}""");
        using var rig = new GameRig(device, user => AssignGroups(user));
        rig.LaunchToFirstLevel();

        Assert.Equal(BundleOne()[0], rig.Manager.Level!.LevelName);
        Assert.Equal(0, rig.Manager.CurrentLevel);
        Assert.Empty(rig.Device.Log.Messages(Velmora.Platform.Logging.LogLevel.Exception));
    }

    /// <summary>
    /// Builds a level from the shipped assets in a world of its own, apart from the rig, to compare
    /// against; that world is not stepped.
    /// </summary>
    private static Level BuiltFrom(string name)
    {
        var loader = new Velmora.Platform.Assets.AssetLoader(Path.Combine(AppContext.BaseDirectory, "assets"));
        return loader.Load<Velmora.Platform.Templates.ObjectTemplate>("Levels/" + name)!.Instantiate<Level>(new World());
    }

    /// <summary>
    /// Yields the root first and then its children depth first, so checks on the result include the
    /// root itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => Descendants(c.SceneObject)));
}
