/*
 * Tests the simulated ad wrapper together with the state machine that drives it, on a clock that
 * advances an eighth of a second per frame. The constructor hands the wrapper the state machine's
 * callbacks, a parent object and a scripted random source, then registers it with the state
 * machine. Tests queue draws, usually call Started to get past readiness and loading, and then use
 * Run to advance the world and the state machine together. Because draws come from one shared
 * queue, they have to be queued in the order in which the wrapper makes its decisions.
 */
using System.Numerics;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;
using Velmora.Tests.cloud;

namespace Velmora.Tests.ads;

/// <summary>The simulated SDK driven by the state machine, with its random draws scripted and a 1/8 s unscaled frame (exact in binary).</summary>
public sealed class MediationWrapperDummyTests : IDisposable
{
    private const float Frame = 0.125f;

    private readonly TestDevice device = new(reachability: NetworkReachability.ReachableViaLocalAreaNetwork);
    private readonly World world = new(new FixedStepClock(Frame));
    /// <summary>
    /// Consumed from the front, one value per random decision. A value left over from one step
    /// would be taken by the next decision, so each test queues just what the coming step uses.
    /// </summary>
    private readonly Queue<float> draws = new();
    private readonly AdManager ads = new();
    private readonly List<string> events = new();
    private readonly MediationWrapperDummy dummy;
    private readonly SceneObject host;

    /// <summary>
    /// The wrapper needs the state machine's callbacks and the state machine needs the wrapper, so
    /// the manager exists first and receives the wrapper through InitializeWith. Errors are
    /// collected as text in events, where a test can check their wording or that none occurred.
    /// </summary>
    public MediationWrapperDummyTests()
    {
        host = world.CreateObject("AdManager");
        // Unscripted draws land in the middle: no failure, no instant readiness, a reward.
        dummy = new MediationWrapperDummy(ads.WrapperCallbacks, host.Transform, needsGdprConsent: true, () => draws.Count > 0 ? draws.Dequeue() : 0.5f);
        ads.InitializeWith(dummy);
        ads.onError += e => events.Add(e);
    }

    public void Dispose() => device.Dispose();

    /// <summary>The SDK turns ready at the first query; loads take the shortest time.</summary>
    private void Started()
    {
        draws.Enqueue(0f);
        Assert.True(ads.SdkReady);
        // Start draws the interstitial's load time first and the rewarded ad's second. A draw of 0
        // gives half a second, which is why tests call Run(0.5f) before they ask for a show.
        draws.Enqueue(0f);
        draws.Enqueue(0f);
        Assert.Equal(ErrorType.None, ads.Start());
    }

    /// <summary>
    /// Steps the world first and then passes that frame's unscaled delta to the state machine,
    /// which is ticked by hand here. The time is rounded to whole frames: Run(1.875f) makes 15
    /// steps.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            world.Step();
            ads.Update(world.Time.UnscaledDeltaTime);
        }
    }

    /// <summary>
    /// Each query made before readiness costs one draw: 0.5 and 0.02 miss, 0.005 hits. The 0.9
    /// queued afterwards would miss if readiness were drawn again, so the last query shows that the
    /// state sticks.
    /// </summary>
    [Fact]
    public void The_sdk_turns_ready_by_chance_and_stays_ready()
    {
        draws.Enqueue(0.5f);
        draws.Enqueue(0.02f);
        Assert.False(dummy.SdkReady);
        Assert.False(dummy.SdkReady);
        draws.Enqueue(0.005f);
        Assert.True(dummy.SdkReady);
        draws.Enqueue(0.9f);
        Assert.True(dummy.SdkReady);
        Assert.True(ads.NeedsGdprConsent);
    }

    [Fact]
    public void Offline_the_consent_question_stays_open()
    {
        // Replaces the online device of the fixture for the length of this test. The wrapper is
        // told that consent is needed, yet it answers null, meaning undecided, while there is no
        // network.
        using var offline = new TestDevice(reachability: NetworkReachability.NotReachable);
        var wrapper = new MediationWrapperDummy(new MediationWrapperBase.Callbacks(), host.Transform, true, () => 0f);
        Assert.Null(wrapper.NeedsGdprConsent);
    }

    [Fact]
    public void Start_builds_a_hidden_overlay_above_everything_under_the_given_object()
    {
        Started();

        var canvas = dummy.Canvas!;
        Assert.Equal("dummyAdCanvas", canvas.Name);
        Assert.Same(host.Transform, canvas.Transform.Parent);
        Assert.Equal(32767, canvas.SortingOrder);
        var ad = dummy.AdImage!;
        var banner = dummy.BannerImage!;
        Assert.Equal(["dummyAdImage", "dummyBannerImage"], new[] { ad.Name, banner.Name });
        // The ad image spans the middle 80 percent of each axis, and the banner spans the full
        // width of the bottom tenth.
        Assert.Equal((new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)), (ad.Rect.AnchorMin, ad.Rect.AnchorMax));
        Assert.Equal((Vector2.Zero, new Vector2(1f, 0.1f)), (banner.Rect.AnchorMin, banner.Rect.AnchorMax));
        Assert.True(ad.Color == new Velmora.Platform.Maths.Color(1, 0, 0, 0.5f));
        Assert.False(ad.SceneObject.ActiveSelf);
        Assert.False(banner.SceneObject.ActiveSelf);

        world.Step();
        Assert.Empty(UiSystem.Of(world).DrawList.ToArray());
    }

    [Fact]
    public void An_interstitial_shows_half_a_second_after_the_request_for_two_seconds_in_unscaled_time()
    {
        Started();
        // Stops game time, so the whole show below can progress only on the unscaled delta.
        world.Time.TimeScale = 0f;
        Run(0.5f);
        Assert.True(ads.InterstitialReady);
        var log = new List<string>();

        ads.ShowInterstitial(() => log.Add($"begin {world.Time.UnscaledTime:0.000}"), e => log.Add($"end {e} {world.Time.UnscaledTime:0.000}"));
        // Taken up at the next update, on screen half a second later.
        Run(0.5f);
        Assert.Empty(log);
        Assert.Equal(StateType.WaitingInterstitial, ads.State);

        Run(0.125f);
        Assert.Equal(["begin 1.125"], log);
        Assert.True(dummy.AdImage!.SceneObject.ActiveSelf);
        // Run updates the ads after the world step, so an overlay switched on at 1.125 is certain
        // to be in the draw list only after one more frame.
        Run(0.125f);
        var drawn = Assert.Single(UiSystem.Of(world).DrawList.ToArray());
        Assert.Same(dummy.AdImage, drawn.Graphic);

        Run(1.875f);
        Assert.Equal(["begin 1.125", "end None 3.125"], log);
        Assert.False(dummy.AdImage.SceneObject.ActiveSelf);
        Assert.Equal(StateType.Idle, ads.State);
        // The end of a show starts the next load at once, without a request from the test.
        Assert.Equal(MediationWrapperDummy.LoadState.Loading, dummy.InterstitialLoadState);
        Assert.Empty(events);
    }

    /// <summary>
    /// The second draw decides the reward: 0.5 pays and ends with None, 0.95 withholds it and ends
    /// with Skipped. Asked for at 0.5, the ad begins at 0.5 + 0.125 + 1 = 1.625 and ends two
    /// seconds later, at 3.625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "end None")]
    [InlineData(0.95f, "end Skipped")]
    public void A_rewarded_ad_shows_a_second_after_the_request_and_pays_most_of_the_time(float rewardDraw, string end)
    {
        Started();
        Run(0.5f);
        var log = new List<string>();
        ads.ShowRewarded(() => log.Add($"begin {world.Time.UnscaledTime:0.000}"), e => log.Add($"end {e}"));

        // The request is taken up at the next update (a display draw), then 1 s to display, 2 s on screen.
        draws.Enqueue(0.5f);
        Run(1.125f);
        Assert.Equal(["begin 1.625"], log);
        draws.Enqueue(rewardDraw);
        Run(1.875f);
        Assert.Single(log);
        Run(0.125f);
        Assert.Equal(["begin 1.625", end], log);
    }

    [Fact]
    public void A_failed_load_reports_once_and_stays_unloaded_until_the_state_machine_retries()
    {
        draws.Enqueue(0f);
        Assert.True(ads.SdkReady);
        draws.Enqueue(0f);
        // A high draw makes the rewarded load slow, so it does not complete in the frame where the
        // interstitial takes its failure draw.
        draws.Enqueue(0.99f);
        ads.Start();

        // Interstitial after 0.5 s: the failure draw. Rewarded takes about 3 s.
        draws.Enqueue(0.05f);
        Run(0.5f);
        Assert.Equal(ErrorType.InterstitialLoadFailed, ads.LastError);
        Assert.Equal(MediationWrapperDummy.LoadState.None, dummy.InterstitialLoadState);

        var ends = new List<ErrorType>();
        Assert.Equal(ErrorType.NotLoaded, ads.ShowInterstitial(null, ends.Add));
        // Calling the wrapper directly bypasses the state machine's own check. With nothing loaded
        // it must not begin a show, so ends still holds just the one NotLoaded at the bottom.
        dummy.ShowInterstitial();
        // Brings the time to 3.375, one frame before the retry that falls due at 0.5 + 3 = 3.5.
        Run(2.875f);
        Assert.Equal(MediationWrapperDummy.LoadState.None, dummy.InterstitialLoadState);
        Assert.Equal(MediationWrapperDummy.LoadState.Ready, dummy.RewardedLoadState);

        // The retry 3 s after the failure starts a new load.
        Run(0.125f);
        Assert.Equal(MediationWrapperDummy.LoadState.Loading, dummy.InterstitialLoadState);
        Assert.Equal([ErrorType.NotLoaded], ends);
        Assert.Contains("Dummy Rewarded Loaded.", device.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_display_failure_ends_the_show_without_an_overlay()
    {
        Started();
        Run(0.5f);
        var ends = new List<ErrorType>();
        // The begin callback would add Unknown, so a list holding only the display failure also
        // proves that begin was not called.
        ads.ShowInterstitial(() => ends.Add(ErrorType.Unknown), ends.Add);
        draws.Enqueue(0.05f);
        Run(0.125f);

        Assert.Equal([ErrorType.InterstitialDisplayFailed], ends);
        Assert.Equal(["AdManager: OnInterstitialFailedToDisplay"], events);
        Run(3f);
        Assert.False(dummy.AdImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_shown_and_hidden_on_request()
    {
        Started();
        ads.StartBanner();
        world.Step();
        var item = Assert.Single(UiSystem.Of(world).DrawList.ToArray());
        Assert.Same(dummy.BannerImage, item.Graphic);
        var screen = Screen.Of(world);
        // Screen Y grows upwards from the bottom edge, so the strip runs from 0 to a tenth of the
        // screen height.
        Assert.Equal(0f, item.ScreenRect.Y, 3);
        Assert.Equal(screen.Height * 0.1f, item.ScreenRect.YMax, 3);
        Assert.Equal(screen.Width, item.ScreenRect.Width, 3);

        ads.HideBanner();
        Assert.False(dummy.BannerImage!.SceneObject.ActiveSelf);
        Assert.Contains("Disable banner", device.Log.Messages(LogLevel.Info));
    }
}
