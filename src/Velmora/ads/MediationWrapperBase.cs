namespace Orbisk;

/// <summary>
/// What the ad state machine needs from an ad-mediation SDK: readiness, one interstitial, one rewarded and one
/// banner unit, and the nine events it reacts to, raised on the main thread through <see cref="callbacks"/>.
/// </summary>
public abstract class MediationWrapperBase
{
    protected readonly Callbacks callbacks;

    protected MediationWrapperBase(Callbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        this.callbacks = callbacks;
    }

    public abstract void Start();

    public abstract bool StartBanner();

    public abstract void HideBanner();

    public abstract bool SdkReady { get; }

    /// <summary>Whether the user must be asked for consent; null while unknown.</summary>
    public abstract bool? NeedsGdprConsent { get; }

    public abstract bool InterstitialReady { get; }

    public abstract bool RewardedReady { get; }

    public abstract void LoadInterstitial();

    public abstract void LoadRewarded();

    public abstract void ShowInterstitial();

    public abstract void ShowRewarded();

    /// <summary>Once per frame tick while the state machine is started, with the unscaled frame time.</summary>
    public virtual void Update(float unscaledDeltaTime)
    {
    }

    public virtual void ShowMediationDebugger()
    {
    }

    /// <summary>The events a wrapper reports; an empty member is skipped.</summary>
    public sealed class Callbacks
    {
        public Action? OnInterstitialLoadFailed { get; init; }

        public Action? OnInterstitialFailedToDisplay { get; init; }

        public Action? OnInterstitialDisplayed { get; init; }

        public Action? OnInterstitialHidden { get; init; }

        public Action? OnRewardedLoadFailed { get; init; }

        public Action? OnRewardedFailedToDisplay { get; init; }

        public Action? OnRewardedDisplayed { get; init; }

        public Action? OnRewardedReceivedReward { get; init; }

        public Action? OnRewardedHidden { get; init; }
    }
}
