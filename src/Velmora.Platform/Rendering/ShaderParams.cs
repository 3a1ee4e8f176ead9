using System.Collections.Concurrent;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Shader parameter names resolved to small integer ids, once per name for the whole process, so per-frame
/// parameter writes compare ints instead of strings. Ids are stable for the life of the process only.
/// </summary>
public static class ShaderParams
{
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = new();
    private static readonly Lock gate = new();

    public static int Color { get; } = Id("_Color");

    public static int MainTexture { get; } = Id("_MainTex");

    public static int Id(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ids.TryGetValue(name, out int id)) return id;
        lock (gate)
        {
            if (ids.TryGetValue(name, out id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string Name(int id)
    {
        lock (gate) return (uint)id < (uint)names.Count ? names[id] : $"#{id}";
    }
}
