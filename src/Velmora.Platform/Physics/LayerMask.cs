namespace Velmora.Platform.Physics;

/// <summary>
/// Names of the 32 layers (a project-wide table) and masks built from them. Bit i of a mask stands for layer i;
/// the play field uses table = 9, paint floors = 10 ("Floor") and objective capture = 11.
/// </summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    private static readonly string[] names = CreateDefaults();
    private static readonly Lock gate = new();

    private static string[] CreateDefaults()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[5] = "UI";
        n[9] = "Table";
        n[10] = "Floor";
        n[11] = "Objective";
        return n;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (gate) return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (gate) return names[layer];
    }

    /// <summary>Names a layer (project set-up; an empty name frees it).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
        lock (gate) names[layer] = name ?? "";
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }

        return mask;
    }

    public static int Of(int layer) => (uint)layer > 31 ? 0 : 1 << layer;

    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
