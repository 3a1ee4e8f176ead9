namespace Velmora;

/// <summary>The advertising settings of a build: mediation SDK key, the three ad-unit ids, the attribution API key. Empty here.</summary>
public class SecretConfig
{
    public virtual string sdkKey => "";

    public virtual string interstitialAdUnitId => "";

    public virtual string rewardedAdUnitId => "";

    public virtual string bannerAdUnitId => "";

    public virtual string attributionApiKey => "";
}
