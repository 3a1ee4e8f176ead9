using System.Text.Json;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// Reads and writes a record as compact JSON. A save replaces the file in one rename, so a crash mid-write leaves
/// the old save intact; a file that cannot be read is moved aside (never overwritten by the next save) and the
/// caller gets none.
/// </summary>
public static class SaveData<T> where T : class, new()
{
    public static void SaveToJson(string path, T data)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        if (!Directory.Exists(folder))
        {
            Log.Error(folder + "が存在しません");
            return;
        }

        try
        {
            AtomicFile.WriteAllText(path, JsonUtility.ToJson(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be saved: {e.Message}");
        }
    }

    public static T? LoadFromJson(string path)
    {
        string? text;
        try
        {
            text = AtomicFile.ReadAllTextOrNull(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, e.Message);
            return null;
        }

        if (text == null)
        {
            Log.Error(path + "が存在しません");
            return null;
        }

        try
        {
            var data = JsonUtility.FromJson<T>(text);
            if (data != null) return data;
            KeepAside(path, "it holds no record");
        }
        catch (JsonException e)
        {
            KeepAside(path, e.Message);
        }

        return null;
    }

    public static T LoadOrCreateFromJson(string path) => LoadFromJson(path) ?? new T();

    private static void KeepAside(string path, string reason)
    {
        try
        {
            var kept = AtomicFile.KeepAside(path);
            Log.Error($"{path} could not be read ({reason}); it was kept as {kept} and a fresh record is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({reason}) nor moved aside ({e.Message}); a fresh record is used");
        }
    }
}
