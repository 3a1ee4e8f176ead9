using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The reward scene over a shipped level, for checking it by eye: the track filling part way, or filling up and
/// offering a new frame; and the presenter's own test screen with its four debug buttons.
/// </summary>
public static class PointRewardShowcase
{
    public const string TrackName = "PointRewardTrack";
    public const string OfferName = "PointRewardOffer";
    public const string StarterName = "OverlayRewardStarter";

    public const string LevelName = "cherry";

    /// <summary>Frames to wait before playing, so the level is in place and the scene has formatted itself.</summary>
    public const int PlayAfterFrames = 3;

    public static void BuildTrack(World world) => Build(world, 40, 60);

    public static void BuildOffer(World world) => Build(world, 85, 102);

    public static void BuildStarter(World world)
    {
        var assets = AssetLoader.Of(world);
        PlaceLevel(world, assets);
        RewardScenes.BuildOverlay(world, null);
        var starter = world.CreateObject("Starter").AddComponent<Starter>();
        starter.DummyReward = Reward.Data.GetPaintFrameSkin(1);
    }

    private static void Build(World world, int start, int end)
    {
        PlaceLevel(world, AssetLoader.Of(world));
        var scene = RewardScenes.BuildPointRewardScene(world);
        var director = world.CreateObject("Director").AddComponent<Director>();
        director.Scene = scene;
        director.Start = start;
        director.End = end;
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

        public PointRewardScene Scene { get; set; } = null!;

        public int Start { get; set; }

        public int End { get; set; }

        protected override void OnUpdate()
        {
            if (++frames != PlayAfterFrames) return;
            Scene.Play(Start, End, Reward.requirePointReward, watched => Log.Info($"reward scene done; rewarded ad watched: {watched}"));
        }
    }
}
