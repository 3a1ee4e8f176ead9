using System.Runtime.InteropServices;

namespace Velmora.Platform.Device;

/// <summary>
/// Where per-user data lives on each desktop: <c>$XDG_DATA_HOME/velmora</c> (only when absolute) or
/// <c>~/.local/share/velmora</c> on Linux, <c>%APPDATA%\Velmora</c> on Windows,
/// <c>~/Library/Application Support/Velmora</c> on macOS.
/// </summary>
public static class DataFolder
{
    public const string LinuxName = "velmora";
    public const string DesktopName = "Velmora";

    /// <summary>The folder for this process's OS, environment and home folder.</summary>
    public static string ForCurrentUser()
    {
        var os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        return Resolve(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The rules themselves, with the OS, the environment and the home folder passed in.</summary>
    public static string Resolve(OSPlatform os, Func<string, string?> environment, string home)
    {
        if (os == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Path.Join(home, "AppData", "Roaming");
            return Path.Join(appData, DesktopName);
        }

        if (os == OSPlatform.OSX) return Path.Join(home, "Library", "Application Support", DesktopName);

        // XDG says relative values are invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Join(xdg, LinuxName);
        return Path.Join(home, ".local", "share", LinuxName);
    }
}
