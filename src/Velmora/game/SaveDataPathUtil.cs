using Velmora.Platform.Device;

namespace Velmora;

/// <summary>Paths of files in the persistent data folder.</summary>
public static class SaveDataPathUtil
{
    public static string GetFolderPath() => Device.Current.PersistentDataPath;

    public static string MakeFullPath(string relativePath) => Path.Combine(GetFolderPath(), relativePath);
}
