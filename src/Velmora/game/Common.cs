using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// Holds the player record for the process: loaded from "vm-user" the first time it is asked for, never
/// reloaded, saved by the callers after every change that matters.
/// </summary>
public static class Common
{
    public const string SaveFileName = "vm-user";

    /// <summary>The player record (per device, so isolated test devices get their own).</summary>
    public static User user => Device.Current.GetOrAdd(static _ => SaveData<User>.LoadOrCreateFromJson(saveDataPath));

    private static string saveDataPath => SaveDataPathUtil.MakeFullPath(SaveFileName);

    public static void SaveUserData() => SaveData<User>.SaveToJson(saveDataPath, user);

    /// <summary>Development builds only: removes the save file and the remote-config cache; the record in memory stays.</summary>
    public static void DeleteUserData()
    {
        if (!IsDevelopment())
        {
            Log.Error("本番ビルドでセーブデータ削除が呼ばれた.");
            return;
        }

        try
        {
            File.Delete(saveDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception("Common.DeleteUserData", e);
        }

        CoreServices.Instance?.DeleteCache();
    }

    public static bool IsDevelopment()
    {
        var device = Device.Current;
        return device.ApplicationIdentifier.Contains("dev", StringComparison.Ordinal) || device.IsEditor;
    }
}
