using Orbisk;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora.Tests.cloud;

public sealed class RemoteConfigTests
{
    /// <summary>A wrapper that starts with these remote values, as after a launch with a cache.</summary>
    private static CloudWrapper CloudWith(TestDevice device, params (string Key, string Value)[] values)
    {
        var path = device.File("cache.json");
        var data = new ConfigData { items = values.Select(v => CloudWrapper.MakeItem(v.Key, v.Value)).ToArray() };
        File.WriteAllText(path, JsonUtility.ToJson(data, prettyPrint: true));
        return new CloudWrapper(path, new FakeCloudClient());
    }

    private static string Switches(RemoteConfig c) => $"{c.NewDragInput} {c.InkSoundEffect} {c.LevelBundleId} {c.IsShowFlyText} {c.IsGetRewardPoint}";

    [Theory]
    [InlineData(3, "LevelBundle_12", "False None 10 True True")]
    [InlineData(3, "LevelBundle_0", "False None 1 True True")]
    [InlineData(3, "LevelBundle_x", "False None 1 True True")]
    [InlineData(3, "LevelBundle_4_test", "False None 4 True True")]
    [InlineData(3, "levelbundle_4", "False None 1 True True")]
    [InlineData(3, "LevelBundle_", "False None 1 True True")]
    [InlineData(2, "InkSoundEffect_3", "False Pop 1 True True")]
    [InlineData(2, "InkSoundEffect_9", "False Pop 1 True True")]
    [InlineData(2, "InkSoundEffect_0", "False None 1 True True")]
    [InlineData(2, "InkSoundEffect_2_loud", "False Flow 1 True True")]
    [InlineData(4, "FlyText_off", "False None 1 False True")]
    [InlineData(4, "FlyText_On", "False None 1 True True")]
    [InlineData(1, "FlyText_off", "False None 1 True True")]
    [InlineData(1, "NewDragInput_on", "True None 1 True True")]
    [InlineData(5, "GetRewardPoint_off", "False None 1 True False")]
    [InlineData(5, "RewardPoint_off", "False None 1 True True")]
    public void Stored_test_group_strings_become_switches(int slot, string text, string expected)
    {
        using var device = new TestDevice();
        Common.user.SetTestGroupCount(5);
        Common.user.SetTestGroup(slot, text);
        var config = new RemoteConfig(CloudWith(device));
        Assert.Equal(expected, Switches(config));
    }

    [Theory]
    [InlineData(null, null, 10f, true)]
    [InlineData("0", "45", 45f, false)]
    [InlineData("2", "2.5", 2.5f, true)]
    [InlineData("off", "soon", 0f, false)]
    public void Interstitial_time_and_banner_come_from_the_remote_values(string? banner, string? interstitial, float time, bool display)
    {
        using var device = new TestDevice();
        var values = new List<(string, string)>();
        if (banner != null) values.Add(("display_banner", banner));
        if (interstitial != null) values.Add(("interstitial_time", interstitial));
        var config = new RemoteConfig(CloudWith(device, values.ToArray()));
        Assert.Equal((time, display), (config.InterstitialTime, config.DisplayBanner));
    }

    [Fact]
    public void A_first_launch_copies_the_remote_groups_applies_them_and_saves()
    {
        using var device = new TestDevice();
        var cloud = CloudWith(device, ("TestGroup1", "NewDragInput_on"), ("TestGroup2", "InkSoundEffect_2"), ("TestGroup3", "LevelBundle_2_b"), ("TestGroup5", "GetRewardPoint_off"));
        var config = new RemoteConfig(cloud);
        Assert.Equal("False None 1 True True", Switches(config));

        config.Initialize();

        Assert.Equal("True Flow 2 True False", Switches(config));
        Assert.Equal(["NewDragInput_on", "InkSoundEffect_2", "LevelBundle_2_b", "", "GetRewardPoint_off"], Common.user.TestGroups!);
        Assert.Contains("AssignTestGroup called.", device.Log.Messages(LogLevel.Info));
        Assert.EndsWith("""["NewDragInput_on","InkSoundEffect_2","LevelBundle_2_b","","GetRewardPoint_off"]}""", File.ReadAllText(device.File("vm-user")));
    }

    [Fact]
    public void Without_remote_values_a_first_launch_gets_empty_groups_for_good()
    {
        using var device = new TestDevice();
        var config = new RemoteConfig(new CloudWrapper(device.File("cache.json"), new FakeCloudClient()));
        config.Initialize();
        Assert.Contains("AssignTestGroupNone called.", device.Log.Messages(LogLevel.Info));
        Assert.Equal(["", "", "", "", ""], Common.user.TestGroups!);
        Assert.True(Common.user.TestGroupAssigned);
        Assert.Equal("False None 1 True True", Switches(config));

        var later = new RemoteConfig(CloudWith(device, ("TestGroup1", "NewDragInput_on")));
        later.Initialize();
        Assert.False(later.NewDragInput);
        Assert.Equal("", Common.user.GetTestGroup(1));
    }

    [Fact]
    public void A_player_with_groups_is_never_reassigned()
    {
        using var device = new TestDevice();
        Common.user.SetTestGroupCount(5);
        Common.user.SetTestGroup(3, "LevelBundle_3");
        var config = new RemoteConfig(CloudWith(device, ("TestGroup3", "LevelBundle_7")));
        config.Initialize();

        Assert.Equal(3, config.LevelBundleId);
        Assert.Equal("LevelBundle_3", Common.user.GetTestGroup(3));
        Assert.False(File.Exists(device.File("vm-user")));
        Assert.DoesNotContain(device.Log.Messages(LogLevel.Info), m => m.StartsWith("AssignTestGroup", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("LevelBundle_3", "LevelBundle_", "3")]
    [InlineData("LevelBundle_3_b_c", "LevelBundle_", "3")]
    [InlineData("LevelBundle__b", "LevelBundle_", "")]
    [InlineData("FlyText_off", "LevelBundle_", "")]
    [InlineData(null, "FlyText_", "")]
    public void The_option_is_the_text_after_the_prefix_up_to_the_next_underscore(string? group, string prefix, string option) =>
        Assert.Equal(option, RemoteConfig.ExtractTestGroupOption(group, prefix));
}
