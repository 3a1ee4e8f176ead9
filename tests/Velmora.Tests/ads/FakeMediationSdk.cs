/*
 * Lets tests drive ad code without a real mediation SDK. Commands such as load, show and banner
 * calls only append a short text to one shared list, and no command raises an event by itself. A
 * test therefore plays the SDK's side: it fills the set of ready units, calls the raise methods,
 * then compares the list with the exact texts it expects.
 */
using Orbisk;
using Velmora.Platform.Maths;

namespace Velmora.Tests.ads;

/// <summary>A mediation SDK that records every call in order and raises its events when the test says.</summary>
public sealed class FakeMediationSdk : IMediationSdk
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Shared by interstitial and rewarded checks. Loading does not add a unit and showing does not
    /// remove one, so readiness changes only when a test edits this set.
    /// </summary>
    public HashSet<string> ReadyUnits { get; } = new();

    public event Action<MediationSdkConfiguration>? SdkInitialized;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string, int>? InterstitialFailedToDisplay;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string>? InterstitialHidden;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string, int>? RewardedFailedToDisplay;

    public event Action<string>? RewardedDisplayed;

    public event Action<string, string, int>? RewardedReceivedReward;

    public event Action<string>? RewardedHidden;

    /// <summary>
    /// Reaches only handlers attached at this moment and records nothing itself; whatever then
    /// appears in the list came from those handlers.
    /// </summary>
    public void Initialized(ConsentDialogState state) => SdkInitialized?.Invoke(new MediationSdkConfiguration(state));

    public void RaiseInterstitial(string what, string unit)
    {
        // A name outside these four raises nothing and throws nothing, so callers must spell it
        // exactly.
        switch (what)
        {
            case "loadFailed": InterstitialLoadFailed?.Invoke(unit, -1); break;
            case "displayFailed": InterstitialFailedToDisplay?.Invoke(unit, -1); break;
            case "displayed": InterstitialDisplayed?.Invoke(unit); break;
            case "hidden": InterstitialHidden?.Invoke(unit); break;
        }
    }

    public void RaiseRewarded(string what, string unit)
    {
        switch (what)
        {
            case "loadFailed": RewardedLoadFailed?.Invoke(unit, -1); break;
            case "displayFailed": RewardedFailedToDisplay?.Invoke(unit, -1); break;
            case "displayed": RewardedDisplayed?.Invoke(unit); break;
            case "reward": RewardedReceivedReward?.Invoke(unit, "coins", 1); break;
            case "hidden": RewardedHidden?.Invoke(unit); break;
        }
    }

    public void SetSdkKey(string sdkKey) => Calls.Add("key");

    public void InitializeSdk() => Calls.Add("initialize");

    public void SetHasUserConsent(bool hasUserConsent) => Calls.Add($"consent {hasUserConsent}");

    /// <summary>
    /// Readiness questions stay out of the call list, so a refused show leaves no trace there.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void LoadInterstitial(string adUnitId) => Calls.Add($"load {adUnitId}");

    public void ShowInterstitial(string adUnitId) => Calls.Add($"show {adUnitId}");

    public bool IsRewardedAdReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void LoadRewardedAd(string adUnitId) => Calls.Add($"load {adUnitId}");

    public void ShowRewardedAd(string adUnitId) => Calls.Add($"show {adUnitId}");

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"banner {adUnitId} {position}");

    /// <summary>
    /// Only white is told apart; any other colour is recorded as "other".
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"banner colour {(color == Color.White ? "white" : "other")}");

    public void ShowBanner(string adUnitId) => Calls.Add($"banner show {adUnitId}");

    public void HideBanner(string adUnitId) => Calls.Add($"banner hide {adUnitId}");

    public void ShowMediationDebugger() => Calls.Add("debugger");
}
