using Orbisk;
using Velmora.Platform.Logging;

namespace Velmora.Tests.cloud;

public sealed class RemoteConfigCacheTests
{
    private static CloudWrapper FetchAndCache(TestDevice device, params (string, string)[] values)
    {
        var client = new FakeCloudClient();
        var cloud = new CloudWrapper(device.File("cache.json"), client);
        cloud.Initialize(false);
        client.EndDependencyCheck(DependencyStatus.Available);
        client.EndFetch(success: true, values);
        return cloud;
    }

    [Fact]
    public void A_successful_fetch_writes_an_indented_cache_that_the_next_launch_reads_as_ready()
    {
        using var device = new TestDevice();
        FetchAndCache(device, ("interstitial_time", "30"), ("TestGroup1", "NewDragInput_on"), ("ratio", "2.5"));

        var text = File.ReadAllText(device.File("cache.json"));
        Assert.Contains("\n", text);
        Assert.Equal(
            """{"items":[{"key":"interstitial_time","intValue":30,"stringValue":"30","floatValue":30},{"key":"TestGroup1","intValue":0,"stringValue":"NewDragInput_on","floatValue":0},{"key":"ratio","intValue":0,"stringValue":"2.5","floatValue":2.5}]}""",
            System.Text.RegularExpressions.Regex.Replace(text, @"\s+", ""));

        var next = new CloudWrapper(device.File("cache.json"), new FakeCloudClient());
        Assert.True(next.RemoteConfigReady);
        Assert.False(next.RemoteConfigInitializing);
        Assert.Equal(["interstitial_time", "TestGroup1", "ratio"], next.ConfigItems.Select(i => i.key));
        Assert.Equal(30, next.GetConfigInt("interstitial_time"));
        Assert.Equal("NewDragInput_on", next.GetConfigString("TestGroup1", ""));
        Assert.Equal(2.5f, next.GetConfigFloat("ratio"));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_cached_values_and_still_starts_analytics()
    {
        using var device = new TestDevice();
        FetchAndCache(device, ("display_banner", "0"));
        var before = File.ReadAllText(device.File("cache.json"));

        var client = new FakeCloudClient();
        var cloud = new CloudWrapper(device.File("cache.json"), client);
        cloud.Initialize(false);
        client.EndDependencyCheck(DependencyStatus.Available);
        client.EndFetch(success: false, ("display_banner", "1"));

        Assert.Equal(0, cloud.GetConfigInt("display_banner", 1));
        Assert.True(cloud.RemoteConfigReady);
        Assert.True(cloud.AnalyticsReady);
        Assert.False(cloud.RemoteConfigInitializing);
        Assert.DoesNotContain("activate", client.Calls);
        Assert.Equal(before, File.ReadAllText(device.File("cache.json")));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"items":[]}""")]
    [InlineData("""{"other":1}""")]
    public void A_cache_without_items_counts_as_loaded_with_an_empty_table(string text)
    {
        using var device = new TestDevice();
        File.WriteAllText(device.File("cache.json"), text);
        var cloud = new CloudWrapper(device.File("cache.json"), new FakeCloudClient());
        Assert.True(cloud.RemoteConfigReady);
        Assert.False(cloud.RemoteConfigInitializing);
        Assert.Empty(cloud.ConfigItems);
    }

    [Fact]
    public void A_reader_takes_members_in_any_order_and_defaults_missing_ones()
    {
        using var device = new TestDevice();
        File.WriteAllText(device.File("cache.json"), """{"items":[{"floatValue":1.5,"key":"a","extra":true},{"key":"b","intValue":3}]}""");
        var cloud = new CloudWrapper(device.File("cache.json"), new FakeCloudClient());

        Assert.Equal(1.5f, cloud.GetConfigFloat("a"));
        Assert.Equal(0, cloud.GetConfigInt("a", 9));
        Assert.Equal("", cloud.GetConfigString("b", "x"));
        Assert.Equal(3, cloud.GetConfigInt("b"));
    }

    [Fact]
    public void No_cache_file_is_a_warning_and_not_ready()
    {
        using var device = new TestDevice();
        var cloud = new CloudWrapper(device.File("cache.json"), new FakeCloudClient());
        Assert.False(cloud.RemoteConfigReady);
        Assert.True(cloud.RemoteConfigInitializing);
        Assert.Single(device.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{\"items\":[{\"key\":\"a\"")]
    [InlineData("")]
    [InlineData("""{"items":[{"key":"a","stringValue":"1"},{"key":"b"},{"key":"a"}]}""")]
    public void A_damaged_cache_is_an_exception_line_and_not_ready(string text)
    {
        using var device = new TestDevice();
        File.WriteAllText(device.File("cache.json"), text);
        var cloud = new CloudWrapper(device.File("cache.json"), new FakeCloudClient());
        Assert.False(cloud.RemoteConfigReady);
        Assert.True(cloud.RemoteConfigInitializing);
        Assert.Single(device.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Items_before_a_duplicate_key_stay_in_the_table()
    {
        using var device = new TestDevice();
        File.WriteAllText(device.File("cache.json"), """{"items":[{"key":"a","stringValue":"1","intValue":1},{"key":"a"}]}""");
        var cloud = new CloudWrapper(device.File("cache.json"), new FakeCloudClient());
        Assert.Equal(1, cloud.GetConfigInt("a"));
    }

    [Fact]
    public void The_default_path_is_in_the_data_folder_and_delete_removes_only_that_file()
    {
        using var device = new TestDevice();
        Assert.Equal(device.File("orbisk_cloud_manager_cache.json"), CloudWrapper.MakeDefaultCachePath());
        var cloud = new CloudWrapper("", new FakeCloudClient());
        Assert.Equal(CloudWrapper.MakeDefaultCachePath(), cloud.RemoteConfigCachePath);

        File.WriteAllText(CloudWrapper.MakeDefaultCachePath(), "{}");
        File.WriteAllText(device.File("other.json"), "{}");
        cloud.DeleteCache();
        Assert.False(File.Exists(CloudWrapper.MakeDefaultCachePath()));
        Assert.True(File.Exists(device.File("other.json")));

        CloudWrapper.DeleteCache(device.File("no/such/folder/x.json"));
        Assert.Single(device.Log.Messages(LogLevel.Exception));
    }
}
