using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Host;

/// <summary>Scenes the host can open by name with <c>--scene</c>.</summary>
public static class DesktopScenes
{
    /// <summary>Opened when no scene is named; the developers' visual check until the game has a launch scene.</summary>
    public const string DefaultScene = ShowcaseScene.Name;

    private static readonly Dictionary<string, Action<World>> Builders = new(StringComparer.Ordinal)
    {
        [ShowcaseScene.Name] = ShowcaseScene.Build,
        [InkFloorsScene.Name] = InkFloorsScene.Build,
        [PlayFieldScene.Name] = PlayFieldScene.Build,
        [PlayFieldScene.FailName] = PlayFieldScene.BuildFail,
        [FinishEffectScene.Name] = FinishEffectScene.Build,
        [HudScene.Name] = HudScene.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys.Order(StringComparer.Ordinal);

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>Puts the host's scenes in the world's catalogue and opens <paramref name="name"/> as the active scene.</summary>
    public static void Open(World world, string name)
    {
        var loader = SceneLoader.Of(world);
        foreach (var (sceneName, build) in Builders)
        {
            if (!loader.Catalogue.Contains(sceneName)) loader.Catalogue.Add(sceneName, _ => build(world));
        }

        loader.Open(name);
    }
}
