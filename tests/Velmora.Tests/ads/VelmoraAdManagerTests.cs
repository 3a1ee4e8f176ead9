/*
 * Tests the game-facing ad front, which adds the interstitial interval, placement events and a
 * plain watched-or-not result on top of the state machine. Most tests build an AdFrontRig with a
 * scripted wrapper, let time pass with Seconds, request a show, and play the SDK's part by
 * invoking the wrapper's callbacks. An Outcome collects what the caller hears, and rig.Events what
 * is sent to analytics. The later tests go through the hub instead, to check which wrapper is
 * chosen, how a resume is passed on, and a complete run with simulated ads.
 */
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora.Tests.ads;

public sealed class VelmoraAdManagerTests
{
    /// <summary>
    /// Records begin and end in one list, so a test checks their order and number together. A
    /// request that never reached the screen leaves an end without a begin.
    /// </summary>
    private sealed class Outcome
    {
        public List<string> Calls { get; } = new();

        public void Begin() => Calls.Add("begin");

        public void End(bool watched) => Calls.Add($"end {watched}");
    }

    [Fact]
    public void The_hub_puts_the_front_on_its_own_object_that_survives_scene_loads()
    {
        using var rig = new AdFrontRig();
        Assert.Equal(CoreServices.AdManagerObjectName, rig.Front.Name);
        // Being in the persistent scene is what lets the object outlive a scene change.
        Assert.Same(rig.World.PersistentScene, rig.Front.SceneObject.Scene);
    }

    [Fact]
    public void Interstitials_wait_for_the_interval_in_game_time_and_log_the_timer()
    {
        using var rig = new AdFrontRig().Scripted();
        rig.Front.SetInterstitialSettings(30f);
        var outcome = new Outcome();
        rig.Seconds(29.75);

        // At 29.75 of 30 seconds the request is turned down in the front: the caller gets its end
        // at once, and the wrapper is not asked to show anything.
        rig.Front.ShowInterstitial(outcome.Begin, outcome.End);
        Assert.Equal(["end False"], outcome.Calls);
        Assert.Contains("VM AdManager.ShowInterstitial timer=29.75 / 30", rig.Device.Log.Messages(LogLevel.Info));
        Assert.DoesNotContain("ShowInterstitial", rig.Wrapper!.Calls);

        // A stopped game clock holds the interval.
        rig.World.Time.TimeScale = 0f;
        rig.Seconds(10);
        rig.World.Time.TimeScale = 1f;
        // The last quarter second brings the timer to 29.75 + 0.25 = 30, and reaching the interval
        // exactly is enough.
        rig.Seconds(0.25);
        rig.Front.ShowInterstitial(outcome.Begin, outcome.End);
        Assert.Contains("ShowInterstitial", rig.Wrapper.Calls);
        // Neither the refusal nor the accepted request sends an event, because ad_start waits for
        // the ad to be displayed.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_watched_interstitial_begins_on_display_ends_true_and_sends_start_and_complete()
    {
        using var rig = new AdFrontRig().Scripted();
        var outcome = new Outcome();
        rig.Seconds(5);

        rig.Front.ShowInterstitial(outcome.Begin, outcome.End);
        // An accepted request alone tells the caller nothing; begin and ad_start both wait for the
        // display callback.
        Assert.Empty(outcome.Calls);
        rig.Wrapper!.Raise.OnInterstitialDisplayed!();
        Assert.Equal(["begin"], outcome.Calls);
        Assert.Equal(["event ad_start(placement=\"Interstitial\")"], rig.Events);
        rig.Wrapper.Raise.OnInterstitialHidden!();

        Assert.Equal(["begin", "end True"], outcome.Calls);
        Assert.Equal(["event ad_start(placement=\"Interstitial\")", "event ad_complete(placement=\"Interstitial\")"], rig.Events);
        // A completed interstitial sets the timer back to zero, so the next interval counts from
        // its end.
        Assert.Equal(0f, rig.Front.InterstitialTimer);
        Assert.Contains("AdManager.OnEnd : None", rig.Device.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Each row gives the case name, the calls the caller should hear and the events expected. Only
    /// the two cases in which the ad was displayed have a begin and an ad_start, and no row has an
    /// ad_complete.
    /// </summary>
    public static TheoryData<string, string[], string[]> UnwatchedCases => new()
    {
        { "not loaded", ["end False"], [] },
        { "closed without reward", ["begin", "end False"], ["event ad_start(placement=\"PointReward\")"] },
        { "display failure", ["end False"], [] },
        { "timed out after display", ["begin", "end False"], ["event ad_start(placement=\"PointReward\")"] },
        { "timed out before display", ["end False"], [] },
    };

    [Theory]
    [MemberData(nameof(UnwatchedCases))]
    public void A_rewarded_ad_not_watched_to_its_end_reports_false_and_keeps_the_interval_running(string @case, string[] calls, string[] events)
    {
        using var rig = new AdFrontRig().Scripted();
        rig.Seconds(2);
        var wrapper = rig.Wrapper!;
        var outcome = new Outcome();
        // Set before the request, since this case is settled inside ShowRewardedAd. It therefore
        // has no branch in the switch below.
        if (@case == "not loaded") wrapper.Rewarded = false;

        rig.Front.ShowRewardedAd(AdPlacement.PointReward, outcome.Begin, outcome.End);
        switch (@case)
        {
            case "closed without reward":
                wrapper.Raise.OnRewardedDisplayed!();
                wrapper.Raise.OnRewardedHidden!();
                break;
            case "display failure":
                wrapper.Raise.OnRewardedFailedToDisplay!();
                break;
            case "timed out after display":
                wrapper.Raise.OnRewardedDisplayed!();
                rig.Front.OnTimeout();
                break;
            case "timed out before display":
                rig.Front.OnTimeout();
                break;
        }

        Assert.Equal(calls, outcome.Calls);
        // Some of these cases also report an error event; those are filtered out so that the
        // comparison covers the placement events alone.
        Assert.Equal(events, rig.Events.Where(e => !e.StartsWith("event ob_error", StringComparison.Ordinal)));
        // The two seconds from before the request are still on the timer, since only a fully
        // watched ad sets it back.
        Assert.Equal(2f, rig.Front.InterstitialTimer);
    }

    [Fact]
    public void A_watched_rewarded_ad_restarts_the_interstitial_interval()
    {
        using var rig = new AdFrontRig().Scripted();
        rig.Front.SetInterstitialSettings(10f);
        // Twelve seconds exceed the interval of ten, so an interstitial would be allowed now. Its
        // refusal after the rewarded ad must come from the restarted timer, and ten more seconds
        // open it again.
        rig.Seconds(12);
        var outcome = new Outcome();

        rig.Front.ShowRewardedAd(AdPlacement.PointReward, outcome.Begin, outcome.End);
        rig.Wrapper!.Raise.OnRewardedDisplayed!();
        rig.Wrapper.Raise.OnRewardedReceivedReward!();
        rig.Wrapper.Raise.OnRewardedHidden!();
        Assert.Equal(["begin", "end True"], outcome.Calls);
        Assert.Equal(["event ad_start(placement=\"PointReward\")", "event ad_complete(placement=\"PointReward\")"], rig.Events);

        rig.Front.ShowInterstitial(null, outcome.End);
        Assert.Equal("end False", outcome.Calls.Last());
        rig.Seconds(10);
        rig.Front.ShowInterstitial(null, outcome.End);
        Assert.Equal("ShowInterstitial", rig.Wrapper.Calls.Last());
    }

    [Fact]
    public void After_disable_no_interstitial_is_requested_while_rewarded_ads_still_play()
    {
        using var rig = new AdFrontRig().Scripted();
        rig.Front.disableAd();
        // Far more time than the interval needs, so the refusal below comes from disableAd and not
        // from the timer.
        rig.Seconds(600);
        var outcome = new Outcome();

        rig.Front.ShowInterstitial(outcome.Begin, outcome.End);
        Assert.Equal(["end False"], outcome.Calls);

        // The placement is free text and ends up unchanged in the events.
        rig.Front.ShowRewardedAd("Shop", outcome.Begin, outcome.End);
        rig.Wrapper!.Raise.OnRewardedDisplayed!();
        rig.Wrapper.Raise.OnRewardedReceivedReward!();
        rig.Wrapper.Raise.OnRewardedHidden!();
        Assert.Equal(["end False", "begin", "end True"], outcome.Calls);
        Assert.Contains("event ad_complete(placement=\"Shop\")", rig.Events);

        // A watched rewarded ad does not switch interstitials back on.
        rig.Seconds(600);
        rig.Front.ShowInterstitial(null, outcome.End);
        Assert.DoesNotContain("ShowInterstitial", rig.Wrapper.Calls);
        Assert.Equal("end False", outcome.Calls.Last());
    }

    [Fact]
    public void Before_StartAd_every_request_ends_false_at_once()
    {
        using var rig = new AdFrontRig();
        // Initialised but not started: both kinds of ad still answer the caller at once with
        // false, so a game waiting for the end callback does not hang.
        rig.Front.Initialize(null, true);
        var outcome = new Outcome();

        rig.Front.ShowInterstitial(outcome.Begin, outcome.End);
        rig.Front.ShowRewardedAd(AdPlacement.PointReward, outcome.Begin, outcome.End);

        Assert.Equal(["end False", "end False"], outcome.Calls);
        // The logged text has to match letter for letter, including the spelling of the error's
        // name.
        Assert.Contains("AdManager.OnEnd : NotInitiailized", rig.Device.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_second_request_while_an_ad_is_in_flight_is_refused_and_the_first_caller_still_hears_back()
    {
        using var rig = new AdFrontRig().Scripted();
        var first = new Outcome();
        var second = new Outcome();

        rig.Front.ShowRewardedAd(AdPlacement.PointReward, first.Begin, first.End);
        // The state machine handles one show at a time. The second caller gets its false at once,
        // and the callbacks of the first must stay in place for when its ad closes.
        rig.Front.ShowInterstitial(second.Begin, second.End);
        Assert.Equal(["end False"], second.Calls);

        rig.Wrapper!.Raise.OnRewardedDisplayed!();
        rig.Wrapper.Raise.OnRewardedReceivedReward!();
        rig.Wrapper.Raise.OnRewardedHidden!();
        Assert.Equal(["begin", "end True"], first.Calls);
        // The refusal happens before the first ad is displayed, so its error event comes ahead of
        // ad_start. It names the state that blocked the request.
        Assert.Equal(["event ob_error(arg=\"AdManager: ShowInterstitial busy. state=WaitingRewarded\")", "event ad_start(placement=\"PointReward\")", "event ad_complete(placement=\"PointReward\")"], rig.Events);
        // The later end of the first ad must not reach the second caller again.
        Assert.Single(second.Calls);
    }

    [Fact]
    public void The_banner_starts_once_the_sdk_is_ready_and_only_once()
    {
        using var rig = new AdFrontRig().Scripted();
        rig.Wrapper!.Ready = false;
        // An attempt made too early has no effect and does not use up the single start, so callers
        // can simply keep trying.
        rig.Front.TryStartBanner();
        Assert.DoesNotContain("StartBanner", rig.Wrapper.Calls);

        rig.Wrapper.Ready = true;
        rig.Front.TryStartBanner();
        rig.Front.TryStartBanner();
        Assert.Equal(1, rig.Wrapper.Count("StartBanner"));
    }

    [Fact]
    public void The_state_machine_ticks_in_unscaled_time_while_the_game_is_paused()
    {
        using var rig = new AdFrontRig().Scripted();
        rig.World.Time.TimeScale = 0f;
        rig.Seconds(3);
        // Three seconds reach the wrapper although game time stands still, while the interstitial
        // timer, which follows game time, stays at zero.
        Assert.Equal(3f, rig.Wrapper!.Updated);
        Assert.Equal(0f, rig.Front.InterstitialTimer);
    }

    /// <summary>
    /// The real wrapper needs both a release identifier and an SDK on the device. The first row
    /// lacks the release identifier, the second lacks the SDK, and both fall back to the simulated
    /// wrapper.
    /// </summary>
    [Theory]
    [InlineData(DeviceSettings.DevelopmentIdentifier, true, typeof(MediationWrapperDummy))]
    [InlineData(DeviceSettings.ReleaseIdentifier, false, typeof(MediationWrapperDummy))]
    [InlineData(DeviceSettings.ReleaseIdentifier, true, typeof(MediationWrapper))]
    public void Development_builds_and_machines_without_an_sdk_get_simulated_ads(string appId, bool withSdk, Type wrapper)
    {
        var sdk = new FakeMediationSdk();
        var attribution = new FakeAttributionSdk();
        var platform = withSdk ? new AdPlatform { Mediation = sdk, Attribution = attribution } : new AdPlatform();
        var settings = new AdBuildSettings { SdkKey = "k", InterstitialAdUnitId = "i", RewardedAdUnitId = "r", BannerAdUnitId = "b", AttributionApiKey = "a" };
        using var rig = new AdFrontRig(appId, platform, settings);

        rig.Hub.InitializeAd();

        Assert.IsType(wrapper, rig.Front.Inner.Wrapper);
        if (wrapper == typeof(MediationWrapper))
        {
            sdk.Initialized(ConsentDialogState.DoesNotApply);
            rig.Front.StartAd();
            // Skips the two set-up calls, the key and initialize, to look at the first two loads.
            Assert.Equal(["load i", "load r"], sdk.Calls.Skip(2).Take(2));
            Assert.Equal(["instance a", "connect"], attribution.Calls);
        }
        else
        {
            // In the first row an SDK is present, and it must still receive no call.
            Assert.Empty(sdk.Calls);
            Assert.Empty(attribution.Calls);
        }
    }

    [Fact]
    public void The_host_reporting_a_resume_reconnects_attribution_and_a_pause_does_not()
    {
        var sdk = new FakeMediationSdk();
        var attribution = new FakeAttributionSdk();
        var settings = new AdBuildSettings { SdkKey = "k", InterstitialAdUnitId = "i", RewardedAdUnitId = "r", BannerAdUnitId = "b", AttributionApiKey = "a" };
        using var rig = new AdFrontRig(platform: new AdPlatform { Mediation = sdk, Attribution = attribution }, settings: settings);
        rig.Hub.InitializeAd();
        sdk.Initialized(ConsentDialogState.DoesNotApply);
        rig.Front.StartAd();
        // Start has already connected once; clearing the list leaves only what the pause and
        // resume cause.
        attribution.Calls.Clear();
        var pause = ApplicationPause.Of(rig.World);

        pause.Set(true);
        Assert.Empty(attribution.Calls);
        pause.Set(false);
        Assert.Equal(["instance a", "connect"], attribution.Calls);

        // Gone with its object: a later resume reaches nothing.
        rig.World.DestroyImmediate(rig.Front.SceneObject);
        pause.Set(true);
        pause.Set(false);
        Assert.Equal(2, attribution.Calls.Count);
    }

    [Fact]
    public void Simulated_ads_from_start_up_to_a_watched_interstitial_over_the_overlay()
    {
        using var rig = new AdFrontRig(DeviceSettings.DevelopmentIdentifier);
        rig.Hub.InitializeAd();
        int frames = 0;
        // Readiness of the simulated SDK comes by chance, so the loop steps until it happens and
        // gives up with a message after 5000 frames.
        while (!rig.Front.ready)
        {
            Assert.True(++frames < 5000, "the simulated SDK never became ready");
            rig.World.Step();
        }

        rig.Front.StartAd();
        rig.Front.SetInterstitialSettings(0f);
        // The overlay is built by the start, so it can be looked up only after StartAd.
        var overlay = rig.Front.SceneObject.Find("dummyAdCanvas/dummyAdImage")!;
        var watched = new List<bool>();
        bool overlayShownAtBegin = false;
        // A simulated show can fail by chance, so up to 20 attempts are made until one is watched.
        // Three seconds before each give a load time to finish, and the 40 steps have to cover the
        // half second before display and the two seconds on screen. A result that is still null
        // means that the caller was never answered.
        for (int attempt = 0; attempt < 20 && !watched.Contains(true); attempt++)
        {
            rig.Seconds(3);
            bool? result = null;
            rig.Front.ShowInterstitial(() => overlayShownAtBegin = true, r => result = r);
            for (int i = 0; i < 40 && result == null; i++) rig.World.Step();
            Assert.NotNull(result);
            watched.Add(result!.Value);
            Assert.False(overlay.ActiveSelf);
        }

        Assert.Contains(true, watched);
        Assert.True(overlayShownAtBegin);
        // Every attempt that returned true has exactly one ad_complete, and failed attempts have
        // none.
        Assert.Equal(watched.Count(w => w), rig.Events.Count(e => e == "event ad_complete(placement=\"Interstitial\")"));
    }
}
