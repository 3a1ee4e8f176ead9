using Velmora.Platform.Assets;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// The reward track's fixed numbers and the authored picture-frame skins (data asset "Data/Reward", loaded on
/// first use of <see cref="Data"/> and kept for the process).
/// </summary>
public sealed class Reward
{
    public const string AssetPath = "Data/Reward";
    public const int surpriseRewardCount = 4;
    public const int requirePointReward = 100;

    /// <summary>Points per completed level, by how often the track has been filled (the last one repeats).</summary>
    public static readonly int[] levelCompletePoints = [20, 17, 15, 8];

    public ObjectTemplate[] paintFrameSkins = [];

    public static Reward Data => Device.Current.GetOrAdd(static _ => Load(new AssetLoader()));

    /// <summary>The asset from <paramref name="loader"/>; without it the game goes on with no skins.</summary>
    public static Reward Load(AssetLoader loader)
    {
        var data = loader.Load<Reward>(AssetPath);
        if (data == null) Log.Error($"{AssetPath} is missing or damaged; no picture-frame skins");
        data ??= new Reward();
        data.paintFrameSkins ??= [];
        return data;
    }

    public static int GetLevelCompletePoint(int count) => levelCompletePoints[Math.Clamp(count, 0, levelCompletePoints.Length - 1)];

    public int PaintFrameSkinsCount => paintFrameSkins.Length;

    public ObjectTemplate? GetPaintFrameSkin(int index) =>
        paintFrameSkins.Length == 0 ? null : paintFrameSkins[Math.Clamp(index, 0, paintFrameSkins.Length - 1)];

    /// <summary>A random skin index other than <paramref name="ignoredIndex"/>; with fewer than two skins there is no other, so 0.</summary>
    public int GetRandomPaintFrameSkinIndex(int ignoredIndex)
    {
        int count = paintFrameSkins.Length;
        if (count < 2) return 0;
        int index;
        do index = Device.Current.Random.Range(0, count);
        while (index == ignoredIndex);
        return index;
    }
}
