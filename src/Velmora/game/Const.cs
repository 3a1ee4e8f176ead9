using System.Globalization;
using Velmora.Platform.Assets;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// The packaged list of level bundles, "Bundles/Level": one bundle name per line, each beginning with its
/// numeric id and "_" (for example "2_spring"). Remote configuration picks the id; id 1 is the default bundle.
/// </summary>
public static class Const
{
    /// <summary>
    /// The loader these static helpers read packaged text through: one per device, over the default assets folder
    /// unless the host or a test sets another with <c>Device.Current.Set(loader)</c>.
    /// </summary>
    public static AssetLoader Assets => Device.Current.GetOrAdd(static _ => new AssetLoader());

    /// <summary>The first bundle whose leading number is <paramref name="id"/>; "" when none matches or the list is missing.</summary>
    public static string GetLevelBundleName(int id)
    {
        var names = ParseBundle("Level");
        if (names == null) return "";
        foreach (var name in names)
        {
            var parts = name.Split('_', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // White space and a sign around the number are tolerated; anything else is not a bundle line.
            if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lineId) && lineId == id)
                return name;
        }

        return "";
    }

    private static string[]? ParseBundle(string name)
    {
        var path = "Bundles/" + name;
        var text = Assets.Load<TextAsset>(path);
        if (text == null)
        {
            Log.Error(path + "が存在しません。");
            return null;
        }

        return Utils.ParseNewlineSeparatedValues(text.Text);
    }
}
