/*
 * Checks the exact events and user properties that AnalyticsManager sends through CloudWrapper.
 * Running brings a wrapper to the state where analytics has started, and a FakeCloudClient records
 * the calls as text for comparison. UserInfo has to be called before events are expected, because
 * the wrapper holds them back until the first user properties are set.
 */
using Orbisk;

namespace Velmora.Tests.cloud;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// The order matters: the dependency check must end before the fetch, and analytics starts only
    /// when the fetch ends.
    /// </summary>
    private static (AnalyticsManager Analytics, CloudWrapper Cloud, FakeCloudClient Client) Running(TestDevice device)
    {
        var client = new FakeCloudClient();
        var cloud = new CloudWrapper(device.File("cache.json"), client);
        cloud.Initialize(false);
        client.EndDependencyCheck(DependencyStatus.Available);
        client.EndFetch(success: true);
        return (new AnalyticsManager(cloud), cloud, client);
    }

    /// <summary>
    /// Milliseconds are cut, not rounded: 12.3456 s is 12345.6 ms and is sent as 12345, and 0.9 ms
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(12.3456f, 12345)]
    [InlineData(0.0009f, 0)]
    [InlineData(61f, 61000)]
    public void Level_end_sends_name_index_milliseconds_and_moves_in_that_order(float seconds, int milliseconds)
    {
        using var device = new TestDevice();
        var (analytics, _, client) = Running(device);
        analytics.UserInfo("a", "b", "c", "d", "e");
        analytics.SendLevelCompleteData("Level_001", 1, seconds, 9);

        Assert.Equal($"event level_end(level_name=\"Level_001\",index=1,complete_time={milliseconds},move_count=9)", client.Events.Last());
    }

    [Fact]
    public void User_info_sets_the_five_test_group_properties_in_slot_order()
    {
        using var device = new TestDevice();
        var (analytics, _, client) = Running(device);
        analytics.UserInfo("NewDragInput_on", "", "LevelBundle_2", "FlyText_off", "GetRewardPoint_on");
        // Drops the start-up calls up to and including "collect on". The empty second group is
        // still sent, which keeps the slots aligned.
        Assert.Equal(
            ["property test_group_1=NewDragInput_on", "property test_group_2=", "property test_group_3=LevelBundle_2", "property test_group_4=FlyText_off", "property test_group_5=GetRewardPoint_on", "event app_open()"],
            client.Calls.SkipWhile(c => c != "collect on").Skip(1));
    }

    [Fact]
    public void Ad_events_name_their_placement()
    {
        using var device = new TestDevice();
        var (analytics, _, client) = Running(device);
        analytics.UserInfo("", "", "", "", "");
        analytics.OnAdStart("PointReward");
        analytics.OnAdComplete("Interstitial");
        // Only the last two events are compared, since UserInfo has already released app_open.
        Assert.Equal(["event ad_start(placement=\"PointReward\")", "event ad_complete(placement=\"Interstitial\")"], client.Events.TakeLast(2));
    }

    [Fact]
    public void With_analytics_off_every_call_is_accepted_and_nothing_is_sent()
    {
        using var device = new TestDevice(region: "CN");
        var client = new FakeCloudClient();
        var cloud = new CloudWrapper(device.File("cache.json"), client);
        // With region CN the wrapper does not call the client, so there is no dependency check or
        // fetch to end.
        cloud.Initialize(false);
        var analytics = new AnalyticsManager(cloud);
        analytics.UserInfo("a", "b", "c", "d", "e");
        analytics.SendLevelCompleteData("L", 1, 1f, 1);
        analytics.OnAdStart("Interstitial");
        Assert.Empty(client.Calls);
    }
}
