/*
 * Pins down how the ad manager talks to the mediation and attribution SDKs over its whole life.
 * Each test builds a rig with fake SDKs, brings a manager to the state it needs, raises SDK events
 * by hand and compares the recorded calls in exact order. Time moves only when a test steps the
 * world, so retry delays are checked to the frame. The cases run from start-up and missing
 * settings through showing, retrying and replacing ads to pausing and destruction.
 */
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using static Velmora.Tests.ads.HcAd.HcAdRig;

namespace Velmora.Tests.ads.HcAd;

public sealed class LegacyAdManagerTests
{
    [Fact]
    public void Start_up_hands_the_sdk_its_key_on_the_first_frame_and_loads_everything_once_it_has_initialised()
    {
        using var rig = new HcAdRig();
        // Added directly rather than through the rig's helper, which steps the world at once and
        // would hide that nothing is sent before the first frame.
        var manager = rig.World.CreateObject("HcAdManager").AddComponent<Orbisk.HcAd.AdManager>();
        Assert.Empty(rig.Sdk.Calls);

        rig.World.Step();
        Assert.True(manager.IsInitialized);
        Assert.Equal(["key", "initialize"], rig.Sdk.Calls);
        Assert.Equal(["instance attribution-key", "connect"], rig.Attribution.Calls);

        // Loading waits for this event; before it the SDK has received only its key and the
        // request to initialise.
        rig.Sdk.Initialized(ConsentDialogState.Applies);
        // The banner is only created: a scene shows it when it wants it.
        Assert.Equal(["key", "initialize", $"load {Interstitial}", $"load {Rewarded}", $"banner {Banner} BottomCenter"], rig.Sdk.Calls);
        // The initialised report does not connect attribution a second time.
        Assert.Equal(["instance attribution-key", "connect"], rig.Attribution.Calls);

        manager.ShowBanner();
        Assert.Equal($"banner show {Banner}", rig.Sdk.Calls[^1]);
    }

    private const string BannerMade = $"banner {Banner} BottomCenter";
    private const string BannerShown = $"banner show {Banner}";
    private const string LoadI = $"load {Interstitial}";
    private const string LoadR = $"load {Rewarded}";
    private const string ShowI = $"show {Interstitial}";
    private const string ShowR = $"show {Rewarded}";

    /// <summary>
    /// Each row gives the case name, the settings, whether the platform has a mediation SDK, the
    /// full expected call list, and whether the interstitial and the rewarded ad can be shown.
    /// Without an interstitial unit, for example, initialising loads the rewarded ad and creates
    /// the banner, ShowBanner shows it, the rewarded "hidden" event loads again, and only the
    /// rewarded show goes out.
    /// </summary>
    public static TheoryData<string, AdBuildSettings, bool, string[], bool, bool> MissingSettingsCases => new()
    {
        { "no sdk key", AllKeys with { SdkKey = "" }, true, [], false, false },
        { "no sdk on the platform", AllKeys, false, [], false, false },
        { "no interstitial unit", AllKeys with { InterstitialAdUnitId = "" }, true, ["key", "initialize", LoadR, BannerMade, BannerShown, LoadR, ShowR], false, true },
        { "no rewarded unit", AllKeys with { RewardedAdUnitId = "" }, true, ["key", "initialize", LoadI, BannerMade, BannerShown, LoadI, ShowI], true, false },
        { "no banner unit", AllKeys with { BannerAdUnitId = "" }, true, ["key", "initialize", LoadI, LoadR, LoadI, LoadR, ShowI, ShowR], true, true },
    };

    [Theory]
    [MemberData(nameof(MissingSettingsCases))]
    public void A_missing_key_or_unit_leaves_that_part_alone_and_its_show_false(string @case, AdBuildSettings settings, bool withSdk, string[] calls,
        bool interstitialShown, bool rewardedShown)
    {
        using var rig = new HcAdRig(settings, withSdk);
        var manager = rig.AddManager();
        // Someone else may initialise the shared SDK; a manager without a key still does nothing.
        rig.Sdk.Initialized(ConsentDialogState.DoesNotApply);
        manager.ShowBanner();
        // Both events are raised in each case, so a missing unit must also ignore its own "hidden"
        // event, while a present one loads a replacement.
        rig.Sdk.RaiseInterstitial("hidden", Interstitial);
        rig.Sdk.RaiseRewarded("hidden", Rewarded);
        // Both units are made ready so that a false result comes from the missing setting and not
        // from an ad that has not loaded.
        rig.Sdk.ReadyUnits.UnionWith([Interstitial, Rewarded]);

        Assert.Equal(interstitialShown, manager.TryShowInterstitial());
        Assert.Equal(rewardedShown, manager.TryShowRewardedAd());
        Assert.Equal(calls, rig.Sdk.Calls);
        // The name's prefix picks the expectation, so a row where the manager never starts must
        // begin with "no sdk". Attribution is connected only when the mediation SDK is started.
        Assert.Equal(@case.StartsWith("no sdk", StringComparison.Ordinal) ? [] : ["instance attribution-key", "connect"], rig.Attribution.Calls);
    }

    [Fact]
    public void Without_an_sdk_on_the_platform_a_keyed_manager_says_so()
    {
        using var rig = new HcAdRig(withSdk: false);
        var manager = rig.AddManager();
        Assert.False(manager.IsInitialized);
        // The warning is for a manager that has a key but finds no SDK to give it to.
        Assert.Contains("#AD# HcAd.AdManager: no mediation SDK on this platform", rig.Device.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shows_go_out_only_for_a_loaded_ad(bool ready)
    {
        using var rig = new HcAdRig();
        var manager = rig.InitializedManager();
        if (ready) rig.Sdk.ReadyUnits.UnionWith([Interstitial, Rewarded]);

        Assert.Equal(ready, manager.TryShowInterstitial());
        Assert.Equal(ready, manager.TryShowRewardedAd());
        // An unready ad gives false and sends nothing, not even a new load.
        Assert.Equal(ready ? [$"show {Interstitial}", $"show {Rewarded}"] : [], rig.Sdk.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_load_is_retried_every_3_real_seconds_for_as_long_as_it_fails(bool interstitial)
    {
        using var rig = new HcAdRig();
        rig.InitializedManager();
        string unit = interstitial ? Interstitial : Rewarded;
        void Fail()
        {
            if (interstitial) rig.Sdk.RaiseInterstitial("loadFailed", unit);
            else rig.Sdk.RaiseRewarded("loadFailed", unit);
        }

        // A stopped game clock must not stop the retries.
        rig.World.Time.TimeScale = 0f;
        // The rig's frame is 0.25 s, so 2.75 s is 11 frames and the load must come on the 12th.
        // Each round fails again after the previous retry, which shows that the delay stays at 3 s
        // instead of growing.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            Fail();
            rig.Seconds(2.75);
            Assert.Equal(attempt - 1, rig.Sdk.Calls.Count);
            rig.Seconds(Frame);
            Assert.Equal(Enumerable.Repeat($"load {unit}", attempt), rig.Sdk.Calls);
        }

        // No failure followed the third retry, so ten more seconds must bring no fourth load.
        rig.Seconds(10);
        Assert.Equal(3, rig.Sdk.Calls.Count);
    }

    [Theory]
    [InlineData(true, "displayFailed")]
    [InlineData(true, "hidden")]
    [InlineData(false, "displayFailed")]
    [InlineData(false, "hidden")]
    public void An_ad_that_closed_or_could_not_be_shown_is_replaced_at_once(bool interstitial, string what)
    {
        using var rig = new HcAdRig();
        rig.InitializedManager();
        // A second initialised report must not double the handlers.
        rig.Sdk.Initialized(ConsentDialogState.DoesNotApply);
        // Drops anything the second report caused, leaving only the response to the event under
        // test.
        rig.Sdk.Calls.Clear();
        string unit = interstitial ? Interstitial : Rewarded;

        if (interstitial) rig.Sdk.RaiseInterstitial(what, unit);
        else rig.Sdk.RaiseRewarded(what, unit);

        Assert.Equal([$"load {unit}"], rig.Sdk.Calls);
        // Five seconds outlasts the 3-second retry delay, so a replacement that was also scheduled
        // for later would show up as a second call.
        rig.Seconds(5);
        Assert.Single(rig.Sdk.Calls);
    }

    [Fact]
    public void Loaded_displayed_and_reward_events_ask_for_nothing()
    {
        using var rig = new HcAdRig();
        rig.InitializedManager();
        rig.Sdk.RaiseInterstitial("displayed", Interstitial);
        rig.Sdk.RaiseRewarded("displayed", Rewarded);
        rig.Sdk.RaiseRewarded("reward", Rewarded);
        rig.Seconds(5);
        Assert.Empty(rig.Sdk.Calls);
    }

    [Theory]
    [InlineData("attribution-key", new[] { "instance attribution-key", "connect" })]
    [InlineData("", new string[0])]
    public void Coming_back_from_pause_reconnects_attribution(string attributionKey, string[] onResume)
    {
        using var rig = new HcAdRig(AllKeys with { AttributionApiKey = attributionKey });
        // The rig clears the attribution journal after start-up, so the calls seen below come from
        // resuming alone.
        rig.InitializedManager();
        var pause = ApplicationPause.Of(rig.World);

        pause.Set(true);
        // Going into pause sends nothing; only the return does.
        Assert.Empty(rig.Attribution.Calls);
        pause.Set(false);
        Assert.Equal(onResume, rig.Attribution.Calls);
        // Only a change counts.
        pause.Set(false);
        Assert.Equal(onResume, rig.Attribution.Calls);
    }

    [Fact]
    public void A_destroyed_manager_drops_its_pending_retry_and_hears_no_more_from_the_sdk()
    {
        using var rig = new HcAdRig();
        var manager = rig.InitializedManager();
        // Leaves a retry waiting, due 3 seconds from now, when the manager is destroyed.
        rig.Sdk.RaiseInterstitial("loadFailed", Interstitial);

        rig.World.Destroy(manager.SceneObject);
        // Steps once so the destruction has taken effect before the events are raised.
        rig.World.Step();
        rig.Sdk.RaiseInterstitial("hidden", Interstitial);
        rig.Sdk.RaiseRewarded("displayFailed", Rewarded);
        rig.Sdk.Initialized(ConsentDialogState.DoesNotApply);
        ApplicationPause.Of(rig.World).Set(true);
        ApplicationPause.Of(rig.World).Set(false);
        // Runs past the moment the pending retry was due; a surviving timer would record a load
        // here.
        rig.Seconds(5);

        Assert.Empty(rig.Sdk.Calls);
        Assert.Empty(rig.Attribution.Calls);
    }
}
