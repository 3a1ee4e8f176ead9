/*
 * Plays the point reward scene from start to end percentage and checks what the player sees, what
 * is saved and what is reported. Each test builds its own RewardRig, which loads and hides the
 * scene and gives the ad state machine time to load an ad; the test then calls Play, steps the
 * clock and reads the labels, the overlay state and the rig's Completions list. A track below 100
 * only fades out, while a full one leads to an offer that ends in a claim through a rewarded ad or
 * in a decline. The boolean reported at the end tells whether an ad was watched.
 */
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Logging;

namespace Velmora.Tests.rewards;

public sealed class PointRewardSceneTests
{
    [Fact]
    public void Loading_registers_the_scene_with_its_overlay_formatted_and_hidden()
    {
        using var rig = new RewardRig();
        // The rig's constructor has already loaded the scene, called Hide and stepped two seconds,
        // so this also shows that nothing reactivates it meanwhile.
        Assert.False(rig.Scene.SceneObject.ActiveSelf);
        Assert.False(rig.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(State.PrePlay, rig.Overlay.CurrentState);
        Assert.NotNull(rig.Scene.sceneFile);
        Assert.Equal(RewardScenes.PointRewardSceneName, rig.Scene.sceneFile!.Name);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(80, 99)]
    [InlineData(33, 50)]
    public void A_track_that_is_not_full_fills_fades_out_and_reports_no_ad(int start, int end)
    {
        using var rig = new RewardRig();
        rig.Play(start, end);
        Assert.True(rig.Scene.SceneObject.ActiveSelf);
        Assert.Equal($"{start}%", rig.Scene.PercentUI.PointPercentageLabel.Text);
        Assert.Equal(0f, rig.Scene.CanvasGroup.Alpha);

        // Seconds rounds to whole frames of 1/64 s. The five waits in this test are 19, 32, 26, 22
        // and 13 frames, so the checks fall at about 0.30, 0.80, 1.20, 1.55 and 1.75 s after Play.
        rig.Seconds(0.3);
        Assert.Equal(1f, rig.Scene.CanvasGroup.Alpha);
        rig.Seconds(0.5);
        int midway = int.Parse(rig.Scene.PercentUI.PointPercentageLabel.Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are excluded to prove that the label is counting at this moment: for 80 to 99
        // it must read between 81 and 98.
        Assert.InRange(midway, start + 1, end - 1);

        rig.Seconds(0.4);
        Assert.Equal($"{end}%", rig.Scene.PercentUI.PointPercentageLabel.Text);
        Assert.Equal(end / 100f, rig.Scene.PercentUI.PointGauge.Value);
        rig.Seconds(0.35);
        Assert.Empty(rig.Completions);
        Assert.True(rig.Scene.SceneObject.ActiveSelf);

        // Together with the empty list just before, this brackets the completion between about
        // 1.55 and 1.75 s. The scene must still be active at the earlier check and hidden at the
        // later one.
        rig.Seconds(0.2);
        Assert.Equal([false], rig.Completions);
        Assert.False(rig.Scene.SceneObject.ActiveSelf);
        Assert.False(rig.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Wrapper.Count("ShowRewarded"));
        Assert.False(File.Exists(rig.SaveFile));
    }

    [Theory]
    [InlineData(80, 100, 0)]
    [InlineData(90, 103, 3)]
    [InlineData(96, 104, 4)]
    public void A_full_track_stops_at_one_hundred_and_offers_a_frame_other_than_the_current_one(int start, int end, int current)
    {
        using var rig = new RewardRig();
        // Must be set before Play so that the choice of frame has a current one to avoid.
        Common.user.PaintFrameSkinIndex = current;
        rig.Play(start, end);
        rig.Seconds(1.4);
        // End values above 100 are capped in the label: 103 and 104 also read 100%.
        Assert.Equal("100%", rig.Scene.PercentUI.PointPercentageLabel.Text);

        rig.UntilOfferWaits();
        Assert.Equal(0f, rig.Scene.CanvasGroup.Alpha);
        Assert.True(rig.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(PointRewardScene.NewFrameHeader, rig.Overlay.Header.Text);
        var shown = rig.Scene.RewardModel.PaintFrameModel!;
        // Maps the shown model back to its skin index by name prefix, since an instantiated name
        // starts with its template root's name. Single throws if no skin or more than one matches,
        // so no root name may be the prefix of another.
        int offered = Enumerable.Range(0, Reward.Data.PaintFrameSkinsCount).Single(i => shown.Name.StartsWith(Reward.Data.GetPaintFrameSkin(i)!.Root.Name, StringComparison.Ordinal));
        Assert.NotEqual(current, offered);
        // The presenter shows a copy of the model, frame included, on its own layer.
        var copy = rig.Overlay.Item!;
        Assert.Equal(rig.Scene.RewardModel.Name, copy.Name);
        Assert.Equal(RewardScenes.OverlayLayer, copy.Transform.GetChild(0).GetChild(0).SceneObject.Layer);
        Assert.Empty(rig.Completions);
    }

    [Fact]
    public void A_watched_ad_grants_and_saves_the_offered_frame_then_the_claim_plays_out()
    {
        using var rig = new RewardRig();
        rig.Play(85, 102);
        rig.UntilOfferWaits();
        rig.Overlay.ClaimButton.GetComponent<Velmora.Platform.UI.Button>()!.Press();
        Assert.Equal(1, rig.Wrapper.Count("ShowRewarded"));

        // Raises displayed, reward received and hidden in that order, with no frame in between, so
        // the grant, the save and the state change below must happen inside these callbacks.
        rig.WatchAd();
        int granted = Common.user.PaintFrameSkinIndex;
        // A fresh user wears frame 0, so the offer has to be another index.
        Assert.NotEqual(0, granted);
        Assert.Contains($"\"paintFrameSkinIndex\":{granted}", File.ReadAllText(rig.SaveFile));
        Assert.Equal(State.PlayClaim, rig.Overlay.CurrentState);
        Assert.Contains("#AD# リワード広告表示開始", rig.Device.Log.Messages(LogLevel.Info));
        Assert.Contains("#AD# リワード広告表示完了", rig.Device.Log.Messages(LogLevel.Info));

        rig.World.Step();
        Assert.Equal(PointRewardScene.ClaimHeader, rig.Overlay.Header.Text);
        rig.Seconds(2.3);
        // At this point 148 frames, about 2.31 s, have passed since the ad closed; 19 more bring
        // it to about 2.61 s. The completion must fall between the two.
        Assert.Empty(rig.Completions);
        rig.Seconds(0.3);
        Assert.Equal([true], rig.Completions);
        Assert.False(rig.Scene.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_ad_leaves_the_offer_open_and_a_second_claim_can_still_win_the_frame_once()
    {
        using var rig = new RewardRig();
        rig.Play(85, 102);
        rig.UntilOfferWaits();
        var claim = rig.Overlay.ClaimButton.GetComponent<Velmora.Platform.UI.Button>()!;
        claim.Press();
        // The second press comes while the first ad request is still pending and must not start
        // another, hence the count of one.
        claim.Press();
        Assert.Equal(1, rig.Wrapper.Count("ShowRewarded"));

        rig.Wrapper.Raise.OnRewardedFailedToDisplay!();
        rig.Seconds(1);
        Assert.Equal(0, Common.user.PaintFrameSkinIndex);
        Assert.False(File.Exists(rig.SaveFile));
        Assert.Equal(State.WaitClaimOrDecline, rig.Overlay.CurrentState);
        Assert.Empty(rig.Completions);

        // The state machine reloads after the failure; the second press is a new request.
        rig.Seconds(4);
        claim.Press();
        Assert.Equal(2, rig.Wrapper.Count("ShowRewarded"));
        rig.WatchAd();
        rig.Seconds(3);
        // A single entry shows that the failed attempt reported nothing and that the frame was won
        // only once.
        Assert.Equal([true], rig.Completions);
        Assert.NotEqual(0, Common.user.PaintFrameSkinIndex);
    }

    [Fact]
    public void Declining_keeps_the_players_frame_and_reports_no_ad()
    {
        using var rig = new RewardRig();
        Common.user.PaintFrameSkinIndex = 2;
        rig.Play(90, 107);
        rig.UntilOfferWaits();
        rig.Overlay.DeclineButton.GetComponent<Velmora.Platform.UI.Button>()!.Press();
        rig.Seconds(0.6);

        Assert.Equal([false], rig.Completions);
        Assert.Equal(2, Common.user.PaintFrameSkinIndex);
        Assert.False(File.Exists(rig.SaveFile));
        Assert.False(rig.Scene.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Wrapper.Count("ShowRewarded"));
    }

    [Fact]
    public void The_scene_plays_again_after_an_offer()
    {
        using var rig = new RewardRig();
        rig.Play(85, 102);
        rig.UntilOfferWaits();
        rig.Overlay.DeclineButton.GetComponent<Velmora.Platform.UI.Button>()!.Press();
        rig.Seconds(0.6);

        rig.Play(0, 17);
        rig.Seconds(1.8);
        // The rig collects completions over its whole life, so there is one entry for the declined
        // offer and one for the second run.
        Assert.Equal([false, false], rig.Completions);
        Assert.Equal("17%", rig.Scene.PercentUI.PointPercentageLabel.Text);
        Assert.False(rig.Overlay.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_another_frame_to_offer_a_full_track_just_fades_out(int skins)
    {
        using var rig = new RewardRig();
        // The frames are captured in a world of their own, so they reach the rig's world only as
        // templates.
        var world = new Velmora.Platform.Core.World();
        // Replaces the reward data after the scene has loaded but before Play, so the skins have
        // to be read during play. With one skin, its index 0 is already the current frame, which
        // leaves as little to offer as an empty list.
        rig.Device.Device.Set(new Reward
        {
            paintFrameSkins = Enumerable.Range(0, skins).Select(i => Velmora.Platform.Templates.ObjectTemplate.Capture(world.CreateObject("Frame" + i))).ToArray(),
        });
        rig.Play(90, 105);
        rig.Seconds(1.8);

        Assert.Equal([false], rig.Completions);
        Assert.False(rig.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(State.PrePlay, rig.Overlay.CurrentState);
        Assert.Single(rig.Device.Log.Messages(LogLevel.Warning), m => m.Contains("no other frame", StringComparison.Ordinal));
    }
}
