using System.Globalization;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// The game's one way into advertising, on the "AdManager" object that lives for the whole run. Owns the ad state
/// machine, picks the simulated ads (development builds, and machines without a mediation SDK such as the desktop)
/// or the real SDK, keeps interstitials at least <c>interstitial_time</c> seconds of game time apart, sends
/// "ad_start" / "ad_complete", and tells the caller one bool per request: true only for an ad watched to its end.
/// </summary>
/// <remarks>
/// Every request that reaches the pacing rule gets exactly one <c>onEnd</c>. A request made while another ad is in
/// flight is refused with false and leaves the first caller's callbacks alone.
/// </remarks>
public sealed class VelmoraAdManager : Behaviour
{
    public const string InterstitialPlacement = "Interstitial";

    private SecretConfig _config = null!;
    private AdManager _inner = null!;
    private Action? _onBegin;
    private Action<bool>? _onEnd;
    private string _placement = "";
    private float _interstitialFrequency;
    private float _interstitialTimer;
    private bool _isBannerStarted;
    private bool _inFlight;
    private bool _interstitialsDisabled;

    /// <summary>The ad SDK (or the simulated one) has initialised.</summary>
    public bool ready => _inner.SdkReady;

    public bool rewardedReady => _inner.RewardedReady;

    public bool? needsGdprConsent => _inner.NeedsGdprConsent;

    /// <summary>The state machine, for the console and tests.</summary>
    internal AdManager Inner => _inner;

    internal float InterstitialTimer => _interstitialTimer;

    protected override void OnCreate()
    {
        _config = new VelmoraSecretConfig();
        _inner = new AdManager();
        ApplicationPause.Of(World).Changed += OnApplicationPause;
    }

    protected override void OnDestroy() => ApplicationPause.Of(World).Changed -= OnApplicationPause;

    /// <summary><paramref name="dummyAdObject"/> is not used; the simulated overlay is built under this object.</summary>
    public void Initialize(SceneObject? dummyAdObject, bool emulateGdpr)
    {
        _ = dummyAdObject;
        if (Common.IsDevelopment() || AdPlatform.Current.Mediation == null)
        {
            Log.Info("#AD# simulated ads");
            _inner.InitializeDummy(Transform, emulateGdpr);
        }
        else
        {
            _inner.Initialize(_config.sdkKey, _config.interstitialAdUnitId, _config.rewardedAdUnitId, _config.bannerAdUnitId, _config.attributionApiKey);
        }
    }

    /// <summary>Every anomaly text of the state machine becomes an analytics error event.</summary>
    public void SetErrorCallback(CloudWrapper cloud)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        _inner.onError += cloud.AddErrorEvent;
    }

    public void SetInterstitialSettings(float frequency) => _interstitialFrequency = frequency;

    public void StartAd() => _inner.Start();

    /// <summary>Starts the banner once, as soon as the SDK is ready; earlier calls do nothing and may be repeated.</summary>
    public void TryStartBanner()
    {
        if (!ready || _isBannerStarted) return;
        _isBannerStarted = true;
        _inner.StartBanner();
    }

    public void ShowInterstitial(Action? onBegin, Action<bool>? onEnd)
    {
        Log.Info("VM AdManager.ShowInterstitial timer=" + Format(_interstitialTimer) + " / " + Format(_interstitialFrequency));
        if (_interstitialTimer < _interstitialFrequency)
        {
            onEnd?.Invoke(false);
            return;
        }

        Show(InterstitialPlacement, onBegin, onEnd, interstitial: true);
    }

    public void ShowRewardedAd(AdPlacement placement, Action? onBegin, Action<bool>? onEnd) =>
        ShowRewardedAd(placement.ToString(), onBegin, onEnd);

    /// <summary>Rewarded ads are not paced.</summary>
    public void ShowRewardedAd(string placement, Action? onBegin, Action<bool>? onEnd) =>
        Show(placement, onBegin, onEnd, interstitial: false);

    private void Show(string placement, Action? onBegin, Action<bool>? onEnd, bool interstitial)
    {
        if (_inFlight)
        {
            // The state machine refuses it as busy (and reports that); only this caller hears about it.
            Action<ErrorType> refused = error => Refuse(error, onEnd);
            if (interstitial) _inner.ShowInterstitial(null, refused);
            else _inner.ShowRewarded(null, refused);
            return;
        }

        _inFlight = true;
        _onBegin = onBegin;
        _onEnd = onEnd;
        _placement = placement;
        if (interstitial) _inner.ShowInterstitial(OnBegin, OnEnd);
        else _inner.ShowRewarded(OnBegin, OnEnd);
    }

    public void ResetInterstitialTimer()
    {
        _interstitialsDisabled = false;
        _interstitialTimer = 0f;
    }

    /// <summary>No interstitial from now on, even after a watched rewarded ad; rewarded ads still play.</summary>
    public void disableAd()
    {
        _interstitialsDisabled = true;
        _interstitialTimer = -float.MaxValue;
    }

    public void ShowMediationDebugger() => _inner.ShowMediationDebugger();

    public void OnTimeout() => _inner.OnTimeout();

    /// <summary>Paused (true) or resumed (false); the host reports it through <see cref="ApplicationPause"/>.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) _inner.OnApplicationResume();
    }

    protected override void OnUpdate()
    {
        _interstitialTimer += World.Time.DeltaTime;
        _inner.Update(World.Time.UnscaledDeltaTime);
    }

    private void OnBegin()
    {
        CoreServices.Instance?.Analytics.OnAdStart(_placement);
        var begin = _onBegin;
        _onBegin = null;
        begin?.Invoke();
    }

    private void OnEnd(ErrorType error)
    {
        Log.Info("AdManager.OnEnd : " + error);
        bool watched = error == ErrorType.None;
        if (watched)
        {
            CoreServices.Instance?.Analytics.OnAdComplete(_placement);
            if (!_interstitialsDisabled) _interstitialTimer = 0f;
        }

        var end = _onEnd;
        _onBegin = null;
        _onEnd = null;
        _inFlight = false;
        end?.Invoke(watched);
    }

    private static void Refuse(ErrorType error, Action<bool>? onEnd)
    {
        Log.Info("AdManager.OnEnd : " + error);
        onEnd?.Invoke(false);
    }

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
