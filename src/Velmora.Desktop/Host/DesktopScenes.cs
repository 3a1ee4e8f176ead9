using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Host;

/// <summary>Scenes the host can open by name with <c>--scene</c>.</summary>
public static class DesktopScenes
{
    /// <summary>Opened when no scene is named: the game's launch scene, build index 0.</summary>
    public const string DefaultScene = GameScenes.LaunchSceneName;

    private static readonly Dictionary<string, Action<World>> Builders = new(StringComparer.Ordinal)
    {
        [ShowcaseScene.Name] = ShowcaseScene.Build,
        [InkFloorsScene.Name] = InkFloorsScene.Build,
        [PlayFieldScene.Name] = PlayFieldScene.Build,
        [PlayFieldScene.FailName] = PlayFieldScene.BuildFail,
        [FinishEffectScene.Name] = FinishEffectScene.Build,
        [HudScene.Name] = HudScene.Build,
        [GameScreenScene.Name] = GameScreenScene.Build,
        [PointRewardShowcase.TrackName] = PointRewardShowcase.BuildTrack,
        [PointRewardShowcase.OfferName] = PointRewardShowcase.BuildOffer,
        [PointRewardShowcase.ClaimName] = PointRewardShowcase.BuildClaim,
        [PointRewardShowcase.StarterName] = PointRewardShowcase.BuildStarter,
        [PointRewardShowcase.BoxName] = PointRewardShowcase.BuildBox,
    };

    private static readonly string[] GameSceneNames = [GameScenes.LaunchSceneName, GameScenes.GameSceneName, RewardScenes.PointRewardSceneName];

    public static IEnumerable<string> Names => GameSceneNames.Concat(Builders.Keys).Order(StringComparer.Ordinal);

    public static bool Contains(string name) => GameSceneNames.Contains(name, StringComparer.Ordinal) || Builders.ContainsKey(name);

    /// <summary>
    /// Puts the game's scenes (launch scene first, so it is build index 0) and the host's developer scenes in the
    /// world's catalogue and opens <paramref name="name"/> as the active scene.
    /// </summary>
    public static void Open(World world, string name)
    {
        var loader = SceneLoader.Of(world);
        GameScenes.AddTo(loader.Catalogue);
        foreach (var (sceneName, build) in Builders)
        {
            if (!loader.Catalogue.Contains(sceneName)) loader.Catalogue.Add(sceneName, _ => build(world));
        }

        loader.Open(name);
    }
}
