/*
 * Pins the text format of a saved User record, how SaveData<User> loads it back, and what happens
 * when the file is missing, partial or damaged. Each test creates its own TestDevice, takes a path
 * from device.File, writes a record or raw JSON there, and then checks the file, the loaded record
 * and the device's error log. The last two tests go through the static Common class, which is
 * given no path but works on vm-user in the device's folder. There the device and its files must
 * exist before Common is first touched.
 */
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.game;

public sealed class UserSaveTests
{
    /// <summary>
    /// Compared as a whole string, so key order, the lack of whitespace and the defaults (4
    /// surprise rewards remaining, an empty testGroups array) are all part of the contract.
    /// Renaming or reordering a saved member breaks this text.
    /// </summary>
    private const string FreshJson = """{"levelCompleteCount":0,"paintFrameSkinIndex":0,"pointReward":{"value":0,"fullPointCount":0},"surpriseReward":{"remainingCount":4},"testGroups":[]}""";

    [Fact]
    public void A_fresh_record_saves_as_the_compact_file_and_loads_back_equal_with_an_empty_group_array()
    {
        using var device = new TestDevice();
        var path = device.File("vm-user");
        SaveData<User>.SaveToJson(path, new User());
        Assert.Equal(FreshJson, File.ReadAllText(path));

        var loaded = SaveData<User>.LoadFromJson(path)!;
        Assert.Equal((0, 0, 0, 0, 4), (loaded.LevelCompleteCount, loaded.PaintFrameSkinIndex, loaded.PointReward.Value, loaded.PointReward.FullPointCount, loaded.SurpriseReward.RemainingCount));
        // An empty array is not the same as null here, yet it still counts as no groups assigned.
        Assert.Equal([], loaded.TestGroups!);
        Assert.False(loaded.TestGroupAssigned);
        // Writing the loaded record again must give the same text, which shows that loading
        // neither drops nor adds anything.
        Assert.Equal(FreshJson, Velmora.Platform.Device.JsonUtility.ToJson(loaded));
    }

    [Fact]
    public void A_played_record_round_trips_every_member_in_order()
    {
        using var device = new TestDevice();
        var path = device.File("vm-user");
        var user = new User { LevelCompleteCount = 38, PaintFrameSkinIndex = 2 };
        // The three calls leave value 17 and fullPointCount 1 in the file: the 140 points are
        // spent, one full point is counted, and the later 17 are kept. CountDown then takes the
        // remaining surprise count from 4 to 3.
        user.PointReward.Add(140);
        user.PointReward.UseAll();
        user.PointReward.Add(17);
        user.SurpriseReward.CountDown();
        // Group numbers start at 1, and the count must be set before any group. Groups 2 and 4 are
        // left unset and are written as "", which keeps group 5 in the fifth place. The last name
        // shows that non-ASCII text is written unescaped.
        user.SetTestGroupCount(5);
        user.SetTestGroup(1, "NewDragInput_on");
        user.SetTestGroup(3, "LevelBundle_2_b");
        user.SetTestGroup(5, "混合_テスト");
        SaveData<User>.SaveToJson(path, user);

        Assert.Equal(
            """{"levelCompleteCount":38,"paintFrameSkinIndex":2,"pointReward":{"value":17,"fullPointCount":1},"surpriseReward":{"remainingCount":3},"testGroups":["NewDragInput_on","","LevelBundle_2_b","","混合_テスト"]}""",
            File.ReadAllText(path));
        var loaded = SaveData<User>.LoadOrCreateFromJson(path);
        Assert.Equal(File.ReadAllText(path), Velmora.Platform.Device.JsonUtility.ToJson(loaded));
        Assert.Equal("LevelBundle_2_b", loaded.GetTestGroup(3));
    }

    [Fact]
    public void Test_groups_before_and_after_a_reload()
    {
        using var device = new TestDevice();
        var path = device.File("vm-user");
        var user = new User();
        // Until a count is set there are no slots: reading gives null and setting is dropped
        // without an exception.
        Assert.Null(user.GetTestGroup(1));
        user.SetTestGroup(1, "ignored");
        Assert.False(user.TestGroupAssigned);

        user.SetTestGroupCount(5);
        // A null name is stored as "", so it can be told from a slot never set, which reads as
        // null. With a count of 5 the valid numbers are 1 to 5, so 6 and 0 are ignored on writing
        // and read as null.
        user.SetTestGroup(2, null);
        user.SetTestGroup(6, "out of range");
        user.SetTestGroup(0, "out of range");
        Assert.True(user.TestGroupAssigned);
        Assert.Equal("", user.GetTestGroup(2));
        Assert.Null(user.GetTestGroup(1));
        Assert.Null(user.GetTestGroup(6));
        Assert.Null(user.GetTestGroup(0));

        SaveData<User>.SaveToJson(path, user);
        Assert.Null(user.GetTestGroup(1)); // saving does not touch the record
        var loaded = SaveData<User>.LoadFromJson(path)!;
        // Group 1 was null in memory but comes back as "", because an unset slot is written as an
        // empty string. Code that tells null from "" therefore sees a difference after a reload.
        Assert.Equal("", loaded.GetTestGroup(1));
        Assert.Equal("", loaded.GetTestGroup(2));
        Assert.True(loaded.TestGroupAssigned);
    }

    [Fact]
    public void Members_missing_from_the_file_take_their_defaults()
    {
        using var device = new TestDevice();
        var path = device.File("vm-user");
        // Covers three cases at once: a key that is absent, a key that is explicitly null, and a
        // key the record does not know. An explicit null must still leave a usable PointReward
        // object, and the unknown key is skipped.
        File.WriteAllText(path, """{"paintFrameSkinIndex":3,"pointReward":null,"unknown":[1,2]}""");
        var loaded = SaveData<User>.LoadFromJson(path)!;
        Assert.Equal(3, loaded.PaintFrameSkinIndex);
        Assert.Equal(0, loaded.LevelCompleteCount);
        Assert.NotNull(loaded.PointReward);
        Assert.Equal(4, loaded.SurpriseReward.RemainingCount);
        // A missing testGroups key leaves null, while a saved empty list loads as an empty array,
        // so callers have to accept both.
        Assert.Null(loaded.TestGroups);
    }

    /// <summary>
    /// The cases are text cut off inside a key, an empty file, a literal null, an array as the
    /// root, a string where a number belongs, and a number where a group name belongs. Each must be
    /// rejected as a whole, not half loaded.
    /// </summary>
    [Theory]
    [InlineData("{\"levelCompleteCount\":12,\"paintFrameSk")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"levelCompleteCount\":\"twelve\"}")]
    [InlineData("{\"testGroups\":[1]}")]
    public void A_damaged_save_gives_a_fresh_record_and_is_kept_aside_not_overwritten(string damaged)
    {
        using var device = new TestDevice();
        var path = device.File("vm-user");
        File.WriteAllText(path, damaged);

        // The damaged text is moved to a file ending in .damaged, so the original path is free for
        // the next save and the player's data can still be examined.
        var user = SaveData<User>.LoadOrCreateFromJson(path);
        Assert.Equal(0, user.LevelCompleteCount);
        Assert.False(File.Exists(path));
        Assert.Equal(damaged, File.ReadAllText(path + ".damaged"));
        Assert.Contains(device.Log.Messages(LogLevel.Error), m => m.Contains(path + ".damaged", StringComparison.Ordinal));

        // Damages the file a second time after a normal save. The first kept copy must survive, so
        // the second goes to .damaged-2.
        user.LevelCompleteCount = 1;
        SaveData<User>.SaveToJson(path, user);
        File.WriteAllText(path, damaged);
        SaveData<User>.LoadOrCreateFromJson(path);
        Assert.Equal(damaged, File.ReadAllText(path + ".damaged"));
        Assert.Equal(damaged, File.ReadAllText(path + ".damaged-2"));
    }

    [Fact]
    public void A_missing_file_or_folder_is_an_error_line_and_nothing_else()
    {
        using var device = new TestDevice();
        var path = device.File("vm-user");
        Assert.Null(SaveData<User>.LoadFromJson(path));
        // The whole error list is compared, so a missing file must log exactly one line and must
        // not throw.
        Assert.Equal([path + "が存在しません"], device.Log.Messages(LogLevel.Error));

        var nowhere = device.File("gone/vm-user");
        // Saving does not create the missing folder. It logs the folder's path, not the file's,
        // and returns normally.
        SaveData<User>.SaveToJson(nowhere, new User());
        Assert.Contains(Path.GetDirectoryName(nowhere) + "が存在しません", device.Log.Messages(LogLevel.Error));
        Assert.False(Directory.Exists(device.File("gone")));
    }

    [Fact]
    public void Common_loads_the_record_once_from_vm_user_and_saves_it_there()
    {
        using var device = new TestDevice();
        // Must be written before Common.user is first read, since the record is loaded once and
        // then the same instance is returned.
        File.WriteAllText(device.File("vm-user"), """{"levelCompleteCount":5}""");
        Assert.Same(Common.user, Common.user);
        Assert.Equal(5, Common.user.LevelCompleteCount);

        Common.user.LevelCompleteCount = 6;
        Common.SaveUserData();
        Assert.StartsWith("""{"levelCompleteCount":6,""", File.ReadAllText(device.File("vm-user")));
        // No temporary file may remain beside the save once it is written.
        Assert.Empty(Directory.GetFiles(device.Folder, "*.tmp"));
    }

    /// <summary>
    /// Only the lowercase .dev suffix allows deletion. The .DEV case keeps its files, so the
    /// comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("com.velmora.game", true)]
    [InlineData("com.velmora.game.DEV", true)]
    [InlineData("com.velmora.game.dev", false)]
    public void Deleting_user_data_happens_only_in_development_builds(string appId, bool kept)
    {
        using var device = new TestDevice(appId: appId);
        File.WriteAllText(device.File("vm-user"), "{}");
        File.WriteAllText(device.File("orbisk_cloud_manager_cache.json"), "{}");
        CoreServices.Initialize(new Velmora.Platform.Core.World(new Velmora.Platform.Core.FixedStepClock()), new Orbisk.CloudWrapper(null, new FakeCloudClient()));
        Common.DeleteUserData();

        Assert.Equal(kept, File.Exists(device.File("vm-user")));
        Assert.Equal(kept, File.Exists(device.File("orbisk_cloud_manager_cache.json")));
        // The error is logged exactly when the files are kept, so a refused deletion is never
        // silent.
        Assert.Equal(kept, device.Log.Messages(LogLevel.Error).Contains("本番ビルドでセーブデータ削除が呼ばれた."));
    }
}
