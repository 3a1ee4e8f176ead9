using System.Globalization;
using Orbisk;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// The game's typed view of the remote configuration: two plain values and five A/B switches. The switches come
/// from the player's stored test-group strings, copied once from the remote "TestGroup1" … "TestGroup5" on the
/// first launch that has remote values, so a player never changes group. Built at start-up (after the player
/// record); read through the service hub. Nothing here fails loudly: bad input keeps the current value.
/// </summary>
public sealed class RemoteConfig
{
    private readonly CloudWrapper cloud;
    private int displayBanner = 1;

    public RemoteConfig(CloudWrapper cloud)
    {
        this.cloud = cloud;
        Load();
    }

    public float InterstitialTime { get; private set; } = 10f;

    public bool DisplayBanner => displayBanner != 0;

    public bool NewDragInput { get; private set; }

    public InkSoundEffectTest InkSoundEffect { get; private set; } = InkSoundEffectTest.None;

    public int LevelBundleId { get; private set; } = 1;

    public bool IsShowFlyText { get; private set; } = true;

    public bool IsGetRewardPoint { get; private set; } = true;

    /// <summary>Called once the launcher stops waiting for remote values; assigns test groups on a first launch.</summary>
    public void Initialize()
    {
        if (Common.user.TestGroupAssigned) return;
        FixSettings();
    }

    private void Load()
    {
        InterstitialTime = cloud.GetConfigFloat("interstitial_time", InterstitialTime);
        displayBanner = cloud.GetConfigInt("display_banner", displayBanner);
        NewDragInput = GetBoolFromOption(GetTestGroupOption(TestGroup.NewDragInput, "NewDragInput_"), NewDragInput);
        InkSoundEffect = (InkSoundEffectTest)GetIntFromOption(GetTestGroupOption(TestGroup.InkSoundEffect, "InkSoundEffect_"), 1, 3, (int)InkSoundEffect);
        LevelBundleId = GetIntFromOption(GetTestGroupOption(TestGroup.LevelBundle, "LevelBundle_"), 1, 10, LevelBundleId);
        IsShowFlyText = GetBoolFromOption(GetTestGroupOption(TestGroup.FlyText, "FlyText_"), IsShowFlyText);
        IsGetRewardPoint = GetBoolFromOption(GetTestGroupOption(TestGroup.RewardPoint, "GetRewardPoint_"), IsGetRewardPoint);

        var user = Common.user;
        if (user.TestGroupAssigned)
        {
            CoreServices.Instance?.Analytics?.UserInfo(Slot(1), Slot(2), Slot(3), Slot(4), Slot(5));
            string Slot(int index) => user.GetTestGroup(index) ?? "";
        }
    }

    private void FixSettings()
    {
        var user = Common.user;
        if (user.TestGroupAssigned) return;
        if (cloud.RemoteConfigReady) AssignTestGroup();
        if (!user.TestGroupAssigned) AssignTestGroupNone();
        Load();
        Common.SaveUserData();
    }

    private void AssignTestGroup()
    {
        Log.Info("AssignTestGroup called.");
        var user = Common.user;
        user.SetTestGroupCount((int)TestGroup.Count);
        for (int index = 1; index <= (int)TestGroup.Count; index++)
            user.SetTestGroup(index, cloud.GetConfigString("TestGroup" + index.ToString(CultureInfo.InvariantCulture), ""));
    }

    private void AssignTestGroupNone()
    {
        Log.Info("AssignTestGroupNone called.");
        var user = Common.user;
        user.SetTestGroupCount((int)TestGroup.Count);
        for (int index = 1; index <= (int)TestGroup.Count; index++) user.SetTestGroup(index, "");
    }

    private static string GetTestGroupOption(TestGroup group, string prefix) =>
        ExtractTestGroupOption(Common.user.GetTestGroup((int)group), prefix);

    /// <summary>"LevelBundle_3_b" with prefix "LevelBundle_" gives "3"; a string for another prefix gives "".</summary>
    public static string ExtractTestGroupOption(string? group, string prefix)
    {
        if (string.IsNullOrEmpty(group) || !group.StartsWith(prefix, StringComparison.Ordinal)) return "";
        var rest = group[prefix.Length..];
        int cut = rest.IndexOf('_', StringComparison.Ordinal);
        return cut >= 0 ? rest[..cut] : rest;
    }

    public static bool GetBoolFromOption(string option, bool defaultValue) => option switch
    {
        "on" => true,
        "off" => false,
        _ => defaultValue,
    };

    public static int GetIntFromOption(string option, int min, int max, int defaultValue) =>
        !string.IsNullOrEmpty(option) && int.TryParse(option, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? Math.Clamp(value, min, max)
            : defaultValue;
}
