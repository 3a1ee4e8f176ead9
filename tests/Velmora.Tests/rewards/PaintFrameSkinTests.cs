/*
 * Checks the reward data the game ships and the scene catalogue it runs with, without playing a
 * scene. The first test instantiates each paint frame skin into one shared world and inspects its
 * name, meshes, layer and bounds; the second fills a catalogue and looks scenes up by name.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Tests.cloud;

namespace Velmora.Tests.rewards;

public sealed class PaintFrameSkinTests
{
    [Fact]
    public void The_shipped_skins_build_around_the_level_on_the_frame_layer_only()
    {
        using var device = new TestDevice();
        var reward = Reward.Data;
        Assert.True(reward.PaintFrameSkinsCount >= 2, "a full track must always have another frame to offer");
        var world = new World();
        var names = new HashSet<string>();
        for (int i = 0; i < reward.PaintFrameSkinsCount; i++)
        {
            var skin = reward.GetPaintFrameSkin(i)!.Instantiate(world);
            Assert.True(names.Add(skin.Name), $"skin {i} repeats {skin.Name}");
            var renderers = skin.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.NotNull(r.Mesh));
            // The top view of the outlines sees layer 0; a frame there would bevel the floors beside it.
            Assert.All(skin.GetComponentsInChildren<Transform>(), t => Assert.Equal(RewardScenes.PaintFrameLayer, t.SceneObject.Layer));
            // Merges the renderers' boxes into one. Aggregate has no seed and would throw on an
            // empty sequence, which the NotEmpty check above has already ruled out.
            var bounds = renderers.Select(r => r.Bounds).Aggregate((a, b) =>
            {
                a.Encapsulate(b);
                return a;
            });
            Assert.InRange(bounds.Min.X, -3.2f, -2.5f);
            Assert.InRange(bounds.Max.Z, 2.5f, 3.2f);
        }
    }

    [Fact]
    public void The_game_catalogue_holds_the_reward_scene_after_the_launch_scene()
    {
        var world = new World();
        var catalogue = SceneLoader.Of(world).Catalogue;
        GameScenes.AddTo(catalogue);
        Assert.Equal(0, catalogue.Find(GameScenes.LaunchSceneName)!.BuildIndex);
        // The class name serves as the key because SceneManager.LoadAsync finds a scene file by
        // the name of the requested type.
        Assert.NotNull(catalogue.Find(nameof(PointRewardScene)));
    }
}
