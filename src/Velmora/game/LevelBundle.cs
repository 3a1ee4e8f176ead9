using Velmora.Platform.Logging;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// One packaged list of level names in play order. The player's level index grows without end; the bundle maps it
/// to a name by wrapping around its length, so a finished bundle starts again from its first line.
/// </summary>
public sealed class LevelBundle
{
    public const string BundlesFolder = "LevelBundles/";
    public const string LevelsFolder = "Levels/";

    private const int DefaultBundleId = 1;

    private readonly string[] _levelNames;

    private LevelBundle(string[] levelNames)
    {
        _levelNames = levelNames;
        Log.Info("Loaded Level Names...\n" + string.Join("\n", levelNames));
    }

    public int length => _levelNames.Length;

    /// <summary>A bundle of the lines of <paramref name="values"/>: split at "\n", blank lines dropped, nothing trimmed.</summary>
    public static LevelBundle FromNewlineSeparatedValues(string values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return new LevelBundle(Utils.ParseNewlineSeparatedValues(values));
    }

    /// <summary>
    /// The packaged bundle "LevelBundles/<paramref name="name"/>". A missing one logs an error and gives an empty
    /// bundle: the game goes on without levels instead of crashing.
    /// </summary>
    public static LevelBundle FromAsset(string name)
    {
        var path = BundlesFolder + name;
        var text = Const.Assets.Load<Platform.Assets.TextAsset>(path);
        if (text != null) return FromNewlineSeparatedValues(text.Text);
        Log.Error($"level bundle \"{path}\" is missing; there are no levels to play");
        return new LevelBundle(Array.Empty<string>());
    }

    /// <summary>Bundle id 1, the one every player gets unless remote configuration picks another.</summary>
    public static LevelBundle FromDefault()
    {
        var name = Const.GetLevelBundleName(DefaultBundleId);
        if (name.Length > 0) return FromAsset(name);
        Log.Error($"no default level bundle: \"Bundles/Level\" has no line for id {DefaultBundleId}; there are no levels to play");
        return new LevelBundle(Array.Empty<string>());
    }

    /// <summary>The name at <paramref name="index"/>, wrapped to the bundle; "" for an empty bundle.</summary>
    public string GetLevelName(int index)
    {
        if (_levelNames.Length == 0) return "";
        return _levelNames[index % _levelNames.Length];
    }

    public ObjectTemplate? LoadLevelTemplate(int index) => LoadLevelTemplate(GetLevelName(index));

    /// <summary>The level template "Levels/<paramref name="fileName"/>", or null when there is none.</summary>
    public static ObjectTemplate? LoadLevelTemplate(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        var template = Const.Assets.Load<ObjectTemplate>(LevelsFolder + fileName);
        if (template == null) return null;
        if (template.RootHas<Level>()) return template;
        Log.Error($"\"{LevelsFolder}{fileName}\" is a template without a Level at its root");
        return null;
    }
}
