using System.Text.Json;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Host;

/// <summary>
/// The few settings the player changes with keys or the pause screen (mute, fullscreen, colour symbols) and expects
/// back on the next launch.
/// Kept in a small JSON file in the data folder; a missing or unreadable file gives the defaults.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    public bool Mute { get; set; }

    public bool Fullscreen { get; set; }

    public bool ColorSymbols { get; set; }

    public static DesktopSettings Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return new DesktopSettings();
            return JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path)) ?? new DesktopSettings();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop settings unreadable, using defaults: {e.Message}");
            return new DesktopSettings();
        }
    }

    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // Write beside and move over, so a crash mid-write never leaves a torn file.
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, JsonOptions));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop settings not saved: {e.Message}");
        }
    }
}
