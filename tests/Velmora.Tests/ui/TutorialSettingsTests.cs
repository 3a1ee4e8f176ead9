/*
 * Checks how TutorialSettings looks up an entry by level name, and whether the shipped settings
 * fit the shipped levels. The lookup test uses hand-made entries, while the other two load the
 * real asset through the path TutorialSettingsBuilder gives. The last test places each entry's
 * level in a fresh world and casts a ray through each hand position to see which floor lies under
 * it.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Tests.Ui;

public class TutorialSettingsTests
{
    /// <summary>
    /// Captures a bare object, so the template carries a name and no level content, which is enough
    /// for a lookup by name.
    /// </summary>
    private static ObjectTemplate Named(string name)
    {
        var world = new World();
        var template = ObjectTemplate.Capture(world.CreateObject(name));
        return template;
    }

    [Fact]
    public void AnEntryIsFoundByItsLevelsNameElseTheFirstEntryStands()
    {
        var first = new Tutorial { level = Named("heart"), tutorialStep1 = new Vector2(1, 2) };
        var second = new Tutorial { level = Named("fish"), tutorialStep1 = new Vector2(3, 4) };
        var settings = new TutorialSettings { tutorials = [first, second] };

        Assert.Same(second, settings.Find("fish"));
        Assert.Same(first, settings.Find("Fish")); // names compare exactly
        Assert.Same(first, settings.Find("owl"));
        // With no entries there is no first one to fall back on, so the result is null.
        Assert.Null(new TutorialSettings().Find("fish"));
    }

    [Fact]
    public void ShippedSettingsCoverTheFirstLevelsOfEveryBundle()
    {
        var loader = new AssetLoader(AssetLoader.DefaultRoot);
        var settings = loader.Load<TutorialSettings>(TutorialSettingsBuilder.AssetPath)!;

        var names = settings.tutorials.Select(t => t.level!.Name).ToArray();
        // Sequence equality checks order and count too, so a missing, extra or reordered entry
        // fails.
        Assert.Equal(TutorialSettingsBuilder.TutorialLevelNames(loader), names);
    }

    [Fact]
    public void TheFirstHandPointsAtAFullFloorAndTheSecondAtAnEmptyOne()
    {
        var loader = new AssetLoader(AssetLoader.DefaultRoot);
        var settings = loader.Load<TutorialSettings>(TutorialSettingsBuilder.AssetPath)!;

        foreach (var entry in settings.tutorials)
        {
            // A new world per entry keeps the floors of one level out of the rays cast for the
            // next.
            var world = new World();
            Screen.Of(world).SetSize(1080, 1920);
            new AssetLoader(AssetLoader.DefaultRoot).AttachTo(world);
            var field = PlayField.Create(world);
            field.PlaceLevel(entry.level!, entry.level!.Name, 0);
            world.Step();

            PaintFloor? Under(Vector2 canvasPoint)
            {
                // Hand positions are measured from the screen centre. They are first converted by
                // the framer, then moved by half the reference screen, because the ray needs a
                // point counted from the corner.
                var ray = field.GameCamera.ScreenPointToRay(field.Framer!.FromReference(canvasPoint) + TutorialSettingsBuilder.ReferenceScreen / 2);
                // The mask 1 << 10 limits the ray to layer 10. A miss within 100 units gives null,
                // which the patterns below reject and the messages report as "no floor".
                return Physics.Raycast(world, ray, out var hit, 100f, 1 << 10) ? hit.SceneObject!.GetComponent<PaintFloor>() : null;
            }

            var source = Under(entry.tutorialStep1);
            var target = Under(entry.tutorialStep2);
            // A moved camera or a rebuilt level needs new places: `velmora make-ui` measures them again.
            Assert.True(source is { IsFull: true }, $"{entry.level!.Name}: the first hand points at {source?.Name ?? "no floor"}; run `velmora make-ui`");
            Assert.True(target is { IsEmpty: true }, $"{entry.level!.Name}: the second hand points at {target?.Name ?? "no floor"}; run `velmora make-ui`");
        }
    }
}
