namespace Velmora.Platform.Assets;

/// <summary>
/// Asset paths are relative, '/'-separated and without extension. Anything that could leave the assets
/// folder — rooted paths, drive letters, "." or ".." segments — is refused.
/// </summary>
public static class AssetPath
{
    /// <summary>The path in its plain form ("Levels/Level_01"), or null when it is not a valid asset path.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0') || path.Contains(':')) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p)) return null;
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var part in parts)
        {
            if (part is "." or "..") return null;
        }

        return string.Join('/', parts);
    }
}
