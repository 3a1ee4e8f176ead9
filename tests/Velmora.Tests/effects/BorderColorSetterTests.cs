/*
 * Covers the component that colours a floor's outlines, blinks them when the right colour is
 * filled in, and plays their finish effects. The first tests use Rig, a single floor with two
 * outlines; the later ones instantiate a whole level from a character picture and walk its floor
 * and setter pairs. Fills are made with SuckInk and InsertInk. Time moves only when the world is
 * stepped, 0.05 s a step, so a colour can be checked at an exact point of the blink.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.cloud;
using Velmora.Tests.Game;

namespace Velmora.Tests.Effects;

public class BorderColorSetterTests
{
    private static readonly Color Green = new(0f, 0.62f, 0.45f, 1f);

    /// <summary>A floor and two outlines, wired before they come alive, as a level template instance is.</summary>
    private static (World World, PaintFloor Floor, MeshRenderer[] Outlines) Rig(Color origin)
    {
        var world = new World(new FixedStepClock(0.05));
        // The root starts suspended, so nothing beneath it comes alive until ResumeLifecycle. By
        // then the setter has its renderers; on a live root it would wake without them.
        var root = world.CreateObject("GeneratedLevel", suspended: true);
        var outlines = new[] { 0, 1 }.Select(i => world.CreateObject($"Outline_0_{i}", root.Transform).AddComponent<MeshRenderer>()).ToArray();
        var floor = Floors.Create(world, origin, origin, Vector3.Zero, Vector2.One, root.Transform);
        floor.SceneObject.AddComponent<BorderColorSetter>().SetMeshRenderers(outlines);
        world.ResumeLifecycle(root);
        return (world, floor, outlines);
    }

    /// <summary>
    /// The colour is held as an override on each renderer, so it is read from there and not from a
    /// material.
    /// </summary>
    private static Color OutlineColor(MeshRenderer r) => r.PropertyOverrides.GetColor(BorderColorSetter.MainColor_ID);

    [Fact]
    public void OutlinesTakeTheTargetColourOrWhiteForAFloorThatStartsEmpty()
    {
        var (world, _, outlines) = Rig(Green);
        // A clear origin colour marks a floor that starts empty; its outlines rest at white
        // because there is no target colour to show.
        var (emptyWorld, emptyFloor, emptyOutlines) = Rig(Color.Clear);
        world.Step();
        emptyWorld.Step();

        Assert.All(outlines, r => Assert.True(OutlineColor(r) == Green));
        Assert.All(emptyOutlines, r => Assert.True(OutlineColor(r) == Color.White));

        // A floor meant to stay empty never blinks, whatever it is filled with.
        emptyFloor.InsertInk(Green, 1f);
        emptyWorld.StepFrames(3);
        Assert.All(emptyOutlines, r => Assert.True(OutlineColor(r) == Color.White));
    }

    [Fact]
    public void CorrectColourBlinksFromWhiteBackWithinTheBlinkDuration()
    {
        var (world, floor, outlines) = Rig(Green);
        world.Step();
        // The floor starts out filled, so it is drained first; the insert that follows is then a
        // new, correct fill.
        floor.SuckInk(1f);

        floor.InsertInk(Green, 1f);

        // No step lies between the insert and this check, so the blink must set white inside the
        // InsertInk call and not wait for the next update.
        Assert.All(outlines, r => Assert.True(OutlineColor(r) == Color.White));
        world.Step();
        var halfway = OutlineColor(outlines[0]);
        Assert.True(halfway != Color.White && halfway != Green, $"fading, got {halfway}");
        // Red falls from 1 in white to 0 in Green, so it tells how far the fade has come after
        // 0.05 s.
        Assert.True(halfway.R > Green.R, "still closer to white than the resting colour");
        world.StepFrames(8); // 0.45 s in all
        Assert.All(outlines, r => Assert.True(OutlineColor(r) == Green));
    }

    [Fact]
    public void TheSetterKeepsTheRenderersItWasGiven()
    {
        var (_, floor, outlines) = Rig(Green);
        var list = new List<MeshRenderer>(outlines);
        var setter = floor.GetComponent<BorderColorSetter>()!;

        setter.SetMeshRenderers(list);
        list.Clear();

        // The caller's list is empty by now, so this passes only if the setter holds a copy of its
        // own.
        Assert.Equal(outlines, setter.MeshRenderers);
    }

    // A red ring (two outlines) round a blue centre, beside a bar in the colour that marks a floor meant to stay empty.
    private static readonly string[] Picture = ["rrrr.hh", "rbbr.hh", "rrrr.hh"];

    [Fact]
    public void EveryOutlineOfAStoredLevelGetsAStoppedEffectInItsFloorColour()
    {
        var world = new World(new FixedStepClock(0.05));
        var level = GeneratedLevels.Instantiate(world, GeneratedLevels.Template(Picture));
        world.StepFrames(2);

        foreach (var (floor, setter) in GeneratedLevels.Borders(level))
        {
            // Effects and renderers are paired by index, which the loop below relies on.
            Assert.Equal(setter.MeshRenderers.Count, setter.EdgeFinishEffects.Count);
            var expected = floor.IsOriginEmpty ? Color.White : floor.OriginPaintColor;
            for (int i = 0; i < setter.MeshRenderers.Count; i++)
            {
                var outline = setter.MeshRenderers[i];
                var effect = setter.EdgeFinishEffects[i]!;
                Assert.Same(outline.Transform, effect.Transform.Parent);
                // The effect uses the outline's own mesh, and the next check rules out that both
                // are merely null.
                Assert.Same(outline.GetComponent<MeshFilter>()!.Mesh, effect.EdgeMesh);
                Assert.NotNull(effect.EdgeMesh);
                Assert.False(effect.Particle!.IsAlive());
                // Key 1 of the colour gradient is the one tinted with the floor's colour, so it
                // shows whether the tint was applied.
                Assert.All(effect.ShapeTargets, s => Assert.True(s.ColorOverLifetime.ColorKeys[1].Color == expected));
            }
        }

        // These two checks make sure the picture really produced both special cases, an
        // empty-marked floor and one with two outlines. Without them the loop above could pass
        // with neither seen.
        Assert.Contains(GeneratedLevels.Borders(level), b => b.Floor.IsOriginEmpty);
        Assert.Contains(GeneratedLevels.Borders(level), b => b.Setter.MeshRenderers.Count == 2);
    }

    [Fact]
    public void TheCorrectColourPlaysEveryOutlinesEffectOfThatFloorOnly()
    {
        var world = new World(new FixedStepClock(0.05));
        var level = GeneratedLevels.Instantiate(world, GeneratedLevels.Template(Picture));
        world.Step();
        var borders = GeneratedLevels.Borders(level).ToList();
        // The red ring is picked out by its two outlines, the outer edge and the one round the
        // blue centre.
        var (square, squareSetter) = borders.First(b => b.Setter.MeshRenderers.Count == 2);

        square.SuckInk(1f);
        square.InsertInk(square.OriginPaintColor, 1f);
        world.StepFrames(2);

        // One comparison covers both sides: effects of the filled floor must be alive, and those
        // of the other floors must not be.
        foreach (var (floor, setter) in borders)
            Assert.All(setter.EdgeFinishEffects, e => Assert.Equal(floor == square, e!.Particle!.IsAlive()));
        Assert.All(squareSetter.EdgeFinishEffects, e => Assert.True(e!.ShapeTargets[0].ParticleCount > 0));

        // Once the run is over it waits for the next correct fill, and plays again on it.
        world.StepFrames(60);
        Assert.All(squareSetter.EdgeFinishEffects, e => Assert.False(e!.Particle!.IsAlive()));
        square.SuckInk(1f);
        square.InsertInk(square.OriginPaintColor, 1f);
        world.Step();
        Assert.All(squareSetter.EdgeFinishEffects, e => Assert.True(e!.Particle!.IsPlaying));
    }

    [Fact]
    public void TheEffectTemplateIsReadOnceForEveryOutlineOfEveryLevel()
    {
        using var device = new TestDevice();
        var template = GeneratedLevels.Template(Picture);
        var importer = new CountingTemplateImporter();
        var effects = new List<EdgeFinishEffect>();
        for (int run = 0; run < 2; run++)
        {
            // A world of its own each time (its own asset loader and cache), as after a restart of the scene.
            var world = new World(new FixedStepClock(0.05));
            // The counter has to be in place before the first Instantiate, because the effects
            // already exist when that call returns.
            AssetLoader.Of(world).AddImporter(importer);
            for (int copy = 0; copy < 3; copy++)
            {
                var level = GeneratedLevels.Instantiate(world, template);
                effects.AddRange(GeneratedLevels.Borders(level).SelectMany(b => b.Setter.EdgeFinishEffects).Select(e => e!));
            }

            world.Step();
        }

        // One read across two worlds means that the parsed template outlives the world, and the
        // asset cache, that first asked for it.
        Assert.Equal(1, importer.Reads);
        // Two worlds with three level copies each, and at least four outlines a copy: two for the
        // ring, one for the centre, one for the bar.
        Assert.True(effects.Count >= 24, $"{effects.Count} effects");
        // Only the template is shared; each outline must still get an effect object of its own.
        Assert.Equal(effects.Count, effects.Distinct().Count());
    }

    /// <summary>Reads template files as the shipped importer does, counting the reads of the effect template.</summary>
    private sealed class CountingTemplateImporter : IAssetImporter
    {
        public int Reads { get; private set; }

        public IReadOnlyList<string> Extensions { get; } = [".template.json"];

        /// <summary>
        /// Accepts a request for ObjectTemplate itself or for any type it can be assigned to, such
        /// as object.
        /// </summary>
        public bool CanImport(Type requested) => requested.IsAssignableFrom(typeof(ObjectTemplate));

        public object? Import(AssetImportContext context, Type requested)
        {
            // Other template files may pass through this importer as well, so only the effect's
            // path is counted.
            if (context.Path == EdgeFinishEffect.TemplatePath) Reads++;
            return ObjectTemplate.Parse(context.ReadAllText(), context.Path, context.Loader);
        }
    }
}
