using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The reward scene over a shipped level, for checking it by eye: the track filling part way, or filling up and
/// offering a new frame, or that offer claimed through the simulated rewarded ad; and the presenter's own test
/// screen with its four debug buttons.
/// </summary>
public static class PointRewardShowcase
{
    public const string TrackName = "PointRewardTrack";
    public const string OfferName = "PointRewardOffer";
    public const string ClaimName = "PointRewardClaim";
    public const string StarterName = "OverlayRewardStarter";
    public const string BoxName = "OverlayRewardBox";

    /// <summary>Seconds of waiting on the closed box before the box scene claims it.</summary>
    public const float BoxClaimAfter = 1.5f;

    public const string LevelName = "cherry";

    /// <summary>Frames to wait before playing, so the level is in place and the scene has formatted itself.</summary>
    public const int PlayAfterFrames = 3;

    public static void BuildTrack(World world) => Build(world, 40, 60);

    public static void BuildOffer(World world) => Build(world, 85, 102);

    public static void BuildClaim(World world) => Build(world, 85, 102).ClaimOffer = true;

    public static void BuildStarter(World world)
    {
        var assets = AssetLoader.Of(world);
        PlaceLevel(world, assets);
        RewardScenes.BuildOverlay(world, null);
        var starter = world.CreateObject("Starter").AddComponent<Starter>();
        starter.DummyReward = Reward.Data.GetPaintFrameSkin(1);
    }

    /// <summary>The presenter's present box turning into 100 coins, claimed a moment after it waits.</summary>
    public static void BuildBox(World world)
    {
        PlaceLevel(world, AssetLoader.Of(world));
        var manager = RewardScenes.BuildOverlay(world, null);
        world.CreateObject("BoxDirector").AddComponent<BoxDirector>().Manager = manager;
    }

    private static Director Build(World world, int start, int end)
    {
        PlaceLevel(world, AssetLoader.Of(world));
        var scene = RewardScenes.BuildPointRewardScene(world);
        var director = world.CreateObject("Director").AddComponent<Director>();
        director.Scene = scene;
        director.Start = start;
        director.End = end;
        return director;
    }

    private static void PlaceLevel(World world, AssetLoader assets)
    {
        var field = PlayField.Create(world);
        var template = assets.Load<ObjectTemplate>("Levels/" + LevelName)
            ?? throw new InvalidOperationException($"the level \"Levels/{LevelName}\" is missing");
        field.PlaceLevel(template, LevelName, 0);
        field.Dropper.Reset();
        if (Reward.Data.GetPaintFrameSkin(Common.user.PaintFrameSkinIndex) is { } skin) skin.Instantiate(world, field.LevelRoot);
    }

    internal sealed class Director : Behaviour
    {
        private int frames;
        private bool claimed;
        private bool adsStarted;

        public PointRewardScene Scene { get; set; } = null!;

        public int Start { get; set; }

        public int End { get; set; }

        /// <summary>Brings the simulated ads up and presses the claim button as soon as the offer waits for it.</summary>
        public bool ClaimOffer { get; set; }

        protected override void OnStart()
        {
            if (ClaimOffer && CoreServices.Instance is { } hub) hub.InitializeAd();
        }

        protected override void OnUpdate()
        {
            if (ClaimOffer && CoreServices.Instance is { } hub)
            {
                if (!adsStarted && hub.AdManager.ready)
                {
                    adsStarted = true;
                    hub.AdManager.StartAd();
                }

                // The offer waits for a loaded ad, as it would after a level's worth of play.
                if (!hub.AdManager.rewardedReady) return;
            }

            if (++frames == PlayAfterFrames)
                Scene.Play(Start, End, Reward.requirePointReward, watched => Log.Info($"reward scene done; rewarded ad watched: {watched}"));

            var overlay = Scene.OverlayRewardManager;
            if (ClaimOffer && !claimed && overlay.CurrentState == State.WaitClaimOrDecline)
            {
                claimed = true;
                overlay.ClaimButton.GetComponent<Velmora.Platform.UI.Button>()?.Press();
            }
        }
    }

    internal sealed class BoxDirector : Behaviour
    {
        private float waited;
        private bool played;

        public Manager Manager { get; set; } = null!;

        protected override void OnUpdate()
        {
            if (!played)
            {
                played = true;
                Manager.PrepareByPresentBox();
                Manager.SetHeader("SURPRISE BOX");
                Manager.Play(() =>
                {
                    Manager.SetClaimHeader("COIN GET");
                    Manager.SetReward(100);
                    Manager.Claim();
                }, null, null);
                return;
            }

            if (Manager.CurrentState != State.WaitClaimOrDecline) return;
            waited += World.Time.DeltaTime;
            if (waited >= BoxClaimAfter) Manager.OnClickClaim();
        }
    }
}
