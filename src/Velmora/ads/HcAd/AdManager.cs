using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;
using Velmora.Platform.Templates;

namespace Orbisk.HcAd;

/// <summary>
/// The older drop-in ad component: talks to the mediation SDK directly, with the same build keys as the game's ad
/// front, keeps one interstitial and one rewarded ad loaded (a failed load is retried every 3 s, a closed or
/// undisplayable ad is replaced at once) and offers fire-and-forget shows. Nothing in the game calls it; a scene
/// that carries it wires its controls (or an <see cref="AdKicker"/>) to it. Without an SDK key it stays inert.
/// </summary>
[StoredType("HcAd.AdManager")]
public sealed class AdManager : Behaviour
{
    /// <summary>Real seconds: a paused game must not keep the ads from coming back.</summary>
    private const float loadRetryDelay = 3f;

    private SecretConfig _config = null!;
    private bool _isInit;
    private IMediationSdk? sdk;

    /// <summary>SDK initialisation has been started with a key.</summary>
    public bool IsInitialized => _isInit;

    protected override void OnCreate()
    {
        _config = new VelmoraSecretConfig();
        sdk = AdPlatform.Current.Mediation;
        if (sdk != null) sdk.SdkInitialized += OnSdkInitialized;
        ApplicationPause.Of(World).Changed += OnApplicationPause;
    }

    protected override void OnStart()
    {
        if (_config.sdkKey.Length == 0) return;
        if (sdk == null)
        {
            Log.Warning("#AD# HcAd.AdManager: no mediation SDK on this platform");
            return;
        }

        sdk.SetSdkKey(_config.sdkKey);
        sdk.InitializeSdk();
        ConnectAttribution();
        _isInit = true;
    }

    protected override void OnDestroy()
    {
        // The SDK outlives this component: leave nothing of ours on it.
        ApplicationPause.Of(World).Changed -= OnApplicationPause;
        if (sdk == null) return;
        sdk.SdkInitialized -= OnSdkInitialized;
        UnsubscribeInterstitial(sdk);
        UnsubscribeRewarded(sdk);
    }

    private void OnSdkInitialized(MediationSdkConfiguration configuration)
    {
        InitInterstitialAds();
        InitRewardedAds();
        InitBannerAds();
    }

    private void InitInterstitialAds()
    {
        var s = sdk!;
        // The SDK may report initialisation more than once; one set of handlers is enough.
        UnsubscribeInterstitial(s);
        s.InterstitialLoadFailed += OnInterstitialLoadFailed;
        s.InterstitialFailedToDisplay += OnInterstitialFailedToDisplay;
        s.InterstitialHidden += OnInterstitialHidden;
        LoadInterstitialAd();
    }

    private void UnsubscribeInterstitial(IMediationSdk s)
    {
        s.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        s.InterstitialFailedToDisplay -= OnInterstitialFailedToDisplay;
        s.InterstitialHidden -= OnInterstitialHidden;
    }

    private void OnInterstitialLoadFailed(string adUnitId, int errorCode) =>
        World.Delay(loadRetryDelay, LoadInterstitialAd, unscaled: true, owner: this);

    private void OnInterstitialFailedToDisplay(string adUnitId, int errorCode) => LoadInterstitialAd();

    private void OnInterstitialHidden(string adUnitId) => LoadInterstitialAd();

    private void LoadInterstitialAd()
    {
        if (_isInit && _config.interstitialAdUnitId.Length > 0) sdk!.LoadInterstitial(_config.interstitialAdUnitId);
    }

    public void InitRewardedAds()
    {
        if (sdk is not { } s) return;
        UnsubscribeRewarded(s);
        s.RewardedHidden += OnRewardedHidden;
        s.RewardedLoadFailed += OnRewardedLoadFailed;
        s.RewardedFailedToDisplay += OnRewardedFailedToDisplay;
        LoadRewardedAd();
    }

    private void UnsubscribeRewarded(IMediationSdk s)
    {
        s.RewardedHidden -= OnRewardedHidden;
        s.RewardedLoadFailed -= OnRewardedLoadFailed;
        s.RewardedFailedToDisplay -= OnRewardedFailedToDisplay;
    }

    private void OnRewardedHidden(string adUnitId) => LoadRewardedAd();

    private void OnRewardedLoadFailed(string adUnitId, int errorCode) =>
        World.Delay(loadRetryDelay, LoadRewardedAd, unscaled: true, owner: this);

    private void OnRewardedFailedToDisplay(string adUnitId, int errorCode) => LoadRewardedAd();

    private void LoadRewardedAd()
    {
        if (_isInit && _config.rewardedAdUnitId.Length > 0) sdk!.LoadRewardedAd(_config.rewardedAdUnitId);
    }

    /// <summary>Shows the interstitial if one is loaded; false when there was nothing to show.</summary>
    public bool TryShowInterstitial()
    {
        string unit = _config.interstitialAdUnitId;
        if (!_isInit || unit.Length == 0 || !sdk!.IsInterstitialReady(unit)) return false;
        sdk.ShowInterstitial(unit);
        return true;
    }

    /// <summary>Shows the rewarded ad if one is loaded. Whether the reward was earned is not reported.</summary>
    public bool TryShowRewardedAd()
    {
        string unit = _config.rewardedAdUnitId;
        if (!_isInit || unit.Length == 0 || !sdk!.IsRewardedAdReady(unit)) return false;
        sdk.ShowRewardedAd(unit);
        return true;
    }

    /// <summary>Created hidden at the bottom centre; <see cref="ShowBanner"/> puts it up.</summary>
    private void InitBannerAds()
    {
        if (_isInit && _config.bannerAdUnitId.Length > 0) sdk!.CreateBanner(_config.bannerAdUnitId, BannerPosition.BottomCenter);
    }

    public void ShowBanner()
    {
        if (_isInit && _config.bannerAdUnitId.Length > 0) sdk!.ShowBanner(_config.bannerAdUnitId);
    }

    private void HideBanner()
    {
        if (_isInit && _config.bannerAdUnitId.Length > 0) sdk!.HideBanner(_config.bannerAdUnitId);
    }

    /// <summary>The host reports pause (true) and resume (false); a resumed app reconnects attribution.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) ConnectAttribution();
    }

    private void ConnectAttribution()
    {
        string key = _config.attributionApiKey;
        if (key.Length == 0) return;
        if (AdPlatform.Current.Attribution is not { } attribution)
        {
            Log.Warning("#AD# HcAd.AdManager: no attribution SDK on this platform");
            return;
        }

        attribution.SharedInstance(key).Connect();
    }
}
