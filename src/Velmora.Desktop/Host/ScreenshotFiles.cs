namespace Velmora.Desktop.Host;

/// <summary>Names F12 screenshots in the data folder: the next free "screenshots/velmora-NNNN.png".</summary>
public static class ScreenshotFiles
{
    public static string NextPath(string dataDir)
    {
        string folder = Path.Combine(dataDir, "screenshots");
        Directory.CreateDirectory(folder);
        for (int i = 1; ; i++)
        {
            string path = Path.Combine(folder, $"velmora-{i:D4}.png");
            if (!File.Exists(path)) return path;
        }
    }
}
