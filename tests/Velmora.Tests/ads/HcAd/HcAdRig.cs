using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Tests.cloud;
using LegacyAdManager = Orbisk.HcAd.AdManager;

namespace Velmora.Tests.ads.HcAd;

/// <summary>
/// An isolated device whose platform has a recording mediation SDK and attribution SDK, with build keys for every
/// unit. The world's frame is 1/4 s (exact in binary).
/// </summary>
public sealed class HcAdRig : IDisposable
{
    public const double Frame = 0.25;
    public const string Interstitial = "0123456789abcdef";
    public const string Rewarded = "fedcba9876543210";
    public const string Banner = "00112233445566ff";

    public static readonly AdBuildSettings AllKeys = new()
    {
        SdkKey = "sdk-key",
        InterstitialAdUnitId = Interstitial,
        RewardedAdUnitId = Rewarded,
        BannerAdUnitId = Banner,
        AttributionApiKey = "attribution-key",
    };

    public HcAdRig(AdBuildSettings? settings = null, bool withSdk = true)
    {
        Device = new TestDevice(reachability: NetworkReachability.ReachableViaLocalAreaNetwork);
        Device.Device.Set(new AdPlatform { Mediation = withSdk ? Sdk : null, Attribution = Attribution });
        Device.Device.Set(settings ?? AllKeys);
    }

    public TestDevice Device { get; }

    public World World { get; } = new(new FixedStepClock(Frame));

    public FakeMediationSdk Sdk { get; } = new();

    public FakeAttributionSdk Attribution { get; } = new();

    /// <summary>A manager on its own object, past its first frame (so it has handed the SDK its key).</summary>
    public LegacyAdManager AddManager(Transform? parent = null)
    {
        var manager = World.CreateObject("HcAdManager", parent).AddComponent<LegacyAdManager>();
        World.Step();
        return manager;
    }

    /// <summary>A started manager whose SDK has reported itself initialised; the SDK's journal is cleared.</summary>
    public LegacyAdManager InitializedManager()
    {
        var manager = AddManager();
        Sdk.Initialized(ConsentDialogState.DoesNotApply);
        Sdk.Calls.Clear();
        Attribution.Calls.Clear();
        return manager;
    }

    public void Seconds(double seconds) => World.StepFrames((int)Math.Round(seconds / Frame));

    public void Dispose() => Device.Dispose();
}
