/*
 * Runs ads through one State value and one pair of stored callbacks. An Initialize call installs a
 * wrapper, Start goes on once its SDK is ready, and a show moves from Idle to Waiting to Playing
 * and back as wrapper events arrive through the Callbacks object. Those handlers, OnTimeout and
 * Show change the same fields without locking, so they rely on being called on one thread. Two
 * countdowns, run by Update, bring failed loads back. Errors take two routes: Fail sets LastError
 * and logs, while OnError raises the event and logs.
 */
using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Orbisk;

/// <summary>
/// A strict state machine in front of a mediation wrapper: at most one full-screen ad (interstitial or rewarded) in
/// flight, exactly one end result per accepted show, a fresh load after every show and a retry 3 s after every load
/// failure, a cached rewarded readiness, the banner, and the attribution SDK. Anomalies go out as error texts
/// through <see cref="onError"/>. The owner drives it: <see cref="Update"/> once per frame tick with the unscaled
/// frame time, and <see cref="OnTimeout"/> to abandon a hung show (there is no clock for a show in flight).
/// </summary>
/// <remarks>
/// Ending handlers go back to <see cref="StateType.Idle"/> and drop the stored callbacks before they call the show's
/// end callback, so the next show may be requested from inside it.
/// </remarks>
public sealed class AdManager
{
    /// <summary>No delayed load pending.</summary>
    private const float NoPendingLoad = float.MaxValue;

    /// <summary>
    /// Seconds of the unscaled time given to Update, so a slowed game does not stretch the wait.
    /// </summary>
    private const float loadRetryDelay = 3.0f;
    /// <summary>
    /// Seconds between two wrapper reads behind RewardedReady, so a button that polls it each frame
    /// stays cheap.
    /// </summary>
    private const float rewardedReadyFetchInterval = 1.0f;

    /// <summary>
    /// Built once in the constructor and handed to each wrapper, so the handlers stay the same when
    /// the wrapper is replaced.
    /// </summary>
    private readonly MediationWrapperBase.Callbacks callbacks;
    /// <summary>
    /// The Initialize methods assign this before they move State on, which is what the
    /// null-forgiving uses behind a state check rest on.
    /// </summary>
    private MediationWrapperBase? mediationWrapper;
    private string attributionApiKey = "";
    /// <summary>
    /// Seconds left until the retry, or NoPendingLoad. Update subtracts from it even when nothing
    /// is pending, and that does no harm: float.MaxValue minus a frame time rounds back to
    /// float.MaxValue.
    /// </summary>
    private float interstitialDelayedLoadTimer = NoPendingLoad;
    private float rewardedDelayedLoadTimer = NoPendingLoad;
    private bool rewardedReadyCached;
    /// <summary>
    /// Starts at 0, so the first read while idle asks the wrapper. After that it may fall below 0
    /// until RewardedReady is read again.
    /// </summary>
    private float rewardedReadyFetchTimer;
    private Action? onBegin;
    private Action<ErrorType>? onEnd;
    private bool bannerVisible;
    /// <summary>
    /// Set by the reward event and read when the ad is hidden. Show clears it for each accepted
    /// rewarded ad, so an earlier reward cannot count for a later show.
    /// </summary>
    private bool lastRewardedReceived;
    /// <summary>
    /// Never reset; once above 0 it is added to each text sent through OnError.
    /// </summary>
    private int timeoutCount;
    /// <summary>
    /// Counts load failures of both ad kinds together, starting again from 0 with each accepted
    /// show.
    /// </summary>
    private int loadFailCount;

    public AdManager()
    {
        callbacks = new MediationWrapperBase.Callbacks
        {
            OnInterstitialLoadFailed = OnInterstitialLoadFailed,
            OnInterstitialFailedToDisplay = OnInterstitialFailedToDisplay,
            OnInterstitialDisplayed = OnInterstitialDisplayed,
            OnInterstitialHidden = OnInterstitialHidden,
            OnRewardedLoadFailed = OnRewardedLoadFailed,
            OnRewardedFailedToDisplay = OnRewardedFailedToDisplay,
            OnRewardedDisplayed = OnRewardedDisplayed,
            OnRewardedReceivedReward = OnRewardedReceivedReward,
            OnRewardedHidden = OnRewardedHidden,
        };
    }

    public StateType State { get; private set; } = StateType.NotInitialized;

    /// <summary>The last failure; a success never clears it.</summary>
    public ErrorType LastError { get; private set; } = ErrorType.None;

    /// <summary>Every error text ("AdManager: …"); the game turns them into analytics error events.</summary>
    public event Action<string>? onError;

    /// <summary>The wrapper in use; null until initialised.</summary>
    internal MediationWrapperBase? Wrapper => mediationWrapper;

    public bool SdkReady => mediationWrapper?.SdkReady ?? false;

    /// <summary>
    /// Asks the wrapper on each read, with no cache. The state test must stay first, because the
    /// wrapper is null before initialisation.
    /// </summary>
    public bool InterstitialReady => State == StateType.Idle && mediationWrapper!.InterstitialReady;

    /// <summary>Refreshed from the wrapper at most once a second; false unless idle.</summary>
    public bool RewardedReady
    {
        get
        {
            // Leaves the cache and its timer alone, so the first read after a show may still give
            // the value from before it, until the second has run out. Show asks the wrapper itself
            // and does not depend on this value.
            if (State != StateType.Idle) return false;
            if (rewardedReadyFetchTimer <= 0f)
            {
                rewardedReadyCached = mediationWrapper!.RewardedReady;
                rewardedReadyFetchTimer = rewardedReadyFetchInterval;
            }

            return rewardedReadyCached;
        }
    }

    /// <summary>
    /// Null has two meanings: the SDK is not ready yet, or it is ready but could not tell.
    /// </summary>
    public bool? NeedsGdprConsent => mediationWrapper is { SdkReady: true } w ? w.NeedsGdprConsent : null;

    private static bool Offline => Device.Current.Reachability == NetworkReachability.NotReachable;

    /// <summary>
    /// Compares enum values, so the members from Idle to PlayingRewarded must stay one unbroken
    /// range in StateType.
    /// </summary>
    private bool Started => State is >= StateType.Idle and <= StateType.PlayingRewarded;

    /// <summary>Real SDK; its initialisation starts at once. A second call replaces the wrapper.</summary>
    public void Initialize(string sdkKey, string interstitialUnitId, string rewardedUnitId, string bannerUnitId, string attributionApiKey) =>
        Initialize(sdkKey, interstitialUnitId, rewardedUnitId, bannerUnitId, attributionApiKey, AdPlatform.Current.Mediation);

    /// <summary>
    /// Returns before the SDK is ready; the owner waits for SdkReady and then calls Start. With an
    /// empty key or a null sdk the wrapper never becomes ready, so Start keeps returning
    /// SdkNotReady.
    /// </summary>
    public void Initialize(string sdkKey, string interstitialUnitId, string rewardedUnitId, string bannerUnitId, string attributionApiKey, IMediationSdk? sdk)
    {
        mediationWrapper = new MediationWrapper(callbacks, sdkKey, interstitialUnitId, rewardedUnitId, bannerUnitId, sdk);
        this.attributionApiKey = attributionApiKey ?? "";
        State = StateType.Initializing;
    }

    /// <summary>Simulated ads, drawn under <paramref name="parentTransform"/>; no attribution.</summary>
    public void InitializeDummy(Transform parentTransform, bool needsGdprConsent) =>
        InitializeWith(new MediationWrapperDummy(callbacks, parentTransform, needsGdprConsent));

    internal MediationWrapperBase.Callbacks WrapperCallbacks => callbacks;

    /// <summary>Takes over a wrapper built over <see cref="WrapperCallbacks"/> (how tests put in a scripted one).</summary>
    internal void InitializeWith(MediationWrapperBase wrapper)
    {
        mediationWrapper = wrapper;
        State = StateType.Initializing;
    }

    /// <summary>
    /// May be called again at no cost: once the manager is idle or showing, it returns None and
    /// does nothing. A failure leaves State as it was, so the owner can simply try again later.
    /// </summary>
    public ErrorType Start()
    {
        switch (State)
        {
            case StateType.NotInitialized:
                return Fail("AdManager.Start: ", ErrorType.NotInitiailized);
            case StateType.Initializing:
                if (!mediationWrapper!.SdkReady) return Fail("AdManager.Start: ", ErrorType.SdkNotReady);
                ConnectAttribution();
                // Must come before the two loads, because MediationWrapper ignores a load until
                // its Start has set up that ad unit.
                mediationWrapper.Start();
                mediationWrapper.LoadInterstitial();
                interstitialDelayedLoadTimer = NoPendingLoad;
                mediationWrapper.LoadRewarded();
                State = StateType.Idle;
                rewardedDelayedLoadTimer = NoPendingLoad;
                return ErrorType.None;
            default:
                return ErrorType.None;
        }
    }

    public void OnApplicationResume() => ConnectAttribution();

    /// <summary>
    /// Runs from Start and again on each resume. It does nothing until the mediation SDK is ready,
    /// since the consent answer comes from there, and nothing without an API key.
    /// </summary>
    private void ConnectAttribution()
    {
        if (mediationWrapper is not { SdkReady: true } wrapper || attributionApiKey.Length == 0) return;
        if (AdPlatform.Current.Attribution is not { } sdk)
        {
            Log.Warning("#AD# AdManager: no attribution SDK on this platform");
            return;
        }

        // An unknown answer counts as no consent needed, so the connection is made without OptIn.
        bool consent = wrapper.NeedsGdprConsent ?? false;
        var attribution = sdk.SharedInstance(attributionApiKey);
        if (consent) attribution.OptIn();
        attribution.Connect();
    }

    public ErrorType ShowInterstitial(Action? onBegin, Action<ErrorType>? onEnd) => Show(interstitial: true, onBegin, onEnd);

    public ErrorType ShowRewarded(Action? onBegin, Action<ErrorType>? onEnd) => Show(interstitial: false, onBegin, onEnd);

    /// <summary>
    /// A return of None means only that the show was accepted; its outcome comes later through the
    /// end callback. A refusal is delivered twice, to the end callback before this method returns
    /// and as the return value. A refused call never touches the stored callbacks, so a show
    /// already running still reports to its own owner.
    /// </summary>
    private ErrorType Show(bool interstitial, Action? begin, Action<ErrorType>? end)
    {
        string name = interstitial ? "ShowInterstitial" : "ShowRewarded";
        ErrorType result;
        switch (State)
        {
            case StateType.NotInitialized or StateType.Initializing:
                result = ErrorType.NotInitiailized;
                break;
            case StateType.NotStarted:
                result = ErrorType.NotStarted;
                break;
            case StateType.Idle:
                if (interstitial ? mediationWrapper!.InterstitialReady : mediationWrapper!.RewardedReady)
                {
                    if (!interstitial) lastRewardedReceived = false;
                    // State and callbacks are set before the wrapper is called, so an event raised
                    // inside that call already finds the show in place.
                    State = interstitial ? StateType.WaitingInterstitial : StateType.WaitingRewarded;
                    onBegin = begin;
                    onEnd = end;
                    loadFailCount = 0;
                    if (interstitial) mediationWrapper.ShowInterstitial();
                    else mediationWrapper.ShowRewarded();
                    return ErrorType.None;
                }

                result = ErrorType.NotLoaded;
                // Reported only when offline, with the failure count as a bucket: 3 failures read
                // "<10" and 11 read "<100". This keeps the number of different error texts small.
                if (Offline) OnError($"{name} notLoaded failCount <{CeilToLog10(loadFailCount)}");
                break;
            case StateType.WaitingInterstitial or StateType.PlayingInterstitial or StateType.WaitingRewarded or StateType.PlayingRewarded:
                OnError($"{name} busy. state={State}");
                result = ErrorType.AlreadyPlaying;
                break;
            default:
                result = ErrorType.Unknown;
                break;
        }

        LastError = result;
        Log.Error($"AdManager.{name}: {result}");
        end?.Invoke(result);
        return result;
    }

    /// <summary>Buckets a count by powers of ten: 0 below 1, else the smallest power of ten not below it.</summary>
    internal static int CeilToLog10(int x)
    {
        if (x < 1) return 0;
        // Traced: 1 stays 1, 2 to 10 give 10, and 11 goes through 10 to 100.
        int bucket = 1;
        while (bucket < x) bucket *= 10;
        return bucket;
    }

    /// <summary>Abandons a show that never ended; it ends with <see cref="ErrorType.Timeout"/>.</summary>
    public void OnTimeout()
    {
        // Copied first, because ClearShowCallbacks drops the field before the callback is run.
        var end = onEnd;
        switch (State)
        {
            case StateType.WaitingRewarded or StateType.PlayingRewarded:
                mediationWrapper!.LoadRewarded();
                State = StateType.Idle;
                rewardedDelayedLoadTimer = NoPendingLoad;
                break;
            case StateType.WaitingInterstitial or StateType.PlayingInterstitial:
                mediationWrapper!.LoadInterstitial();
                State = StateType.Idle;
                interstitialDelayedLoadTimer = NoPendingLoad;
                break;
            default:
                // With no show in flight there is nothing to abandon: no callback, no report, no
                // count.
                return;
        }

        ClearShowCallbacks();
        end?.Invoke(ErrorType.Timeout);
        OnError($"OnTimeout state={State}");
        // Counted after the report, so the text of the first timeout has no "timeout=" part and
        // that of the second says "timeout=1".
        timeoutCount++;
    }

    /// <summary>Once per frame tick, with the unscaled frame time: counts down the delayed loads and drives the wrapper.</summary>
    public void Update(float unscaledDeltaTime)
    {
        // Timers stand still until Start has succeeded. They do run during a show, so a failed
        // load of the other ad kind is still retried meanwhile.
        if (!Started) return;
        interstitialDelayedLoadTimer -= unscaledDeltaTime;
        rewardedDelayedLoadTimer -= unscaledDeltaTime;
        rewardedReadyFetchTimer -= unscaledDeltaTime;
        if (interstitialDelayedLoadTimer <= 0f)
        {
            mediationWrapper!.LoadInterstitial();
            interstitialDelayedLoadTimer = NoPendingLoad;
        }

        if (rewardedDelayedLoadTimer <= 0f)
        {
            mediationWrapper!.LoadRewarded();
            rewardedDelayedLoadTimer = NoPendingLoad;
        }

        mediationWrapper!.Update(unscaledDeltaTime);
    }

    /// <summary>
    /// The wrapper is called only when the banner goes from hidden to visible; a repeated call
    /// returns None and has no effect.
    /// </summary>
    public ErrorType StartBanner()
    {
        if (!Started) return Fail("AdManager.ShowBanner: ", NotStartedError());
        if (!bannerVisible)
        {
            bannerVisible = true;
            mediationWrapper!.StartBanner();
        }

        return ErrorType.None;
    }

    /// <summary>
    /// Mirror of StartBanner: hiding a banner that is not up succeeds without reaching the wrapper.
    /// </summary>
    public ErrorType HideBanner()
    {
        if (!Started) return Fail("AdManager.HideBanner: ", NotStartedError());
        if (bannerVisible)
        {
            bannerVisible = false;
            mediationWrapper!.HideBanner();
        }

        return ErrorType.None;
    }

    public ErrorType ShowMediationDebugger()
    {
        if (!Started) return Fail("AdManager.ShowMediationDebugger: ", NotStartedError());
        mediationWrapper!.ShowMediationDebugger();
        return ErrorType.None;
    }

    private ErrorType NotStartedError() => State switch
    {
        StateType.NotInitialized or StateType.Initializing => ErrorType.NotInitiailized,
        StateType.NotStarted => ErrorType.NotStarted,
        _ => ErrorType.Unknown,
    };

    /// <summary>
    /// For calls made in the wrong state: sets LastError and logs, but does not raise onError.
    /// </summary>
    private ErrorType Fail(string prefix, ErrorType error)
    {
        LastError = error;
        Log.Error(prefix + error);
        return error;
    }

    /// <summary>
    /// Leaves LastError to the caller. Suffixes follow in a fixed order, for example "AdManager:
    /// OnRewardedHidden state=Idle timeout=2 disconnected".
    /// </summary>
    private void OnError(string message)
    {
        string text = "AdManager: " + message;
        if (timeoutCount > 0) text += " timeout=" + timeoutCount.ToString(CultureInfo.InvariantCulture);
        if (Offline) text += " disconnected";
        onError?.Invoke(text);
        Log.Error(text);
    }

    private void ClearShowCallbacks()
    {
        onBegin = null;
        onEnd = null;
    }

    // ---- wrapper callbacks ----

    private void OnInterstitialLoadFailed()
    {
        // Only sets the countdown; Update makes the new request once 3 s of frame time have
        // passed.
        LastError = ErrorType.InterstitialLoadFailed;
        interstitialDelayedLoadTimer = loadRetryDelay;
        loadFailCount++;
    }

    private void OnRewardedLoadFailed()
    {
        LastError = ErrorType.RewardedLoadFailed;
        rewardedDelayedLoadTimer = loadRetryDelay;
        loadFailCount++;
    }

    /// <summary>
    /// An unexpected state is reported, yet the show is still taken as playing, so the hidden event
    /// that follows ends it normally.
    /// </summary>
    private void OnInterstitialDisplayed()
    {
        if (State != StateType.WaitingInterstitial) OnError($"OnInterstitialDisplayed state={State}");
        State = StateType.PlayingInterstitial;
        Begin();
    }

    private void OnRewardedDisplayed()
    {
        if (State != StateType.WaitingRewarded) OnError($"OnRewardedDisplayed state={State}");
        State = StateType.PlayingRewarded;
        Begin();
    }

    private void Begin()
    {
        // Cleared before it is called, so a second displayed event for the same show cannot run it
        // twice.
        var begin = onBegin;
        onBegin = null;
        begin?.Invoke();
    }

    /// <summary>
    /// Only notes the reward. The result is decided in OnRewardedHidden, so the reward has to
    /// arrive before the ad is hidden.
    /// </summary>
    private void OnRewardedReceivedReward()
    {
        if (State != StateType.PlayingRewarded) OnError($"OnRewardedReceivedReward state={State}");
        lastRewardedReceived = true;
    }

    private void OnInterstitialHidden()
    {
        var result = ErrorType.None;
        // Hidden without having been displayed counts as Skipped, not as success.
        if (State != StateType.PlayingInterstitial)
        {
            OnError($"OnInterstitialHidden state={State}");
            LastError = ErrorType.Skipped;
            result = ErrorType.Skipped;
        }

        // The next ad is requested before the end callback runs, so a slow callback does not delay
        // it.
        mediationWrapper!.LoadInterstitial();
        State = StateType.Idle;
        interstitialDelayedLoadTimer = NoPendingLoad;
        End(result);
    }

    private void OnRewardedHidden()
    {
        ErrorType result;
        if (State == StateType.PlayingRewarded)
        {
            // Closing the ad before the reward came gives Skipped. Nothing is reported as an error
            // here, since a user may do that at any time.
            result = lastRewardedReceived ? ErrorType.None : ErrorType.Skipped;
        }
        else
        {
            OnError($"OnRewardedHidden state={State}");
            LastError = ErrorType.Skipped;
            result = ErrorType.Skipped;
        }

        mediationWrapper!.LoadRewarded();
        State = StateType.Idle;
        rewardedDelayedLoadTimer = NoPendingLoad;
        End(result);
    }

    private void OnInterstitialFailedToDisplay()
    {
        // Reported in any state; a second text follows if no interstitial was waiting to be
        // displayed.
        OnError("OnInterstitialFailedToDisplay");
        if (State != StateType.WaitingInterstitial) OnError($"OnInterstitialFailedToDisplay state={State}");
        State = StateType.Idle;
        mediationWrapper!.LoadInterstitial();
        LastError = ErrorType.InterstitialDisplayFailed;
        interstitialDelayedLoadTimer = NoPendingLoad;
        End(ErrorType.InterstitialDisplayFailed);
    }

    private void OnRewardedFailedToDisplay()
    {
        OnError("OnRewardedFailedToDisplay");
        if (State != StateType.WaitingRewarded) OnError($"OnRewardedFailedToDisplay state={State}");
        // Back to Idle without passing through Playing, so the begin callback is dropped unused
        // and only the end callback hears of the failure.
        State = StateType.Idle;
        mediationWrapper!.LoadRewarded();
        LastError = ErrorType.RewardedDisplayFailed;
        rewardedDelayedLoadTimer = NoPendingLoad;
        End(ErrorType.RewardedDisplayFailed);
    }

    // The stored callbacks go before the end callback runs, so an owner may request the next show from it.
    private void End(ErrorType result)
    {
        var end = onEnd;
        ClearShowCallbacks();
        end?.Invoke(result);
    }
}
