/*
 * Imitates an ad SDK with timers, random draws and coloured panels. Start builds the panels and
 * begins both loads, but time passes only in Update, and only after a read of SdkReady has drawn a
 * success, so the owner must keep reading it. Each ad kind has its own load state and request
 * flag, while one pair of timers serves both, so a single ad plays at a time. Show methods only
 * set a flag; Update acts on it, runs the timers and raises the callbacks. Nothing reloads by
 * itself; the owner must load again after a failure or a show.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.UI;

namespace Orbisk;

/// <summary>
/// Simulated ads for development builds and machines without a mediation SDK: loads take 0.5–3 s and sometimes
/// fail, shows sometimes fail to display, and a shown ad is a half-transparent red panel over everything that
/// closes by itself (interstitial: shown 0.5 s after the request, rewarded: 1 s; both stay 2 s). The banner is a
/// red strip along the bottom tenth of the screen. All times are unscaled real time, so a paused game does not
/// hold an ad on screen.
/// </summary>
public sealed class MediationWrapperDummy : MediationWrapperBase
{
    public const float loadFailureProbability = 0.1f;
    public const float displayFailureProbability = 0.1f;
    public const float rewardAcceptProbability = 0.9f;
    /// <summary>
    /// The chance applies per read of SdkReady, not per second, so readiness takes about 100 reads
    /// on average.
    /// </summary>
    public const float sdkReadyProbability = 0.01f;

    private static readonly Color adColor = new(1f, 0f, 0f, 0.5f);

    private readonly Func<float> draw;
    private Canvas? canvas;
    private Image? image;
    private Image? bannerImage;
    private readonly bool? needsGdprConsent;
    private readonly Transform parentTransform;
    private LoadState interstitialLoadState;
    private LoadState rewardedLoadState;
    private float interstitialLoadTimer;
    private float rewardedLoadTimer;
    private bool interstitialRequested;
    private bool rewardedRequested;
    /// <summary>
    /// Seconds until the requested ad appears, and below it the seconds it then stays; both ad
    /// kinds share the pair, and endTimer waits while startTimer is above 0.
    /// </summary>
    private float startTimer;
    private float endTimer;
    private bool sdkReady;

    public MediationWrapperDummy(Callbacks callbacks, Transform parentTransform, bool needsGdprConsent)
        : this(callbacks, parentTransform, needsGdprConsent, static () => Device.Current.Random.Value)
    {
    }

    /// <summary><paramref name="draw"/> gives uniform values in [0, 1); a test fixes the outcomes with it.</summary>
    internal MediationWrapperDummy(Callbacks callbacks, Transform parentTransform, bool needsGdprConsent, Func<float> draw)
        : base(callbacks)
    {
        ArgumentNullException.ThrowIfNull(parentTransform);
        this.parentTransform = parentTransform;
        this.draw = draw;
        // Offline the SDK could not have asked anyone, so the consent question stays open.
        if (Device.Current.Reachability != NetworkReachability.NotReachable) this.needsGdprConsent = needsGdprConsent;
    }

    public enum LoadState
    {
        None = 0,
        Loading = 1,
        Ready = 2,
    }

    /// <summary>
    /// Reading this has a side effect: until the first success each read takes one draw, and after
    /// it the answer stays true without drawing.
    /// </summary>
    public override bool SdkReady
    {
        get
        {
            if (!sdkReady && draw() < sdkReadyProbability) sdkReady = true;
            return sdkReady;
        }
    }

    public override bool? NeedsGdprConsent => needsGdprConsent;

    public override bool InterstitialReady => interstitialLoadState == LoadState.Ready;

    public override bool RewardedReady => rewardedLoadState == LoadState.Ready;

    internal LoadState InterstitialLoadState => interstitialLoadState;

    internal LoadState RewardedLoadState => rewardedLoadState;

    /// <summary>The simulated full-screen ad; null until <see cref="Start"/>.</summary>
    internal Image? AdImage => image;

    internal Image? BannerImage => bannerImage;

    internal Canvas? Canvas => canvas;

    public override void Start()
    {
        BuildOverlay();
        LoadInterstitial();
        LoadRewarded();
    }

    private void BuildOverlay()
    {
        // A repeated Start keeps the living overlay; a destroyed one is built anew.
        if (canvas is { IsDestroyed: false }) return;
        var world = parentTransform.SceneObject.World;
        var canvasObject = world.CreateObject("dummyAdCanvas", parentTransform);
        canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 32767;
        // Anchors from 0.1 to 0.9 cover the middle 80 percent of each axis, which leaves a margin
        // of a tenth on every side.
        image = CreatePanel(world, "dummyAdImage", canvasObject.Transform, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f));
        bannerImage = CreatePanel(world, "dummyBannerImage", canvasObject.Transform, Vector2.Zero, new Vector2(1f, 0.1f));
    }

    private static Image CreatePanel(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = world.CreateObject(name, parent);
        var rect = UiRect.Of(obj);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var panel = obj.AddComponent<Image>();
        panel.Color = adColor;
        obj.SetActive(false);
        return panel;
    }

    public override void LoadInterstitial()
    {
        // The draw comes before the state check, so even a refused call uses one up; a test that
        // scripts the draws has to count it.
        float loadTime = LoadTime();
        if (interstitialLoadState != LoadState.None) return;
        interstitialLoadTimer = loadTime;
        interstitialLoadState = LoadState.Loading;
    }

    public override void LoadRewarded()
    {
        float loadTime = LoadTime();
        if (rewardedLoadState != LoadState.None) return;
        rewardedLoadTimer = loadTime;
        rewardedLoadState = LoadState.Loading;
    }

    /// <summary>
    /// Maps a draw in [0, 1) to a time from 0.5 up to 3 seconds: 0 gives 0.5, 0.4 gives 1.5.
    /// </summary>
    private float LoadTime() => 0.5f + 2.5f * draw();

    public override void ShowInterstitial()
    {
        // A request without a ready ad is dropped silently: no flag is set and no callback
        // follows.
        if (interstitialLoadState == LoadState.Ready) interstitialRequested = true;
    }

    public override void ShowRewarded()
    {
        if (rewardedLoadState == LoadState.Ready) rewardedRequested = true;
    }

    public override bool StartBanner()
    {
        SetShown(bannerImage, true);
        return true;
    }

    public override void HideBanner()
    {
        Log.Info("Disable banner");
        SetShown(bannerImage, false);
    }

    public override void Update(float unscaledDeltaTime)
    {
        if (!sdkReady) return;
        float dt = unscaledDeltaTime;

        if (interstitialLoadState == LoadState.Loading)
        {
            // Loads advance even while an ad plays, so the other kind, or the next ad of the same
            // kind, can become ready meanwhile.
            interstitialLoadTimer -= dt;
            if (interstitialLoadTimer <= 0f) FinishLoad(ref interstitialLoadState, "Dummy Interstitial Loaded.", callbacks.OnInterstitialLoadFailed);
        }

        if (rewardedLoadState == LoadState.Loading)
        {
            rewardedLoadTimer -= dt;
            if (rewardedLoadTimer <= 0f) FinishLoad(ref rewardedLoadState, "Dummy Rewarded Loaded.", callbacks.OnRewardedLoadFailed);
        }

        // One branch runs per tick and leftover time is not carried over. With ticks of 0.25 s an
        // interstitial is displayed on the second tick after its timers are set and hidden eight
        // ticks later.
        if (startTimer > 0f)
        {
            startTimer -= dt;
            // A timer that lands exactly on 0 must still show the ad, or it would close unseen.
            if (startTimer <= 0f)
            {
                if (interstitialRequested) callbacks.OnInterstitialDisplayed?.Invoke();
                else callbacks.OnRewardedDisplayed?.Invoke();
                SetShown(image, true);
            }
        }
        else if (endTimer > 0f)
        {
            endTimer -= dt;
            if (endTimer <= 0f)
            {
                SetShown(image, false);
                // The flags are copied and cleared before the callbacks run, so a show requested
                // inside a callback is not wiped afterwards.
                bool interstitial = interstitialRequested, rewarded = rewardedRequested;
                interstitialRequested = false;
                rewardedRequested = false;
                if (interstitial)
                {
                    callbacks.OnInterstitialHidden?.Invoke();
                }
                else if (rewarded)
                {
                    // The reward comes before the hidden event, and a draw of 0.9 or more gives
                    // the hidden event alone.
                    if (draw() < rewardAcceptProbability) callbacks.OnRewardedReceivedReward?.Invoke();
                    callbacks.OnRewardedHidden?.Invoke();
                }
            }
        }
        else if (interstitialRequested && interstitialLoadState == LoadState.Ready)
        {
            // The loaded ad is used up before the display draw, so a failed display also needs a
            // new load.
            interstitialLoadState = LoadState.None;
            if (draw() < displayFailureProbability)
            {
                interstitialRequested = false;
                callbacks.OnInterstitialFailedToDisplay?.Invoke();
            }
            else
            {
                startTimer = 0.5f;
                endTimer = 2.0f;
            }
        }
        else if (rewardedRequested && rewardedLoadState == LoadState.Ready)
        {
            rewardedLoadState = LoadState.None;
            if (draw() < displayFailureProbability)
            {
                rewardedRequested = false;
                callbacks.OnRewardedFailedToDisplay?.Invoke();
            }
            else
            {
                startTimer = 1.0f;
                endTimer = 2.0f;
            }
        }
    }

    private void FinishLoad(ref LoadState state, string loadedMessage, Action? onFailed)
    {
        if (draw() < loadFailureProbability)
        {
            // The state is reset before the callback, so a load started inside it is accepted;
            // returning at once keeps that new state.
            state = LoadState.None;
            onFailed?.Invoke();
            return;
        }

        Log.Info(loadedMessage);
        state = LoadState.Ready;
    }

    private static void SetShown(Image? panel, bool shown)
    {
        // Does nothing before Start has built the panel or once the panel is destroyed.
        if (panel is { IsDestroyed: false }) panel.SceneObject.SetActive(shown);
    }
}
