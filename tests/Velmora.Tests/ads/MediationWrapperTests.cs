/*
 * Tests the wrapper around a real mediation SDK by placing recording fakes for the mediation and
 * attribution SDKs on the test device. Initialize passes the keys and unit ids through the state
 * machine, sdk.Initialized plays the SDK's answer, and only then does Start succeed. From there
 * calls run down through the wrapper into sdk.Calls, while raised SDK events run back up to the
 * callbacks of the show. Most assertions compare the exact order of the recorded calls.
 */
using Orbisk;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.ads;

/// <summary>The real-SDK wrapper under the state machine, over a recording SDK.</summary>
public sealed class MediationWrapperTests : IDisposable
{
    /// <summary>
    /// The three unit ids differ, so a recorded call shows which ad it was meant for.
    /// </summary>
    private const string Interstitial = "0123456789abcdef";
    private const string Rewarded = "fedcba9876543210";
    private const string Banner = "00112233445566ff";

    private readonly TestDevice device = new(reachability: NetworkReachability.ReachableViaLocalAreaNetwork);
    private readonly FakeMediationSdk sdk = new();
    private readonly FakeAttributionSdk attribution = new();
    private readonly AdManager ads = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// The fakes must be on the device before Initialize is called, so the constructor puts them
    /// there for all tests.
    /// </summary>
    public MediationWrapperTests() => device.Device.Set(new AdPlatform { Mediation = sdk, Attribution = attribution });

    public void Dispose() => device.Dispose();

    private void Initialize(string sdkKey = "key", string attributionKey = "attribution-key") =>
        ads.Initialize(sdkKey, Interstitial, Rewarded, Banner, attributionKey);

    /// <summary>
    /// The dialog state maps to a three-way answer: Applies gives true, DoesNotApply false and
    /// Unknown null. Start succeeds for all three, but only Applies adds the consent call, ahead of
    /// the loads, and the attribution opt-in, ahead of connect.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, true, new[] { "instance attribution-key", "opt in", "connect" }, "consent True")]
    [InlineData(ConsentDialogState.DoesNotApply, false, new[] { "instance attribution-key", "connect" }, null)]
    [InlineData(ConsentDialogState.Unknown, null, new[] { "instance attribution-key", "connect" }, null)]
    public void Start_gives_consent_before_the_first_loads_only_when_the_dialog_applies(ConsentDialogState state, bool? needsConsent, string[] attributionCalls, string? consentCall)
    {
        Initialize();
        Assert.Equal(["key", "initialize"], sdk.Calls);
        // Initialize has only sent the request; until the SDK reports back, Start is refused.
        Assert.Equal(ErrorType.SdkNotReady, ads.Start());

        sdk.Initialized(state);
        Assert.Equal(needsConsent, ads.NeedsGdprConsent);
        Assert.Equal(ErrorType.None, ads.Start());

        string[] expected = consentCall == null
            ? ["key", "initialize", $"load {Interstitial}", $"load {Rewarded}"]
            : ["key", "initialize", consentCall, $"load {Interstitial}", $"load {Rewarded}"];
        // The wrapper's own first loads, then the state machine's (the SDK ignores a load already under way).
        Assert.Equal(expected, sdk.Calls.Take(expected.Length));
        Assert.Equal(attributionCalls, attribution.Calls);

        // A resume repeats the full attribution sequence, including the opt-in where consent
        // applies, so the expected list is the first one twice.
        ads.OnApplicationResume();
        Assert.Equal(attributionCalls.Concat(attributionCalls), attribution.Calls);
    }

    [Fact]
    public void Without_an_sdk_key_the_wrapper_never_becomes_ready_and_nothing_reaches_the_sdk()
    {
        // An empty key stops the wrapper before its first SDK call. Even the SDK's own report of
        // being initialised does not make it ready afterwards.
        Initialize(sdkKey: "");
        sdk.Initialized(ConsentDialogState.DoesNotApply);

        Assert.False(ads.SdkReady);
        Assert.Equal(ErrorType.SdkNotReady, ads.Start());
        Assert.Empty(sdk.Calls);
        Assert.Empty(attribution.Calls);
    }

    [Fact]
    public void No_attribution_key_means_no_attribution()
    {
        Initialize(attributionKey: "");
        // Applies is the state that would cause the most attribution calls, opt-in included, so an
        // empty list here covers the opt-in as well.
        sdk.Initialized(ConsentDialogState.Applies);
        ads.Start();
        ads.OnApplicationResume();
        Assert.Empty(attribution.Calls);
    }

    [Fact]
    public void A_show_of_an_ad_that_is_not_ready_turns_into_one_load_failure_and_the_retry_follows()
    {
        Initialize();
        sdk.Initialized(ConsentDialogState.DoesNotApply);
        ads.Start();
        // Drops the start-up calls so that the lists below hold only what the shows cause.
        sdk.Calls.Clear();

        // The state machine asked the SDK directly and saw it ready; by the time the wrapper shows, it is not.
        sdk.ReadyUnits.Add(Interstitial);
        var ends = new List<ErrorType>();
        Assert.Equal(ErrorType.None, ads.ShowInterstitial(null, ends.Add));
        Assert.Equal([$"show {Interstitial}"], sdk.Calls);

        sdk.ReadyUnits.Clear();
        // The second show goes straight to the wrapper, which checks readiness again, sends no
        // show call and reports a load failure instead. That failure is recorded in LastError but
        // does not end the show in flight: the state stays WaitingInterstitial and the end
        // callback stays silent.
        ads.Wrapper!.ShowInterstitial();
        Assert.Equal([$"show {Interstitial}"], sdk.Calls);
        Assert.Equal(ErrorType.InterstitialLoadFailed, ads.LastError);
        Assert.Equal(StateType.WaitingInterstitial, ads.State);
        Assert.Empty(ends);
    }

    [Fact]
    public void Sdk_events_reach_the_state_machine_for_a_whole_rewarded_show()
    {
        Initialize();
        sdk.Initialized(ConsentDialogState.DoesNotApply);
        ads.Start();
        sdk.ReadyUnits.Add(Rewarded);
        sdk.ReadyUnits.Add(Interstitial);

        ads.ShowRewarded(() => journal.Add("begin"), e => journal.Add($"end {e}"));
        // Order matters: the reward has to arrive before the ad is hidden for the end to be None.
        // The interstitial that follows fails before display, so it adds an end to the journal but
        // no second begin.
        sdk.RaiseRewarded("displayed", Rewarded);
        sdk.RaiseRewarded("reward", Rewarded);
        sdk.RaiseRewarded("hidden", Rewarded);
        ads.ShowInterstitial(() => journal.Add("begin"), e => journal.Add($"end {e}"));
        sdk.RaiseInterstitial("displayFailed", Interstitial);

        Assert.Equal(["begin", "end None", "end InterstitialDisplayFailed"], journal);
        // A display failure uses up the loaded ad, and the last call is therefore a fresh load of
        // the same unit.
        Assert.Equal($"load {Interstitial}", sdk.Calls.Last());
    }

    [Fact]
    public void An_interstitial_close_is_logged_with_its_unit()
    {
        Initialize();
        sdk.Initialized(ConsentDialogState.DoesNotApply);
        ads.Start();
        sdk.ReadyUnits.Add(Interstitial);
        ads.ShowInterstitial(null, e => journal.Add($"end {e}"));
        sdk.RaiseInterstitial("displayed", Interstitial);
        sdk.RaiseInterstitial("hidden", Interstitial);

        Assert.Equal(["end None"], journal);
        Assert.Contains("OnInterstitialHiddenEvent: " + Interstitial, device.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_banner_is_white_at_the_bottom_centre_and_the_debugger_opens_once_initialised()
    {
        Initialize();
        // Both calls bypass the state machine and reach the wrapper before the SDK is initialised;
        // neither may get through to the SDK.
        ads.Wrapper!.StartBanner();
        ads.Wrapper.ShowMediationDebugger();
        Assert.Equal(["key", "initialize"], sdk.Calls);

        sdk.Initialized(ConsentDialogState.DoesNotApply);
        ads.Start();
        sdk.Calls.Clear();
        ads.StartBanner();
        ads.HideBanner();
        ads.ShowMediationDebugger();

        // The banner is created and coloured before it is shown, and hiding it keeps to the same
        // unit id.
        Assert.Equal([$"banner {Banner} BottomCenter", "banner colour white", $"banner show {Banner}", $"banner hide {Banner}", "debugger"], sdk.Calls);
    }

    [Fact]
    public void No_key_is_written_to_the_log()
    {
        // Both keys contain the same word, so a single search over the log lines finds either of
        // them. Consent, start and a show are run first to pass through the code that logs.
        Initialize(sdkKey: "sdk-secret", attributionKey: "attribution-secret");
        sdk.Initialized(ConsentDialogState.Applies);
        ads.Start();
        sdk.ReadyUnits.Add(Interstitial);
        ads.ShowInterstitial(null, null);

        Assert.DoesNotContain(device.Log.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
    }
}
