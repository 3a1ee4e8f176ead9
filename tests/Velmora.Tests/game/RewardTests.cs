namespace Velmora.Tests.game;

public sealed class RewardTests
{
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
        Assert.Equal((0, 1), (track.Value, track.FullPointCount));
    }
}
