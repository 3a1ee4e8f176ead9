using System.Text;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 lines of the strings on screen, made once per string so drawing unchanged text every
/// frame allocates nothing. Forgets everything when it grows large (texts that changed every frame).
/// </summary>
internal sealed class TextCache
{
    public const int MaxEntries = 1024;

    private readonly Dictionary<string, byte[][]> lines = new(StringComparer.Ordinal);

    public int Count => lines.Count;

    public byte[][] Lines(string text)
    {
        if (lines.TryGetValue(text, out var cached)) return cached;
        if (lines.Count >= MaxEntries) lines.Clear();
        var parts = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        cached = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            cached[i] = bytes;
        }

        lines[text] = cached;
        return cached;
    }
}
