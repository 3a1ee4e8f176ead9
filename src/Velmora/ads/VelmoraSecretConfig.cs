/*
 * Passes each advertising setting through from one AdBuildSettings object on every read, in place
 * of the empty defaults of the base class.
 */
namespace Velmora;

/// <summary>The game's advertising settings, read from <see cref="AdBuildSettings"/> rather than compiled in.</summary>
public sealed class VelmoraSecretConfig : SecretConfig
{
    private readonly AdBuildSettings settings;

    /// <summary>
    /// Without an argument, the object that is current at construction is kept; a later change of
    /// Current is not picked up.
    /// </summary>
    public VelmoraSecretConfig(AdBuildSettings? settings = null) => this.settings = settings ?? AdBuildSettings.Current;

    public override string sdkKey => settings.SdkKey;

    public override string interstitialAdUnitId => settings.InterstitialAdUnitId;

    public override string rewardedAdUnitId => settings.RewardedAdUnitId;

    public override string bannerAdUnitId => settings.BannerAdUnitId;

    public override string attributionApiKey => settings.AttributionApiKey;
}
