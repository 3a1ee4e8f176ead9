/*
 * Tests the ad state machine without a real SDK. A ScriptedWrapper records the calls AdManager
 * makes, and the tests play the SDK's part by invoking the callbacks in wrapper.Raise, in or out
 * of the expected order. Results show up in four places: the return value, the begin and end
 * callbacks written to the journal, the texts sent to onError, and the error lines of the device
 * log. The manager must be given its wrapper and then started before it accepts a show; Started
 * does both.
 */
using Orbisk;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.ads;

public sealed class AdManagerTests : IDisposable
{
    private readonly TestDevice device;
    private readonly AdManager ads = new();
    private readonly ScriptedWrapper wrapper;
    private readonly List<string> errors = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so state, journal and error lists begin empty.
    /// </summary>
    public AdManagerTests() : this(NetworkReachability.ReachableViaLocalAreaNetwork)
    {
    }

    private AdManagerTests(NetworkReachability reachability)
    {
        device = new TestDevice(reachability: reachability);
        // The wrapper holds the manager's own callbacks, so raising one runs the manager's handler
        // directly.
        wrapper = new ScriptedWrapper(ads.WrapperCallbacks);
        ads.onError += errors.Add;
    }

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Reads the log again at each use, so a later assertion also sees lines added since.
    /// </summary>
    private IEnumerable<string> ErrorLines => device.Log.Messages(LogLevel.Error);

    /// <summary>
    /// Brings the manager to Idle and forgets the start and the two initial loads, so that
    /// wrapper.Calls lists only what the test itself causes.
    /// </summary>
    private void Started()
    {
        ads.InitializeWith(wrapper);
        Assert.Equal(ErrorType.None, ads.Start());
        wrapper.Calls.Clear();
    }

    private ErrorType ShowInterstitial() => ads.ShowInterstitial(() => journal.Add("begin"), e => journal.Add($"end {e}"));

    private ErrorType ShowRewarded() => ads.ShowRewarded(() => journal.Add("begin"), e => journal.Add($"end {e}"));

    [Fact]
    public void Before_start_a_show_is_refused_synchronously_with_its_end_callback_and_one_error_line()
    {
        // The refusal arrives by return value, end callback, LastError and log, before the call
        // returns and without a begin.
        Assert.Equal(ErrorType.NotInitiailized, ShowInterstitial());
        Assert.Equal(["end NotInitiailized"], journal);
        Assert.Equal(ErrorType.NotInitiailized, ads.LastError);
        Assert.Equal(["AdManager.ShowInterstitial: NotInitiailized"], ErrorLines);

        // A wrapper alone is not enough: until Start succeeds, a show is still refused.
        ads.InitializeWith(wrapper);
        Assert.Equal(ErrorType.NotInitiailized, ShowRewarded());
        Assert.Equal("AdManager.ShowRewarded: NotInitiailized", ErrorLines.Last());
        Assert.Empty(wrapper.Calls);
        // Refusals before the start go to the log but not to onError.
        Assert.Empty(errors);
    }

    [Fact]
    public void Start_waits_for_the_sdk_then_loads_both_kinds_once()
    {
        Assert.Equal(ErrorType.NotInitiailized, ads.Start());
        Assert.Equal("AdManager.Start: NotInitiailized", ErrorLines.Last());

        ads.InitializeWith(wrapper);
        wrapper.Ready = false;
        // An SDK that is not ready leaves the manager in Initializing without touching the
        // wrapper. Start has to be called again once it is ready.
        Assert.Equal(ErrorType.SdkNotReady, ads.Start());
        Assert.Equal(StateType.Initializing, ads.State);
        Assert.Equal("AdManager.Start: SdkNotReady", ErrorLines.Last());
        Assert.Empty(wrapper.Calls);

        wrapper.Ready = true;
        Assert.Equal(ErrorType.None, ads.Start());
        Assert.Equal(StateType.Idle, ads.State);
        Assert.Equal(["Start", "LoadInterstitial", "LoadRewarded"], wrapper.Calls);

        // A further Start succeeds without doing anything, so the call count stays at 3.
        Assert.Equal(ErrorType.None, ads.Start());
        Assert.Equal(3, wrapper.Calls.Count);
    }

    [Fact]
    public void An_interstitial_runs_waiting_playing_idle_with_begin_on_display_end_on_close_and_a_reload()
    {
        Started();

        Assert.Equal(ErrorType.None, ShowInterstitial());
        Assert.Equal(StateType.WaitingInterstitial, ads.State);
        Assert.Equal(["ShowInterstitial"], wrapper.Calls);
        // Accepting the show does not run begin; that waits until the SDK reports the ad on
        // screen.
        Assert.Empty(journal);

        wrapper.Raise.OnInterstitialDisplayed!();
        Assert.Equal(StateType.PlayingInterstitial, ads.State);
        Assert.Equal(["begin"], journal);

        wrapper.Raise.OnInterstitialHidden!();
        Assert.Equal(StateType.Idle, ads.State);
        Assert.Equal(["begin", "end None"], journal);
        // Closing an ad uses it up, so the next one of its kind is requested at once.
        Assert.Equal(["ShowInterstitial", "LoadInterstitial"], wrapper.Calls);
        Assert.Empty(errors);

        // The callbacks of an ended show are gone: a stray second close ends nobody's show.
        wrapper.Raise.OnInterstitialHidden!();
        Assert.Equal(["begin", "end None"], journal);
    }

    [Theory]
    [InlineData(true, "end None")]
    [InlineData(false, "end Skipped")]
    public void A_rewarded_ad_ends_well_only_with_the_reward(bool rewarded, string end)
    {
        Started();
        ShowRewarded();
        wrapper.Raise.OnRewardedDisplayed!();
        Assert.Equal(StateType.PlayingRewarded, ads.State);
        // The reward only marks the show as earned. The end callback runs when the ad closes, with
        // None if the mark is set and Skipped otherwise.
        if (rewarded) wrapper.Raise.OnRewardedReceivedReward!();
        wrapper.Raise.OnRewardedHidden!();

        Assert.Equal(["begin", end], journal);
        Assert.Equal(StateType.Idle, ads.State);
        // A viewer who skips is not treated as an error here: LastError stays None even when the
        // end callback receives Skipped.
        Assert.Equal(ErrorType.None, ads.LastError);
        Assert.Equal(["ShowRewarded", "LoadRewarded"], wrapper.Calls);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_reward_from_an_earlier_show_does_not_carry_over()
    {
        Started();
        ShowRewarded();
        wrapper.Raise.OnRewardedDisplayed!();
        wrapper.Raise.OnRewardedReceivedReward!();
        wrapper.Raise.OnRewardedHidden!();
        // The second show gets no reward. It would end with None if the mark of the first were not
        // reset.
        ShowRewarded();
        wrapper.Raise.OnRewardedDisplayed!();
        wrapper.Raise.OnRewardedHidden!();

        Assert.Equal(["begin", "end None", "begin", "end Skipped"], journal);
    }

    [Fact]
    public void Callbacks_in_the_wrong_state_are_reported_and_still_carried_out()
    {
        Started();
        ShowInterstitial();
        // The close arrives while the show is still waiting to be displayed, so it ends as Skipped
        // and, unlike a skipped rewarded ad, also sets LastError.
        wrapper.Raise.OnInterstitialHidden!();

        Assert.Equal(["end Skipped"], journal);
        Assert.Equal(ErrorType.Skipped, ads.LastError);
        Assert.Equal(StateType.Idle, ads.State);
        Assert.Equal(["AdManager: OnInterstitialHidden state=WaitingInterstitial"], errors);

        wrapper.Raise.OnRewardedReceivedReward!();
        // Although no show was requested, the display is believed and the state moves to
        // PlayingRewarded. The report names the state found on arrival, Idle.
        wrapper.Raise.OnRewardedDisplayed!();
        Assert.Equal(StateType.PlayingRewarded, ads.State);
        Assert.Equal(["AdManager: OnInterstitialHidden state=WaitingInterstitial", "AdManager: OnRewardedReceivedReward state=Idle", "AdManager: OnRewardedDisplayed state=Idle"], errors);
        Assert.Contains("AdManager: OnRewardedDisplayed state=Idle", ErrorLines);
    }

    [Theory]
    [InlineData(true, "InterstitialDisplayFailed", "AdManager: OnInterstitialFailedToDisplay", "LoadInterstitial")]
    [InlineData(false, "RewardedDisplayFailed", "AdManager: OnRewardedFailedToDisplay", "LoadRewarded")]
    public void A_display_failure_ends_the_show_without_begin_and_reloads(bool interstitial, string result, string error, string reload)
    {
        Started();
        if (interstitial) ShowInterstitial();
        else ShowRewarded();
        // Raised while the show is still waiting, the expected state for this callback, so one
        // error text is enough.
        if (interstitial) wrapper.Raise.OnInterstitialFailedToDisplay!();
        else wrapper.Raise.OnRewardedFailedToDisplay!();

        Assert.Equal([$"end {result}"], journal);
        // The theory passes the result as text, so the enum value is compared by its name.
        Assert.Equal(result, ads.LastError.ToString());
        Assert.Equal(StateType.Idle, ads.State);
        Assert.Equal([error], errors);
        Assert.Equal(reload, wrapper.Calls.Last());
    }

    [Fact]
    public void A_display_failure_outside_waiting_reports_both_texts()
    {
        Started();
        wrapper.Raise.OnInterstitialFailedToDisplay!();
        // The first text reports the failure itself, the second that it came in an unexpected
        // state.
        Assert.Equal(["AdManager: OnInterstitialFailedToDisplay", "AdManager: OnInterstitialFailedToDisplay state=Idle"], errors);
    }

    [Theory]
    [InlineData(true, true, "ShowInterstitial busy. state=WaitingInterstitial")]
    [InlineData(true, false, "ShowRewarded busy. state=WaitingInterstitial")]
    [InlineData(false, true, "ShowInterstitial busy. state=PlayingRewarded")]
    [InlineData(false, false, "ShowRewarded busy. state=PlayingRewarded")]
    public void Only_one_full_screen_ad_at_a_time_and_the_refusal_leaves_the_first_show_alone(bool firstInterstitial, bool secondInterstitial, string busy)
    {
        Started();
        // The two branches cover both busy states: an interstitial still waiting and a rewarded ad
        // already playing.
        if (firstInterstitial)
        {
            ShowInterstitial();
        }
        else
        {
            ShowRewarded();
            wrapper.Raise.OnRewardedDisplayed!();
            // Drops the first show's begin, which is why only its end is expected further down in
            // this case.
            journal.Clear();
        }

        var second = new List<ErrorType>();
        bool secondBegan = false;
        var result = secondInterstitial
            ? ads.ShowInterstitial(() => secondBegan = true, second.Add)
            : ads.ShowRewarded(() => secondBegan = true, second.Add);

        Assert.Equal(ErrorType.AlreadyPlaying, result);
        // The refused caller gets its own end callback right away, while the journal of the first
        // show stays untouched.
        Assert.Equal([ErrorType.AlreadyPlaying], second);
        Assert.Equal(["AdManager: " + busy], errors);
        Assert.Empty(journal);

        if (firstInterstitial)
        {
            wrapper.Raise.OnInterstitialDisplayed!();
            wrapper.Raise.OnInterstitialHidden!();
        }
        else
        {
            // Without the reward the first show would end as Skipped instead of None.
            wrapper.Raise.OnRewardedReceivedReward!();
            wrapper.Raise.OnRewardedHidden!();
        }

        Assert.Equal(firstInterstitial ? ["begin", "end None"] : ["end None"], journal);
        Assert.False(secondBegan);
        // The end of the first show must not call the refused caller a second time.
        Assert.Single(second);
    }

    [Fact]
    public void The_next_show_may_be_requested_from_an_end_callback()
    {
        Started();
        var ends = new List<string>();
        // This works only if the manager is back in Idle and has cleared the old callbacks before
        // it runs the end callback. Otherwise the inner show would be refused as busy, or its own
        // callback would be wiped.
        ads.ShowInterstitial(null, _ => ads.ShowRewarded(null, e => ends.Add($"rewarded {e}")));
        wrapper.Raise.OnInterstitialDisplayed!();
        wrapper.Raise.OnInterstitialHidden!();
        Assert.Equal(StateType.WaitingRewarded, ads.State);

        wrapper.Raise.OnRewardedDisplayed!();
        wrapper.Raise.OnRewardedReceivedReward!();
        wrapper.Raise.OnRewardedHidden!();
        Assert.Equal(["rewarded None"], ends);
    }

    /// <summary>
    /// Despite its name the method returns the power itself, not the exponent: 2 to 10 give 10, and
    /// 11 gives 100. Zero stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 10)]
    [InlineData(5, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 100)]
    [InlineData(100, 100)]
    [InlineData(101, 1000)]
    public void The_fail_count_bucket_is_the_next_power_of_ten(int count, int bucket) =>
        Assert.Equal(bucket, AdManager.CeilToLog10(count));

    [Fact]
    public void Not_loaded_is_refused_and_reported_only_while_offline()
    {
        Started();
        wrapper.Interstitial = false;
        Assert.Equal(ErrorType.NotLoaded, ShowInterstitial());
        Assert.Equal(["end NotLoaded"], journal);
        Assert.Equal("AdManager.ShowInterstitial: NotLoaded", ErrorLines.Last());
        // The device has a network here, so the refusal is logged but not sent to onError.
        Assert.Empty(errors);
        // The manager checks readiness first and does not ask the wrapper to show an ad it lacks.
        Assert.DoesNotContain("ShowInterstitial", wrapper.Calls);
    }

    [Fact]
    public void Offline_not_loaded_reports_the_bucketed_fail_count_and_every_text_says_disconnected()
    {
        using var offline = new OfflineRig();
        // These locals hide the fixture's fields of the same names, so the rest of the test works
        // on the offline rig.
        var (ads, wrapper, errors) = (offline.Ads, offline.Wrapper, offline.Errors);
        wrapper.Rewarded = false;
        // Five failures fall into the bucket of 10, hence "<10" in the text below.
        for (int i = 0; i < 5; i++) wrapper.Raise.OnRewardedLoadFailed!();

        Assert.Equal(ErrorType.NotLoaded, ads.ShowRewarded(null, null));
        Assert.Equal(["AdManager: ShowRewarded notLoaded failCount <10 disconnected"], errors);

        // An accepted show starts the count again.
        wrapper.Rewarded = true;
        ads.ShowRewarded(null, null);
        // Ends the accepted show, since the next request would otherwise be refused as busy. It
        // also adds "timeout=1" to later texts.
        ads.OnTimeout();
        wrapper.Rewarded = false;
        ads.ShowRewarded(null, null);
        // No load has failed since the accepted show, so the count is 0 and so is its bucket.
        Assert.Equal("AdManager: ShowRewarded notLoaded failCount <0 timeout=1 disconnected", errors.Last());
        // One refusal writes two log lines: the detailed text first, then the short line naming
        // the method.
        Assert.Equal(
            ["AdManager: ShowRewarded notLoaded failCount <0 timeout=1 disconnected", "AdManager.ShowRewarded: NotLoaded"],
            offline.Device.Log.Messages(LogLevel.Error).TakeLast(2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_failure_retries_once_after_three_seconds_of_started_updates(bool interstitial)
    {
        string load = interstitial ? "LoadInterstitial" : "LoadRewarded";
        ads.InitializeWith(wrapper);
        // Failures before start are only counted down once started.
        (interstitial ? wrapper.Raise.OnInterstitialLoadFailed : wrapper.Raise.OnRewardedLoadFailed)!();
        // Before the start an update neither counts down the retry nor reaches the wrapper, so
        // these 10 s leave no trace.
        ads.Update(10f);
        Assert.Equal(0f, wrapper.Updated);
        Assert.Equal(interstitial ? ErrorType.InterstitialLoadFailed : ErrorType.RewardedLoadFailed, ads.LastError);

        ads.Start();
        // Removes the loads made by Start, so that the retry is the only load left to see.
        wrapper.Calls.Clear();
        (interstitial ? wrapper.Raise.OnInterstitialLoadFailed : wrapper.Raise.OnRewardedLoadFailed)!();
        // 5 × 0.5 s = 2.5 s, still short of the three seconds.
        for (int i = 0; i < 5; i++) ads.Update(0.5f);
        Assert.Empty(wrapper.Calls);

        // The sixth update reaches 3.0 s and triggers the load.
        ads.Update(0.5f);
        Assert.Equal([load], wrapper.Calls);
        // Ten more seconds without another failure bring no second retry.
        for (int i = 0; i < 20; i++) ads.Update(0.5f);
        Assert.Equal([load], wrapper.Calls);
        // 26 updates of 0.5 s since the start make 13 s; the 10 s from before are not included.
        Assert.Equal(13f, wrapper.Updated);
    }

    [Fact]
    public void A_show_in_flight_cancels_the_pending_retry_of_its_kind_when_it_ends()
    {
        Started();
        wrapper.Raise.OnInterstitialLoadFailed!();
        ShowInterstitial();
        wrapper.Raise.OnInterstitialDisplayed!();
        wrapper.Raise.OnInterstitialHidden!();
        for (int i = 0; i < 10; i++) ads.Update(0.5f);
        // The one load comes from the close of the show. The retry left by the earlier failure
        // would have made it two within these 5 s.
        Assert.Equal(1, wrapper.Count("LoadInterstitial"));
    }

    [Fact]
    public void A_time_out_ends_a_hung_show_once_and_marks_every_later_error_text()
    {
        Started();
        // With no show running a time-out has no effect and is not counted, as the missing
        // "timeout=" in the first report below confirms.
        ads.OnTimeout();
        Assert.Empty(errors);
        Assert.Empty(wrapper.Calls);

        ShowRewarded();
        wrapper.Raise.OnRewardedDisplayed!();
        ads.OnTimeout();
        Assert.Equal(["begin", "end Timeout"], journal);
        Assert.Equal(StateType.Idle, ads.State);
        Assert.Equal(["ShowRewarded", "LoadRewarded"], wrapper.Calls);
        // The text is built after the return to Idle but before the count goes up, so the first
        // time-out carries no suffix and the second says "timeout=1".
        Assert.Equal(["AdManager: OnTimeout state=Idle"], errors);

        // The SDK closing the abandoned ad late ends nobody's show.
        wrapper.Raise.OnRewardedHidden!();
        Assert.Equal(["begin", "end Timeout"], journal);
        // The late close is still reported, but no callback is left for it to run.
        Assert.Equal("AdManager: OnRewardedHidden state=Idle timeout=1", errors.Last());

        ShowInterstitial();
        ads.OnTimeout();
        Assert.Equal("AdManager: OnTimeout state=Idle timeout=1", errors.Last());
        ShowInterstitial();
        ShowInterstitial();
        // Both hung shows have been counted by now, so the busy text carries 2.
        Assert.Equal("AdManager: ShowInterstitial busy. state=WaitingInterstitial timeout=2", errors.Last());
    }

    [Fact]
    public void Rewarded_readiness_is_cached_for_a_second_and_false_unless_idle()
    {
        Assert.False(ads.RewardedReady);
        Started();
        wrapper.Rewarded = true;
        Assert.True(ads.RewardedReady);
        wrapper.Rewarded = false;
        ads.Update(0.5f);
        // Half a second after the query the cached answer still holds, although the wrapper has
        // changed its mind.
        Assert.True(ads.RewardedReady);
        Assert.Equal(1, wrapper.RewardedQueries);

        // The two updates add up to one second, so the next read asks the wrapper again.
        ads.Update(0.5f);
        Assert.False(ads.RewardedReady);
        Assert.Equal(2, wrapper.RewardedQueries);

        wrapper.Rewarded = true;
        wrapper.Interstitial = true;
        Assert.True(ads.InterstitialReady);
        // A waiting show is enough to make both kinds unready, whatever the wrapper has loaded.
        ShowInterstitial();
        Assert.False(ads.RewardedReady);
        Assert.False(ads.InterstitialReady);
    }

    [Fact]
    public void The_banner_starts_and_hides_once_each_and_only_once_started()
    {
        Assert.Equal(ErrorType.NotInitiailized, ads.StartBanner());
        Assert.Equal(ErrorType.NotInitiailized, ads.HideBanner());
        Assert.Equal(ErrorType.NotInitiailized, ads.ShowMediationDebugger());
        // StartBanner is logged under the name ShowBanner.
        Assert.Equal(
            ["AdManager.ShowBanner: NotInitiailized", "AdManager.HideBanner: NotInitiailized", "AdManager.ShowMediationDebugger: NotInitiailized"],
            ErrorLines);

        Started();
        // Hiding a banner that was not started succeeds but does not reach the wrapper.
        Assert.Equal(ErrorType.None, ads.HideBanner());
        Assert.Equal(ErrorType.None, ads.StartBanner());
        Assert.Equal(ErrorType.None, ads.StartBanner());
        ShowInterstitial();
        // Banner calls are accepted while a full-screen ad is waiting, unlike a second show.
        Assert.Equal(ErrorType.None, ads.HideBanner());
        Assert.Equal(ErrorType.None, ads.HideBanner());
        Assert.Equal(ErrorType.None, ads.ShowMediationDebugger());
        // Repeated starts and hides return None without a second call, so each appears once.
        Assert.Equal(["StartBanner", "ShowInterstitial", "HideBanner", "ShowMediationDebugger"], wrapper.Calls);
    }

    [Fact]
    public void Consent_is_known_only_once_the_sdk_is_ready()
    {
        Assert.Null(ads.NeedsGdprConsent);
        Assert.False(ads.SdkReady);
        ads.InitializeWith(wrapper);
        wrapper.Consent = true;
        wrapper.Ready = false;
        // The wrapper already has an answer, but it stays unknown (null) until the SDK is ready,
        // so a caller cannot mistake "not known yet" for "not needed".
        Assert.Null(ads.NeedsGdprConsent);
        wrapper.Ready = true;
        Assert.True(ads.NeedsGdprConsent);
        Assert.True(ads.SdkReady);
    }

    /// <summary>A started state machine on a device without network.</summary>
    private sealed class OfflineRig : IDisposable
    {
        /// <summary>
        /// The error list is attached before Start. Unlike Started, this leaves the start and first
        /// loads in the wrapper's call list.
        /// </summary>
        public OfflineRig()
        {
            Device = new TestDevice(reachability: NetworkReachability.NotReachable);
            Wrapper = new ScriptedWrapper(Ads.WrapperCallbacks);
            Ads.onError += Errors.Add;
            Ads.InitializeWith(Wrapper);
            Ads.Start();
        }

        public TestDevice Device { get; }

        public AdManager Ads { get; } = new();

        public ScriptedWrapper Wrapper { get; }

        public List<string> Errors { get; } = new();

        public void Dispose() => Device.Dispose();
    }
}
