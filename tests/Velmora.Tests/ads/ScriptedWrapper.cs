/*
 * Stands in for a mediation wrapper in tests of the state machine and the layers above it. A test
 * sets the readiness properties, lets the code under test call in, reads Calls for the order of
 * commands, and answers through Raise as the SDK would. With the defaults everything is ready and
 * no consent is needed.
 */
using Orbisk;

namespace Velmora.Tests.ads;

/// <summary>
/// A mediation wrapper whose readiness the test sets and whose SDK events the test raises; every call the state
/// machine makes is recorded in order.
/// </summary>
public sealed class ScriptedWrapper(MediationWrapperBase.Callbacks callbacks) : MediationWrapperBase(callbacks)
{
    public List<string> Calls { get; } = new();

    public bool Ready { get; set; } = true;

    public bool? Consent { get; set; } = false;

    public bool Interstitial { get; set; } = true;

    public bool Rewarded { get; set; } = true;

    /// <summary>
    /// Goes up on every read of RewardedReady, including a read made by a test, so polling can be
    /// counted.
    /// </summary>
    public int RewardedQueries { get; private set; }

    public float Updated { get; private set; }

    public Callbacks Raise => callbacks;

    public override bool SdkReady => Ready;

    public override bool? NeedsGdprConsent => Consent;

    public override bool InterstitialReady => Interstitial;

    public override bool RewardedReady
    {
        get
        {
            RewardedQueries++;
            return Rewarded;
        }
    }

    public override void Start() => Calls.Add("Start");

    public override bool StartBanner()
    {
        Calls.Add("StartBanner");
        return true;
    }

    public override void HideBanner() => Calls.Add("HideBanner");

    public override void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public override void LoadRewarded() => Calls.Add("LoadRewarded");

    public override void ShowInterstitial() => Calls.Add("ShowInterstitial");

    public override void ShowRewarded() => Calls.Add("ShowRewarded");

    /// <summary>
    /// Sums the deltas instead of adding to Calls, which keeps frame ticks out of the recorded
    /// order of commands.
    /// </summary>
    public override void Update(float unscaledDeltaTime) => Updated += unscaledDeltaTime;

    public override void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");

    public int Count(string call) => Calls.Count(c => c == call);
}
