using System.Text.Json;
using Orbisk;
using Velmora.Platform.Threading;

namespace Velmora.Tests.cloud;

public sealed class DesktopCloudClientTests
{
    private const string Answer = """
        {"parameters": {
          "interstitial_time": 30,
          "display_banner": "1",
          "flag": true,
          "plain": {"value": "x"},
          "TestGroup1": {"variants": [{"value": "NewDragInput_off", "weight": 1}, {"value": "NewDragInput_on", "weight": 1}]},
          "TestGroup3": {"variants": [{"value": "LevelBundle_1", "weight": 0}, {"value": "LevelBundle_2"}]}
        }}
        """;

    private static DesktopCloudClient Client(TestDevice device, string source, TimeSpan? timeout = null) =>
        new(new CloudSettings { RemoteConfigSource = source, FetchTimeout = timeout ?? CloudSettings.DefaultFetchTimeout }, device.Device, new MainThreadQueue());

    private static string Source(TestDevice device, string text, string name = "remote.json")
    {
        File.WriteAllText(device.File(name), text);
        return device.File(name);
    }

    private static Dictionary<string, string> Active(DesktopCloudClient client) => client.ActiveKeys.ToDictionary(k => k, client.GetValueText);

    private static async Task<LastFetchStatus> FetchAndActivate(DesktopCloudClient client, TimeSpan expiration)
    {
        await client.FetchAsync(expiration);
        if (client.LastFetchStatus == LastFetchStatus.Success) client.Activate();
        return client.LastFetchStatus;
    }

    [Fact]
    public async Task Events_and_user_properties_are_json_lines_with_time_name_and_typed_parameters()
    {
        using var device = new TestDevice();
        var client = Client(device, "unused.json");
        Assert.Equal(DependencyStatus.Available, await client.CheckAndFixDependenciesAsync());
        client.LogEvent("before collection is on");
        client.SetAnalyticsCollectionEnabled(true);
        client.SetUserProperty("test_group_1", "NewDragInput_on");
        client.LogEvent(AnalyticsNames.EventAppOpen);
        device.Clock.Advance(TimeSpan.FromSeconds(1.5));
        client.LogEvent(AnalyticsNames.EventLevelStart, new AnalyticsParameter("index", 38), new AnalyticsParameter("level_name", "レベル38"));

        Assert.Equal(
        [
            """{"time":"2026-12-01T09:00:00.000Z","userProperty":"test_group_1","value":"NewDragInput_on"}""",
            """{"time":"2026-12-01T09:00:00.000Z","name":"app_open","parameters":{}}""",
            """{"time":"2026-12-01T09:00:01.500Z","name":"level_start","parameters":{"index":38,"level_name":"レベル38"}}""",
        ], File.ReadAllLines(client.AnalyticsPath));
        Assert.Equal(device.File("orbisk_analytics.jsonl"), client.AnalyticsPath);
    }

    [Fact]
    public async Task Plain_values_become_text_and_variants_are_picked_by_weight()
    {
        using var device = new TestDevice();
        var client = Client(device, Source(device, Answer));
        Assert.Equal(LastFetchStatus.Success, await FetchAndActivate(client, TimeSpan.Zero));

        var values = Active(client);
        Assert.Equal(["interstitial_time", "display_banner", "flag", "plain", "TestGroup1", "TestGroup3"], client.ActiveKeys);
        Assert.Equal(("30", "1", "true", "x"), (values["interstitial_time"], values["display_banner"], values["flag"], values["plain"]));
        Assert.Contains(values["TestGroup1"], new[] { "NewDragInput_off", "NewDragInput_on" });
        Assert.Equal("LevelBundle_2", values["TestGroup3"]); // weight 0 is never picked
        Assert.Equal("", client.GetValueText("missing"));
    }

    [Fact]
    public async Task An_installation_keeps_its_variant_and_installations_spread_over_all_variants()
    {
        using var device = new TestDevice();
        var source = Source(device, Answer);
        var first = Client(device, source);
        await FetchAndActivate(first, TimeSpan.Zero);
        var again = Client(device, source); // a later launch: same data folder, same id
        await FetchAndActivate(again, TimeSpan.Zero);
        Assert.Equal(first.InstallationId, again.InstallationId);
        Assert.Equal(first.GetValueText("TestGroup1"), again.GetValueText("TestGroup1"));
        Assert.Equal(first.InstallationId, File.ReadAllText(device.File("orbisk_installation_id")).Trim());

        var picks = Enumerable.Range(0, 400)
            .Select(i => RemoteConfigSource.Evaluate(Answer, $"install-{i}").Single(v => v.Key == "TestGroup1").Value)
            .GroupBy(v => v)
            .ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(2, picks.Count);
        Assert.All(picks.Values, n => Assert.InRange(n, 140, 260));
    }

    [Fact]
    public async Task A_fetch_within_the_expiration_does_not_ask_the_source_and_a_forced_one_always_does()
    {
        using var device = new TestDevice();
        var source = Source(device, """{"parameters":{"k":"1"}}""");
        var client = Client(device, source);
        await FetchAndActivate(client, TimeSpan.FromHours(12));
        File.WriteAllText(source, """{"parameters":{"k":"2"}}""");

        device.Clock.Advance(TimeSpan.FromHours(11.9));
        var nextLaunch = Client(device, source);
        Assert.Equal(LastFetchStatus.Success, await FetchAndActivate(nextLaunch, TimeSpan.FromHours(12)));
        Assert.Equal("1", nextLaunch.GetValueText("k"));

        Assert.Equal(LastFetchStatus.Success, await FetchAndActivate(nextLaunch, TimeSpan.Zero));
        Assert.Equal("2", nextLaunch.GetValueText("k"));

        File.WriteAllText(source, """{"parameters":{"k":"3"}}""");
        device.Clock.Advance(TimeSpan.FromHours(12));
        await FetchAndActivate(nextLaunch, TimeSpan.FromHours(12));
        Assert.Equal("3", nextLaunch.GetValueText("k"));
    }

    [Fact]
    public async Task Another_source_is_not_answered_from_the_last_fetch_of_the_first()
    {
        using var device = new TestDevice();
        await FetchAndActivate(Client(device, Source(device, """{"parameters":{"k":"a"}}""", "a.json")), TimeSpan.FromHours(12));
        var other = Client(device, Source(device, """{"parameters":{"k":"b"}}""", "b.json"));
        await FetchAndActivate(other, TimeSpan.FromHours(12));
        Assert.Equal("b", other.GetValueText("k"));
    }

    public static TheoryData<string> BadAnswers =>
    [
        "{\"parameters\": {\"k\": ",
        "[]",
        """{"values":{}}""",
        """{"parameters":{"k":null}}""",
        """{"parameters":{"k":[1]}}""",
        """{"parameters":{"k":{"other":1}}}""",
        """{"parameters":{"k":{"variants":[]}}}""",
        """{"parameters":{"k":{"variants":[{"value":"a","weight":0}]}}}""",
        """{"parameters":{"k":{"variants":[{"value":"a","weight":-1}]}}}""",
        """{"parameters":{"k":{"variants":[{"value":"a","weight":1.5}]}}}""",
        """{"parameters":{"k":{"variants":[{"weight":1}]}}}""",
        """{"parameters":{"k":"1","k":"2"}}""",
    ];

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_malformed_answer_fails_the_fetch_and_keeps_the_active_values(string answer)
    {
        using var device = new TestDevice();
        var source = Source(device, """{"parameters":{"k":"good"}}""");
        var client = Client(device, source);
        await FetchAndActivate(client, TimeSpan.Zero);
        File.WriteAllText(source, answer);

        Assert.Equal(LastFetchStatus.Failure, await FetchAndActivate(client, TimeSpan.Zero));
        Assert.False(client.Activate());
        Assert.Equal("good", client.GetValueText("k"));
    }

    [Theory]
    [InlineData("no-such-file.json")]
    [InlineData("ftp://127.0.0.1/remote.json")]
    [InlineData("http://127.0.0.1:1/remote.json")]
    public async Task An_unreachable_source_fails_the_fetch_without_throwing(string source)
    {
        using var device = new TestDevice();
        var client = Client(device, source.Contains("://", StringComparison.Ordinal) ? source : device.File(source), TimeSpan.FromSeconds(2));
        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Failure, client.LastFetchStatus);
        Assert.Empty(client.ActiveKeys);
    }

    [Fact]
    public async Task A_failed_url_is_logged_without_its_credentials_or_query()
    {
        using var device = new TestDevice();
        var client = Client(device, "http://player:hunter2@127.0.0.1:1/rc.json?token=s3cr3t", TimeSpan.FromSeconds(2));
        await client.FetchAsync(TimeSpan.Zero);
        var warning = Assert.Single(device.Log.Messages(Velmora.Platform.Logging.LogLevel.Warning));
        Assert.Contains("http://127.0.0.1:1/rc.json", warning);
        Assert.DoesNotContain("hunter2", warning);
        Assert.DoesNotContain("s3cr3t", warning);
    }

    [Fact]
    public async Task A_url_source_is_fetched_over_http()
    {
        using var device = new TestDevice();
        using var server = new LoopbackServer("""{"parameters":{"interstitial_time":"20"}}""");
        var client = Client(device, server.Url);
        Assert.Equal(LastFetchStatus.Success, await FetchAndActivate(client, TimeSpan.Zero));
        Assert.Equal("20", client.GetValueText("interstitial_time"));
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData("""{"parameters":{"interstitial_time":"20"}}""", 30000, 200)]
    [InlineData("<html>not json</html>", 0, 200)]
    [InlineData("""{"parameters":{}}""", 0, 500)]
    public async Task A_slow_malformed_or_failing_server_fails_the_fetch(string body, int delayMs, int status)
    {
        using var device = new TestDevice();
        using var server = new LoopbackServer(body, TimeSpan.FromMilliseconds(delayMs), status);
        var client = Client(device, server.Url, TimeSpan.FromMilliseconds(300));
        var fetch = client.FetchAsync(TimeSpan.Zero);
        // Far inside the slow server's answer, with room for a machine busy with other tests.
        Assert.Same(fetch, await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(LastFetchStatus.Failure, client.LastFetchStatus);
    }

    [Fact]
    public async Task A_damaged_client_state_is_ignored_and_rebuilt()
    {
        using var device = new TestDevice();
        File.WriteAllText(device.File(DesktopCloudClient.StateFileName), "{\"lastFetchTime\":");
        File.WriteAllText(device.File(DesktopCloudClient.InstallationIdFileName), "not an id");
        var client = Client(device, Source(device, """{"parameters":{"k":"v"}}"""));
        Assert.Equal(LastFetchStatus.Success, await FetchAndActivate(client, TimeSpan.FromHours(12)));
        Assert.Equal("v", client.GetValueText("k"));
        Assert.Matches("^[0-9a-f]{32}$", client.InstallationId);
        using var state = JsonDocument.Parse(File.ReadAllText(device.File(DesktopCloudClient.StateFileName)));
        Assert.True(state.RootElement.GetProperty("lastFetchTime").GetInt64() > 0);
    }
}
