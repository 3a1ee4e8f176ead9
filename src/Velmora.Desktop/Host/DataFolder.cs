namespace Velmora.Desktop.Host;

/// <summary>Where a desktop install keeps its per-user data, following each OS's convention.</summary>
public static class DataFolder
{
    /// <summary>The folder for <paramref name="appId"/>: $XDG_DATA_HOME (absolute only) or ~/.local/share on Linux,
    /// %APPDATA% on Windows, ~/Library/Application Support on macOS.</summary>
    public static string Default(string appId) => Path.Combine(UserDataRoot(), SafeName(appId));

    public static string Resolve(string? explicitDir, string appId) =>
        string.IsNullOrWhiteSpace(explicitDir) ? Default(appId) : Path.GetFullPath(explicitDir);

    private static string UserDataRoot()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say relative paths are to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(home, ".local", "share");
    }

    // The app id comes from the command line; keep it one plain folder name, never a path.
    internal static string SafeName(string appId)
    {
        var chars = appId.Trim().Select(c => char.IsLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray();
        string name = new string(chars).Trim('.');
        return name.Length == 0 ? HostOptions.DefaultAppId : name;
    }
}
