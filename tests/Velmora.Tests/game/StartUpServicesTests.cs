/*
 * Follows the services through a first launch, a later launch on the same data and a first launch
 * whose remote config cannot be read. Launch repeats the start-up order: build the hub, start the
 * cloud, wait for test groups if none are stored, then read the remote config. The tests then
 * compare Common.user, the save, the config cache and the analytics file, which must agree on the
 * groups. StepUntil drives the world while the cloud work settles.
 */
using System.Text.Json;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.game;

/// <summary>The services built in start-up order over a clean data folder, with the desktop client and the packaged remote config.</summary>
public sealed class StartUpServicesTests
{
    /// <summary>
    /// Polls in real time: the sleep lets outside work progress and the step lets the world take up
    /// its result. The limit is ten seconds of wall clock, as game time says nothing about how long
    /// that work takes. A condition that already holds costs no step.
    /// </summary>
    private static void StepUntil(World world, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "remote configuration never settled");
            Thread.Sleep(5);
            world.Step();
        }
    }

    private static CoreServices Launch(TestDevice device, World world)
    {
        var hub = CoreServices.Initialize(world);
        Assert.Same(hub, CoreServices.Instance);
        hub.InitializeCloud();
        // Waiting is needed just when the user has no groups, since they come from the remote
        // configuration. A user with stored groups goes straight on, so cloud work may still be
        // pending when Launch returns.
        if (!Common.user.TestGroupAssigned) StepUntil(world, () => !hub.remoteConfigInitializing);
        hub.RemoteConfig.Initialize();
        return hub;
    }

    [Fact]
    public void A_first_launch_leaves_the_save_the_cache_and_an_analytics_file_with_app_open_after_the_test_groups()
    {
        using var device = new TestDevice();
        var world = new World(new FixedStepClock());
        var hub = Launch(device, world);
        Assert.True(hub.remoteConfigInitializing == false);

        var groups = Common.user.TestGroups!;
        Assert.Equal(5, groups.Count);
        Assert.StartsWith("NewDragInput_", groups[0]);
        Assert.StartsWith("InkSoundEffect_", groups[1]);
        Assert.StartsWith("LevelBundle_", groups[2]);
        Assert.StartsWith("FlyText_", groups[3]);
        Assert.StartsWith("GetRewardPoint_", groups[4]);
        Assert.Equal(30f, hub.RemoteConfig.InterstitialTime);
        Assert.True(hub.RemoteConfig.DisplayBanner);

        using var save = JsonDocument.Parse(File.ReadAllText(device.File("vm-user")));
        // The save must hold the same groups in the same order, because a group is identified by
        // its position.
        Assert.Equal(groups, save.RootElement.GetProperty("testGroups").EnumerateArray().Select(e => e.GetString()));
        var cache = Orbisk.CloudWrapper.MakeDefaultCachePath();
        Assert.Contains("\"TestGroup3\"", File.ReadAllText(cache));

        hub.SendLevelStartEvent(1, "Level_001");
        // The order of lines matters: five user properties come first so that app_open, the sixth,
        // is already counted under its test groups. The level start is the seventh and last.
        var lines = File.ReadAllLines(device.File(DesktopCloudClient.AnalyticsFileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(
            ["test_group_1", "test_group_2", "test_group_3", "test_group_4", "test_group_5"],
            lines.Take(5).Select(l => l.GetProperty("userProperty").GetString()));
        Assert.Equal(groups, lines.Take(5).Select(l => l.GetProperty("value").GetString()));
        Assert.Equal("app_open", lines[5].GetProperty("name").GetString());
        // Comparing raw text also fixes the order of the parameters and the integer form of the
        // index.
        Assert.Equal("""{"index":1,"level_name":"Level_001"}""", lines[6].GetProperty("parameters").GetRawText());
        Assert.Equal(7, lines.Length);
    }

    [Fact]
    public void A_later_launch_keeps_the_groups_starts_ready_from_the_cache_and_sends_the_stored_groups()
    {
        // Both devices are given this folder, so the second launch finds the save and cache of the
        // first; the finally block removes it even when an assertion fails.
        var folder = Path.Join(Path.GetTempPath(), "velmora-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            string?[] firstGroups;
            using (var device = new TestDevice(folder: folder))
            {
                Launch(device, new World(new FixedStepClock()));
                firstGroups = Common.user.TestGroups!.ToArray();
            }

            using (var device = new TestDevice(folder: folder))
            {
                var world = new World(new FixedStepClock());
                var hub = CoreServices.Initialize(world);
                // Checked straight after Initialize, before any step or cloud start, so readiness
                // can come just from what the first launch stored.
                Assert.False(hub.remoteConfigInitializing);
                Assert.Equal(firstGroups, Common.user.TestGroups!);
                Launch(device, world);
                // No assignment in the log shows the groups were read back, not drawn again with
                // the same outcome by chance.
                Assert.DoesNotContain(device.Log.Messages(LogLevel.Info), m => m.StartsWith("AssignTestGroup", StringComparison.Ordinal));
                // Each launch writes five user properties and one app_open, and the file is
                // appended to, so two launches give 2 × 6 = 12 lines. The wait is needed because
                // Launch does not wait when groups are stored.
                StepUntil(world, () => File.ReadAllLines(device.File(DesktopCloudClient.AnalyticsFileName)).Length >= 12);
                Assert.Equal(2, File.ReadAllLines(device.File(DesktopCloudClient.AnalyticsFileName)).Count(l => l.Contains("\"app_open\"", StringComparison.Ordinal)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unreachable_source_on_a_first_launch_ends_with_empty_groups_and_defaults()
    {
        using var device = new TestDevice();
        // The source must be set before Launch, which starts the cloud and its fetch.
        device.Device.Set(new CloudSettings { RemoteConfigSource = device.File("missing.json") });
        var hub = Launch(device, new World(new FixedStepClock()));
        Assert.Equal(["", "", "", "", ""], Common.user.TestGroups!);
        // The packaged config gives 30 in the first-launch test, so 10 shows the built-in default
        // is in use.
        Assert.Equal(10f, hub.RemoteConfig.InterstitialTime);
        // A failed fetch must leave no cache for a later launch to start from, yet the user is
        // still saved.
        Assert.False(File.Exists(Orbisk.CloudWrapper.MakeDefaultCachePath()));
        Assert.True(File.Exists(device.File("vm-user")));
    }
}
