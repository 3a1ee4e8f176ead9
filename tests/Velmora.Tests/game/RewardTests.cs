/*
 * Pins the numbers behind level rewards: points per level, the surprise countdown, the point track
 * and the choice of paint frame skins. The countdown and track tests work on bare objects, without
 * a device or a world. The skin tests fill a Reward with captured templates named by index, so a
 * returned skin can be recognised by its name. The last test loads a Reward from a folder without
 * the asset.
 */
namespace Velmora.Tests.game;

public sealed class RewardTests
{
    /// <summary>
    /// The ends of the table are flat: -1 scores like 0, and 7 scores like 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 20)]
    [InlineData(0, 20)]
    [InlineData(1, 17)]
    [InlineData(2, 15)]
    [InlineData(3, 8)]
    [InlineData(7, 8)]
    public void Points_per_level_fall_with_each_filled_track(int fullCount, int points) =>
        Assert.Equal(points, Reward.GetLevelCompletePoint(fullCount));

    [Fact]
    public void The_surprise_countdown_stops_at_zero_and_resets_to_four()
    {
        var surprise = new SurpriseReward();
        // The count starts at 4, so the reward stays hidden at 4, 3, 2 and 1. The fifth CountDown,
        // after the loop, runs at zero and must not go negative.
        for (int i = 0; i < 4; i++)
        {
            Assert.False(surprise.IsAppear());
            surprise.CountDown();
        }

        surprise.CountDown();
        Assert.Equal(0, surprise.RemainingCount);
        Assert.True(surprise.IsAppear());
        surprise.Reset();
        Assert.Equal(4, surprise.RemainingCount);
    }

    [Fact]
    public void The_point_track_fills_at_one_hundred()
    {
        var track = new PointReward();
        track.Add(99);
        Assert.False(track.IsMax());
        track.Add(1);
        Assert.True(track.IsMax());
        track.UseAll();
        // Using up the full track empties its value and records one full count, so 99 + 1 becomes
        // (0, 1).
        Assert.Equal((0, 1), (track.Value, track.FullPointCount));
    }
}

public sealed class RewardSkinTests
{
    private static Reward WithSkins(int count)
    {
        var world = new Velmora.Platform.Core.World(new Velmora.Platform.Core.FixedStepClock());
        return new Reward
        {
            paintFrameSkins = Enumerable.Range(0, count)
                .Select(i => Velmora.Platform.Templates.ObjectTemplate.Capture(world.CreateObject("Frame" + i)))
                .ToArray(),
        };
    }

    [Fact]
    public void A_random_skin_is_never_the_ignored_one_and_every_other_one_comes_up()
    {
        using var device = new Velmora.Tests.cloud.TestDevice();
        var reward = WithSkins(3);
        // Indices 0 and 2 remain once 1 is ignored. If the draw is even, 60 tries miss one of them
        // with a chance of 2 in 2^60, so the test needs no fixed seed.
        var drawn = Enumerable.Range(0, 60).Select(_ => reward.GetRandomPaintFrameSkinIndex(1)).ToHashSet();
        Assert.Equal([0, 2], drawn.Order());
    }

    /// <summary>
    /// With one skin, index 0 is also the ignored one, so no valid choice exists; the draw must
    /// still return instead of searching on.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void With_fewer_than_two_skins_the_draw_ends_at_zero(int count, int ignored) =>
        Assert.Equal(0, WithSkins(count).GetRandomPaintFrameSkinIndex(ignored));

    /// <summary>
    /// With three skins the valid indices are 0 to 2, so -4 becomes 0 and 9 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(-4, "Frame0")]
    [InlineData(1, "Frame1")]
    [InlineData(9, "Frame2")]
    public void A_skin_index_is_clamped_to_the_skins(int index, string name)
    {
        var reward = WithSkins(3);
        Assert.Equal(3, reward.PaintFrameSkinsCount);
        Assert.Equal(name, reward.GetPaintFrameSkin(index)!.Root.Name);
    }

    [Fact]
    public void A_missing_reward_asset_gives_no_skins_and_an_error()
    {
        using var device = new Velmora.Tests.cloud.TestDevice();
        var reward = Reward.Load(new Velmora.Platform.Assets.AssetLoader(device.Folder));
        Assert.Equal(0, reward.PaintFrameSkinsCount);
        Assert.Null(reward.GetPaintFrameSkin(0));
        Assert.Single(device.Log.Messages(Velmora.Platform.Logging.LogLevel.Error));
    }
}
