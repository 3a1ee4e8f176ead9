using PlatformDataFolder = Velmora.Platform.Device.DataFolder;

namespace Velmora.Desktop.Host;

/// <summary>Which per-user folder a desktop run keeps its data in.</summary>
public static class DataFolder
{
    /// <summary>The player's folder for the release build; any other app id (a development build, say) gets its own
    /// folder inside it, so trying things out never touches the player's save.</summary>
    public static string Default(string appId)
    {
        string root = PlatformDataFolder.ForCurrentUser();
        return appId == HostOptions.DefaultAppId ? root : Path.Combine(root, SafeName(appId));
    }

    public static string Resolve(string? explicitDir, string appId) =>
        string.IsNullOrWhiteSpace(explicitDir) ? Default(appId) : Path.GetFullPath(explicitDir);

    // The app id comes from the command line; keep it one plain folder name, never a path.
    internal static string SafeName(string appId)
    {
        var chars = appId.Trim().Select(c => char.IsLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray();
        string name = new string(chars).Trim('.');
        return name.Length == 0 ? HostOptions.DefaultAppId : name;
    }
}
