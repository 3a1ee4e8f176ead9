using System.Text;

namespace Velmora.Platform.Device;

/// <summary>
/// File access for data that must survive a crash: a write goes to a temporary file in the same folder,
/// is flushed to disk, and then replaces the target in one rename, so readers see the old or the new
/// content and never a torn one.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static long tempCounter;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, utf8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"{path} has no folder", nameof(path));
        // Unique per process and write, so two writers never share a temporary file.
        var temp = Path.Join(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Interlocked.Increment(ref tempCounter)}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's text, or null when it does not exist.</summary>
    public static string? ReadAllTextOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path, utf8);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>
    /// Moves a file that could not be used out of the way, to "name.damaged" (or "name.damaged-2", …),
    /// so the next write does not destroy what may still be rescued. Returns the new path.
    /// </summary>
    public static string KeepAside(string path, string suffix = "damaged")
    {
        var full = Path.GetFullPath(path);
        var target = $"{full}.{suffix}";
        for (int n = 2; File.Exists(target); n++) target = $"{full}.{suffix}-{n}";
        File.Move(full, target);
        return target;
    }

    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
