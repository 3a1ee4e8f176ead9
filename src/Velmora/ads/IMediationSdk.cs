using Velmora.Platform.Maths;

namespace Orbisk;

/// <summary>
/// The ad-mediation SDK as the game reaches it. Platforms that ship one provide it through
/// <see cref="AdPlatform"/>; the desktop has none. Events carry the ad-unit id (and, for failures, the SDK's error
/// code; for a reward, its label and amount) and are raised on the main thread.
/// </summary>
public interface IMediationSdk
{
    event Action<MediationSdkConfiguration>? SdkInitialized;

    event Action<string, int>? InterstitialLoadFailed;

    event Action<string, int>? InterstitialFailedToDisplay;

    event Action<string>? InterstitialDisplayed;

    event Action<string>? InterstitialHidden;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string, int>? RewardedFailedToDisplay;

    event Action<string>? RewardedDisplayed;

    event Action<string, string, int>? RewardedReceivedReward;

    event Action<string>? RewardedHidden;

    void SetSdkKey(string sdkKey);

    /// <summary>Starts initialisation; <see cref="SdkInitialized"/> follows when it is done.</summary>
    void InitializeSdk();

    void SetHasUserConsent(bool hasUserConsent);

    bool IsInterstitialReady(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void ShowInterstitial(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void ShowMediationDebugger();
}
