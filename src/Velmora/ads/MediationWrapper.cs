/*
 * Passes the state machine's requests on to the mediation SDK and its events back through the
 * callbacks object. Setup has two steps: the constructor starts the SDK, whose event sets
 * sdkInitialized, and Start then subscribes to the ad events and sets a flag for each ad kind.
 * Loads, shows and readiness checks look at those flags first, so a call to Start before the SDK
 * has reported sets up nothing and has to be repeated.
 */
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;

namespace Orbisk;

/// <summary>
/// Thin adapter over the mediation SDK for one interstitial, one rewarded and one banner unit. Every call made
/// before the SDK has initialised, or for a unit without an id, does nothing; without an SDK key (or without an
/// SDK on this machine) the wrapper never becomes ready.
/// </summary>
public sealed class MediationWrapper : MediationWrapperBase
{
    /// <summary>
    /// Stays null when the key or the SDK is missing. The flags below turn true only after an event
    /// from this object, so code behind a flag may use it without a null check.
    /// </summary>
    private readonly IMediationSdk? sdk;
    private bool sdkInitialized;
    private bool interstitialInitialized;
    private bool rewardedInitialized;
    private readonly string interstitialUnitId = "";
    private readonly string rewardedUnitId = "";
    private readonly string bannerUnitId = "";
    /// <summary>
    /// Null until the SDK reports, and also when it reports Unknown.
    /// </summary>
    private bool? needsGdprConsent;

    public MediationWrapper(Callbacks callbacks, string sdkKey, string interstitialUnitId, string rewardedUnitId, string bannerUnitId, IMediationSdk? sdk)
        : base(callbacks)
    {
        if (string.IsNullOrEmpty(sdkKey) || sdk == null) return;
        this.sdk = sdk;
        this.interstitialUnitId = interstitialUnitId ?? "";
        this.rewardedUnitId = rewardedUnitId ?? "";
        this.bannerUnitId = bannerUnitId ?? "";
        // Subscribed before InitializeSdk, so a report raised during that call is not missed.
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.SetSdkKey(sdkKey);
        sdk.InitializeSdk();
    }

    public override bool SdkReady => sdkInitialized;

    public override bool? NeedsGdprConsent => needsGdprConsent;

    public override bool InterstitialReady => interstitialInitialized && sdk!.IsInterstitialReady(interstitialUnitId);

    public override bool RewardedReady => rewardedInitialized && sdk!.IsRewardedAdReady(rewardedUnitId);

    private void OnSdkInitialized(MediationSdkConfiguration configuration)
    {
        Log.Info($"#AD# MediationWrapper: SDK initialised, consent dialog {configuration.ConsentDialogState}");
        switch (configuration.ConsentDialogState)
        {
            case ConsentDialogState.Unknown: needsGdprConsent = null; break;
            case ConsentDialogState.Applies: needsGdprConsent = true; break;
            case ConsentDialogState.DoesNotApply: needsGdprConsent = false; break;
        }

        // Set last, so whoever sees SdkReady also finds the consent answer filled in.
        sdkInitialized = true;
    }

    /// <summary>
    /// Calling this stands for the user's agreement: where consent applies, it is passed on as
    /// given, so the owner must have asked beforehand. Consent goes to the SDK before this method
    /// requests any ad.
    /// </summary>
    public override void Start()
    {
        if (needsGdprConsent == true)
        {
            Log.Info("#AD# MediationWrapper: consent given");
            sdk?.SetHasUserConsent(true);
        }

        InitializeInterstitial();
        InitializeRewarded();
    }

    private void InitializeInterstitial()
    {
        // The last test keeps a repeated Start from subscribing twice, which would deliver each
        // event twice.
        if (!sdkInitialized || interstitialUnitId.Length == 0 || interstitialInitialized) return;
        var s = sdk!;
        // The callbacks take no arguments, so the unit id and error code end here. They are looked
        // up at each event, and an unset one is skipped.
        s.InterstitialLoadFailed += (_, _) => callbacks.OnInterstitialLoadFailed?.Invoke();
        s.InterstitialFailedToDisplay += (_, _) => callbacks.OnInterstitialFailedToDisplay?.Invoke();
        s.InterstitialDisplayed += _ => callbacks.OnInterstitialDisplayed?.Invoke();
        s.InterstitialHidden += unitId =>
        {
            Log.Info("OnInterstitialHiddenEvent: " + unitId);
            callbacks.OnInterstitialHidden?.Invoke();
        };
        // Must be set before the next line, since InterstitialReady and LoadInterstitial both do
        // nothing without it.
        interstitialInitialized = true;
        if (!InterstitialReady) LoadInterstitial();
    }

    /// <summary>
    /// Same steps as for the interstitial but with a flag of its own, so a build with only one of
    /// the two unit ids still gets that ad kind.
    /// </summary>
    private void InitializeRewarded()
    {
        if (!sdkInitialized || rewardedUnitId.Length == 0 || rewardedInitialized) return;
        var s = sdk!;
        s.RewardedLoadFailed += (_, _) => callbacks.OnRewardedLoadFailed?.Invoke();
        s.RewardedFailedToDisplay += (_, _) => callbacks.OnRewardedFailedToDisplay?.Invoke();
        s.RewardedDisplayed += _ => callbacks.OnRewardedDisplayed?.Invoke();
        // Label and amount of the reward are dropped; the state machine needs to know only that it
        // was earned.
        s.RewardedReceivedReward += (_, _, _) => callbacks.OnRewardedReceivedReward?.Invoke();
        s.RewardedHidden += _ => callbacks.OnRewardedHidden?.Invoke();
        rewardedInitialized = true;
        if (!RewardedReady) LoadRewarded();
    }

    public override void LoadInterstitial()
    {
        if (!interstitialInitialized) return;
        Log.Info("#AD# MediationWrapper: load interstitial");
        sdk!.LoadInterstitial(interstitialUnitId);
    }

    public override void LoadRewarded()
    {
        if (!rewardedInitialized) return;
        Log.Info("#AD# MediationWrapper: load rewarded");
        sdk!.LoadRewardedAd(rewardedUnitId);
    }

    public override void ShowInterstitial()
    {
        // Checked again although AdManager has just asked, because the SDK is called only with an
        // ad that is ready at this moment.
        if (InterstitialReady)
        {
            Log.Info("#AD# MediationWrapper: show interstitial");
            sdk!.ShowInterstitial(interstitialUnitId);
        }
        else
        {
            callbacks.OnInterstitialLoadFailed?.Invoke();
        }
    }

    public override void ShowRewarded()
    {
        if (RewardedReady)
        {
            Log.Info("#AD# MediationWrapper: show rewarded");
            sdk!.ShowRewardedAd(rewardedUnitId);
        }
        else
        {
            callbacks.OnRewardedLoadFailed?.Invoke();
        }
    }

    /// <summary>Always false: the SDK reports nothing back, and the state machine does not ask.</summary>
    public override bool StartBanner()
    {
        if (sdkInitialized && bannerUnitId.Length > 0)
        {
            var s = sdk!;
            // Creation comes first, because the colour and show calls address the banner by its
            // unit id.
            s.CreateBanner(bannerUnitId, BannerPosition.BottomCenter);
            s.SetBannerBackgroundColor(bannerUnitId, Color.White);
            s.ShowBanner(bannerUnitId);
        }

        return false;
    }

    public override void HideBanner()
    {
        // The flag also covers a null sdk, as it cannot be set without one.
        if (sdkInitialized && bannerUnitId.Length > 0) sdk!.HideBanner(bannerUnitId);
    }

    public override void ShowMediationDebugger()
    {
        if (sdkInitialized) sdk!.ShowMediationDebugger();
    }
}
