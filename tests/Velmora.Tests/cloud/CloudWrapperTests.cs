/*
 * Checks the start-up sequence of CloudWrapper, its event queue and its remote config values.
 * Started constructs and initializes a wrapper, and each test then plays the service by ending the
 * dependency check and the fetch on the FakeCloudClient. Analytics starts when the fetch ends, but
 * queued events also wait for the first user properties. Calls recorded by the fake and messages
 * in the device log are compared as text, so their order and format are part of what is tested.
 */
using Orbisk;
using Velmora.Platform.Logging;

namespace Velmora.Tests.cloud;

public sealed class CloudWrapperTests
{
    /// <summary>
    /// The empty value is deliberate input: a property without a value must still reach the client.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] groups = [new("test_group_1", "NewDragInput_on"), new("test_group_2", "")];

    /// <summary>
    /// Stops right after Initialize, with the dependency check pending, so the caller decides how
    /// the check and the fetch end.
    /// </summary>
    private static (CloudWrapper Cloud, FakeCloudClient Client) Started(TestDevice device, bool forced = false)
    {
        var client = new FakeCloudClient();
        var cloud = new CloudWrapper(device.File("cache.json"), client);
        cloud.Initialize(forced);
        return (cloud, client);
    }

    [Fact]
    public void Events_wait_for_analytics_and_the_first_user_properties_which_go_out_first()
    {
        using var device = new TestDevice();
        var (cloud, client) = Started(device);
        // Added while analytics is still initializing, so the event is queued.
        cloud.AddEvent("early", new Param("n", 1));
        client.EndDependencyCheck(DependencyStatus.Available);
        client.EndFetch(success: true);
        Assert.True(cloud.AnalyticsReady);
        // Being ready is not enough: without user properties even app_open is held.
        Assert.Empty(client.Events);

        cloud.SetUserProperty(groups);

        Assert.Equal(
            ["property test_group_1=NewDragInput_on", "property test_group_2=", "event app_open()", "event early(n=1)"],
            client.Calls.SkipWhile(c => c != "collect on").Skip(1));
        Assert.Equal(0, cloud.QueuedEventCount);
    }

    [Fact]
    public void User_properties_set_before_analytics_start_are_sent_when_it_starts_and_a_replacement_goes_out_at_once()
    {
        using var device = new TestDevice();
        var (cloud, client) = Started(device);
        cloud.SetUserProperty(groups);
        Assert.DoesNotContain(client.Calls, c => c.StartsWith("property", StringComparison.Ordinal));
        client.EndDependencyCheck(DependencyStatus.Available);
        // A failed fetch still starts analytics; only the config values are missing.
        client.EndFetch(success: false);

        Assert.Equal(["property test_group_1=NewDragInput_on", "property test_group_2=", "event app_open()"], client.Calls.SkipWhile(c => c != "collect on").Skip(1));

        // Analytics is running by now, so the new value bypasses any waiting and is the last
        // recorded call.
        cloud.SetUserProperty([new("test_group_1", "NewDragInput_off")]);
        Assert.Equal("property test_group_1=NewDragInput_off", client.Calls[^1]);
    }

    [Fact]
    public void Level_start_and_error_events_carry_their_parameters_in_order()
    {
        using var device = new TestDevice();
        var (cloud, client) = Started(device);
        client.EndDependencyCheck(DependencyStatus.Available);
        client.EndFetch(success: true);
        // An empty set also counts as the first user properties and releases the queue.
        cloud.SetUserProperty([]);

        cloud.AddEvent(EventType.LevelStart, new Param(Param.Type.Index, 38), new Param(Param.Type.LevelName, "Level_038"));
        // The message travels as the single arg parameter of an ob_error event.
        cloud.AddErrorEvent("AdManager: interstitial timed out after 30 s");
        cloud.AddEvent(EventType.LevelEnd);

        Assert.Equal(
            ["event app_open()", "event level_start(index=38,level_name=\"Level_038\")", "event ob_error(arg=\"AdManager: interstitial timed out after 30 s\")", "event level_end()"],
            client.Events);
    }

    /// <summary>
    /// Either sign is enough: region CN or CHN, with CN matched in any letter case, or a Chinese
    /// language tag such as zh, zh-Hans or zh-CN. The theory below shows that zh-Hant with region
    /// TW does not count.
    /// </summary>
    [Theory]
    [InlineData("cn", "ja")]
    [InlineData("CN", "ja")]
    [InlineData("Cn", "en")]
    [InlineData("CHN", "en")]
    [InlineData("JP", "zh-Hans")]
    [InlineData("JP", "zh")]
    [InlineData("", "zh-CN")]
    public void In_China_nothing_reaches_the_client_and_remote_config_counts_as_ready(string region, string language)
    {
        using var device = new TestDevice(region, language);
        Assert.True(CloudWrapper.IsInChina());
        var (cloud, client) = Started(device);
        cloud.SetUserProperty(groups);
        cloud.AddEvent("later");

        Assert.Empty(client.Calls);
        // Config reports ready without a fetch, so code waiting for it can go on with default
        // values.
        Assert.True(cloud.RemoteConfigReady);
        Assert.False(cloud.RemoteConfigInitializing);
        Assert.False(cloud.AnalyticsInitializing);
        // The event is discarded instead of queued, because nothing would ever send it.
        Assert.Equal(0, cloud.QueuedEventCount);
    }

    [Theory]
    [InlineData("TW", "zh-Hant")]
    [InlineData("JP", "ja")]
    [InlineData("", "en")]
    public void Elsewhere_the_client_is_started(string region, string language)
    {
        using var device = new TestDevice(region, language);
        Assert.False(CloudWrapper.IsInChina());
        var (_, client) = Started(device);
        Assert.Equal(["check"], client.Calls);
    }

    [Fact]
    public void A_failed_dependency_check_logs_the_status_and_keeps_analytics_off_for_good()
    {
        using var device = new TestDevice();
        var (cloud, client) = Started(device);
        client.EndDependencyCheck(DependencyStatus.UnavailableMissing);
        cloud.SetUserProperty(groups);
        cloud.AddEvent("dropped");

        Assert.Contains(device.Log.Messages(LogLevel.Error), m => m.Contains("UnavailableMissing", StringComparison.Ordinal));
        Assert.DoesNotContain("fetch", client.Calls);
        Assert.False(cloud.AnalyticsReady);
        Assert.False(cloud.AnalyticsInitializing);
        // A failed status ends only the analytics flag. Remote config stays in its initializing
        // state, unlike after a check that throws, as tested next.
        Assert.True(cloud.RemoteConfigInitializing);
        Assert.Equal(1, cloud.QueuedEventCount); // app open stays queued, never sent
        Assert.Empty(client.Events);
    }

    [Fact]
    public void A_dependency_check_that_throws_ends_both_initializing_flags()
    {
        using var device = new TestDevice();
        var client = new FakeCloudClient { ThrowOnDependencyCheck = true };
        var cloud = new CloudWrapper(device.File("cache.json"), client);
        cloud.Initialize(false);

        // Initialize catches the exception and logs it once. Both flags are cleared, so waiting on
        // them ends, but config does not become ready.
        Assert.False(cloud.AnalyticsInitializing);
        Assert.False(cloud.RemoteConfigInitializing);
        Assert.False(cloud.RemoteConfigReady);
        Assert.Single(device.Log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// Twelve hours are 43200 seconds; a forced start passes zero.
    /// </summary>
    [Theory]
    [InlineData(false, 12 * 3600)]
    [InlineData(true, 0)]
    public void The_fetch_uses_a_twelve_hour_expiration_unless_forced(bool forced, int seconds)
    {
        using var device = new TestDevice();
        var (_, client) = Started(device, forced);
        client.EndDependencyCheck(DependencyStatus.Available);
        Assert.Equal([TimeSpan.FromSeconds(seconds)], client.FetchExpirations);
    }

    [Fact]
    public void Flags_follow_the_run_from_construction_to_a_successful_fetch()
    {
        using var device = new TestDevice();
        var (cloud, client) = Started(device);
        Assert.Equal((true, false, true, false), Flags(cloud));
        client.EndDependencyCheck(DependencyStatus.Available);
        Assert.Equal((false, false, true, false), Flags(cloud));
        // Analytics is neither initializing nor ready in this gap, so the event is dropped; the
        // last assertion finds only app_open. An event added before the check ended would have
        // been queued.
        cloud.AddEvent("between check and fetch");
        client.EndFetch(success: true, ("interstitial_time", "25"));
        Assert.Equal((false, true, false, true), Flags(cloud));
        Assert.Equal(25f, cloud.GetConfigFloat("interstitial_time"));

        cloud.SetUserProperty([]);
        Assert.Equal(["event app_open()"], client.Events);
    }

    /// <summary>
    /// Tuple order: analytics initializing, analytics ready, config initializing, config ready.
    /// </summary>
    private static (bool, bool, bool, bool) Flags(CloudWrapper c) => (c.AnalyticsInitializing, c.AnalyticsReady, c.RemoteConfigInitializing, c.RemoteConfigReady);

    [Fact]
    public void Typed_getters_give_the_default_only_for_a_missing_key()
    {
        using var device = new TestDevice();
        var (cloud, client) = Started(device);
        client.EndDependencyCheck(DependencyStatus.Available);
        client.EndFetch(success: true, ("text", "abc"), ("half", "2.5"), ("zero", "0"));

        Assert.Equal(7, cloud.GetConfigInt("missing", 7));
        // The key exists, so its int view is used: text that is not a whole number reads as 0, not
        // as the default 7.
        Assert.Equal(0, cloud.GetConfigInt("text", 7));
        Assert.Equal(0, cloud.GetConfigInt("half", 7));
        Assert.Equal(2.5f, cloud.GetConfigFloat("half", 7f));
        Assert.Equal(0f, cloud.GetConfigFloat("text", 7f));
        Assert.Equal("dflt", cloud.GetConfigString("missing", "dflt"));
        Assert.Equal("0", cloud.GetConfigString("zero", "dflt"));

        Assert.True(cloud.GetConfig("half", out string s));
        Assert.Equal("2.5", s);
        // A missing key returns false and sets the out value to 0 or an empty string, not null.
        Assert.False(cloud.GetConfig("missing", out int i));
        Assert.Equal(0, i);
        Assert.False(cloud.GetConfig("missing", out string empty));
        Assert.Equal("", empty);
    }

    /// <summary>
    /// Whole numbers beyond int keep their low 32 bits: 4294967297 is 2^32 + 1 and becomes 1, and
    /// 2147483648 becomes int.MinValue. Twenty nines no longer fit 64 bits and give 0, while the
    /// float view still holds about 1e20. Surrounding spaces are accepted for the numbers but kept
    /// in the string.
    /// </summary>
    [Theory]
    [InlineData("30", 30, 30f)]
    [InlineData("2.5", 0, 2.5f)]
    [InlineData("true", 0, 0f)]
    [InlineData(" -12 ", -12, -12f)]
    [InlineData("4294967297", 1, 4294967297f)]
    [InlineData("2147483648", int.MinValue, 2147483648f)]
    [InlineData("99999999999999999999", 0, 1e20f)]
    [InlineData("", 0, 0f)]
    public void Value_texts_become_their_int_and_float_views(string text, int intValue, float floatValue)
    {
        var item = CloudWrapper.MakeItem("k", text);
        Assert.Equal((text, intValue, floatValue), (item.stringValue, item.intValue, item.floatValue));
    }

    [Fact]
    public void A_long_value_is_logged_cut_to_32_characters()
    {
        using var device = new TestDevice();
        var (_, client) = Started(device);
        client.EndDependencyCheck(DependencyStatus.Available);
        // 36 characters, so the last four must be replaced by "..." in the log; a short value is
        // logged without dots.
        var longText = new string('x', 32) + "TAIL";
        client.EndFetch(success: true, ("long", longText), ("short", "ok"));

        // Single also requires that the listing is logged exactly once.
        var listing = device.Log.Messages(LogLevel.Info).Single(m => m.Contains("received remote config", StringComparison.Ordinal));
        Assert.Contains("\tlong = " + new string('x', 32) + "...\n", listing);
        Assert.DoesNotContain("TAIL", listing);
        Assert.Contains("\tshort = ok\n", listing);
    }
}
