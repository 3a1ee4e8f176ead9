using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Tests.cloud;

namespace Velmora.Tests.ads;

/// <summary>
/// The service hub on an isolated device with a recording cloud client, and its ad front either on a scripted
/// wrapper (<see cref="Scripted"/>) or as start-up builds it. The world's frame is 1/4 s (exact in binary).
/// </summary>
public sealed class AdFrontRig : IDisposable
{
    public const double Frame = 0.25;

    public AdFrontRig(string appId = DeviceSettings.ReleaseIdentifier, AdPlatform? platform = null, AdBuildSettings? settings = null)
    {
        Device = new TestDevice(appId: appId, reachability: NetworkReachability.ReachableViaLocalAreaNetwork);
        if (platform != null) Device.Device.Set(platform);
        Device.Device.Set(settings ?? new AdBuildSettings());
        Cloud = new CloudWrapper(Device.File("cache.json"), Client);
        Cloud.Initialize(false);
        Client.EndDependencyCheck(DependencyStatus.Available);
        Client.EndFetch(success: true);
        Hub = CoreServices.Initialize(World, Cloud);
        // Events flow once the user properties have been set.
        Hub.Analytics.UserInfo("", "", "", "", "");
    }

    public TestDevice Device { get; }

    public World World { get; } = new(new FixedStepClock(Frame));

    public FakeCloudClient Client { get; } = new();

    public CloudWrapper Cloud { get; }

    public CoreServices Hub { get; }

    public VelmoraAdManager Front => Hub.AdManager;

    public ScriptedWrapper? Wrapper { get; private set; }

    public IEnumerable<string> Events => Client.Events.Where(e => !e.StartsWith("event app_open", StringComparison.Ordinal));

    /// <summary>Puts a scripted wrapper under the front and starts it.</summary>
    public AdFrontRig Scripted()
    {
        Wrapper = new ScriptedWrapper(Front.Inner.WrapperCallbacks);
        Front.Inner.InitializeWith(Wrapper);
        Front.StartAd();
        return this;
    }

    public void Seconds(double seconds) => World.StepFrames((int)Math.Round(seconds / Frame));

    public void Dispose() => Device.Dispose();
}
