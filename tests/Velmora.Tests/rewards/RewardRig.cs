using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Tests.ads;
using Velmora.Tests.cloud;

namespace Velmora.Tests.rewards;

/// <summary>
/// The reward scene loaded through the scene manager on an isolated device with the service hub, its ad front
/// on a scripted wrapper whose outcomes the test raises. Frames are 1/64 s (exact in binary), fine enough for
/// the presentation's tenths of a second.
/// </summary>
public sealed class RewardRig : IDisposable
{
    public const double Frame = 1.0 / 64;

    public RewardRig()
    {
        Device = new TestDevice(reachability: NetworkReachability.ReachableViaLocalAreaNetwork);
        Device.Device.Set(new AdBuildSettings());
        var cloud = new CloudWrapper(Device.File("cache.json"), Client);
        cloud.Initialize(false);
        Client.EndDependencyCheck(DependencyStatus.Available);
        Client.EndFetch(success: true);
        Hub = CoreServices.Initialize(World, cloud);
        Wrapper = new ScriptedWrapper(Hub.AdManager.Inner.WrapperCallbacks);
        Hub.AdManager.Inner.InitializeWith(Wrapper);
        Hub.AdManager.StartAd();

        RewardScenes.AddTo(SceneLoader.Of(World).Catalogue);
        var manager = new SceneManager(World);
        manager.LoadAsync<PointRewardScene>(s => Scene = s ?? throw new InvalidOperationException("the reward scene did not load"));
        World.Step();
        Scene!.Hide();
        // Let the ad state machine load its rewarded ad, as it has long done by the first completed level.
        Seconds(2);
    }

    public TestDevice Device { get; }

    public World World { get; } = new(new FixedStepClock(Frame));

    public FakeCloudClient Client { get; } = new();

    public CoreServices Hub { get; }

    public ScriptedWrapper Wrapper { get; }

    public PointRewardScene Scene { get; private set; } = null!;

    public Orbisk.Hypercasual.OverlayReward.Manager Overlay => Scene.OverlayRewardManager;

    public List<bool> Completions { get; } = new();

    public void Play(int start, int end, int max = 100) => Scene.Play(start, end, max, Completions.Add);

    public void Seconds(double seconds) => World.StepFrames((int)Math.Round(seconds / Frame));

    /// <summary>Steps until the presenter waits for claim or decline (at most <paramref name="limit"/> seconds).</summary>
    public void UntilOfferWaits(double limit = 5)
    {
        for (int i = 0; i < limit / Frame && Overlay.CurrentState != Orbisk.Hypercasual.OverlayReward.State.WaitClaimOrDecline; i++) World.Step();
        Assert.Equal(Orbisk.Hypercasual.OverlayReward.State.WaitClaimOrDecline, Overlay.CurrentState);
    }

    public void WatchAd()
    {
        Wrapper.Raise.OnRewardedDisplayed!();
        Wrapper.Raise.OnRewardedReceivedReward!();
        Wrapper.Raise.OnRewardedHidden!();
    }

    public string SaveFile => Device.File("vm-user");

    public void Dispose() => Device.Dispose();
}
