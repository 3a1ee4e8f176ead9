/*
 * Follows the finish effect from its template file to living particles. Outline builds a world
 * with a level root and one outline object carrying a real outline mesh; EdgeFinishEffect.Create
 * then hangs an effect below that object and fits it to the mesh. SetColor tints it and Play
 * starts one run, which moves on as the world is stepped in 0.05 s steps. Tests that need other
 * asset folders work in temporary ones and delete them in a finally block.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Effects;

public class EdgeFinishEffectTests
{
    private static readonly Color Green = new(0.1f, 0.7f, 0.35f, 1f);

    /// <summary>
    /// The two groups use the mesh differently: shape targets emit sparks from it, while renderer
    /// mesh targets draw it as the particle itself. Both are tinted, so colour checks run over the
    /// two together.
    /// </summary>
    private static IEnumerable<ParticleSystem> Targets(EdgeFinishEffect e) => e.ShapeTargets.Concat(e.RendererMeshTargets);

    /// <summary>An outline band of a 4 × 4 square as the level maker builds it, on its own object under a level root.</summary>
    private static (World World, Transform Outline, Mesh Mesh) Outline(Vector3 levelScale = default, float yaw = 0f)
    {
        var world = new World(new FixedStepClock(0.05));
        var level = world.CreateObject("GeneratedLevel");
        // An omitted scale arrives as the zero vector, the only default a Vector3 parameter can
        // have, so zero is read as "not given" and becomes 1.
        level.Transform.LocalScale = levelScale == default ? Vector3.One : levelScale;
        var outline = world.CreateObject("Outline_0_0", level.Transform);
        outline.Transform.LocalPosition = new Vector3(0.5f, 0.002f, -0.25f);
        outline.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Vector2[] square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
        LevelMaker.MakeOutlineMesh(vertices, normals, indices, square.ToList(), 0.3f, 0.3f, 0.5f, new Vector3(-1f, 0f, -1f));
        var mesh = new Mesh("outline");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(indices);
        outline.AddComponent<MeshFilter>().Mesh = mesh;
        outline.AddComponent<MeshRenderer>();
        return (world, outline.Transform, mesh);
    }

    [Fact]
    public void ShippedTemplateHasItsPartsAndGradientsOfAtLeastTwoKeys()
    {
        var template = new AssetLoader().Load<ObjectTemplate>(EdgeFinishEffect.TemplatePath);
        Assert.NotNull(template);
        var world = new World();

        var effect = template!.Instantiate<EdgeFinishEffect>(world);
        // Stepped without a call to Play, so that the last check can show that the effect does not
        // start by itself.
        world.StepFrames(3);

        Assert.NotNull(effect.Root);
        Assert.NotNull(effect.Particle);
        Assert.NotEmpty(effect.ShapeTargets);
        Assert.NotEmpty(effect.RendererMeshTargets);
        Assert.All(Targets(effect), s =>
        {
            Assert.True(s.ColorOverLifetimeEnabled, s.SceneObject.Name);
            // SetColor writes to the key at index 1, so a gradient with fewer than two keys would
            // have nothing there to tint.
            Assert.True(s.ColorOverLifetime.ColorKeyCount >= 2, s.SceneObject.Name);
            Assert.NotNull(s.GetComponent<ParticleSystemRenderer>()!.SharedMaterial);
        });
        Assert.All(effect.RendererMeshTargets, s => Assert.Equal(ParticleRenderMode.Mesh, s.GetComponent<ParticleSystemRenderer>()!.RenderMode));
        // Nothing plays until a floor is finished.
        Assert.False(effect.Particle!.IsAlive());
    }

    [Fact]
    public void ShippedTemplateIsWhatItsGeneratorWrites()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-effect-template").FullName;
        try
        {
            var shipped = AssetLoader.DefaultRoot;
            // The two material files are put into the temporary folder before Write runs there, so
            // the generator works beside its materials and the shipped assets stay untouched.
            Directory.CreateDirectory(Path.Combine(folder, "Materials"));
            foreach (var material in new[] { FinishEdgeEffectTemplate.SparkMaterialPath, FinishEdgeEffectTemplate.GlowMaterialPath })
                File.Copy(Path.Combine(shipped, material + ".material.json"), Path.Combine(folder, material + ".material.json"));

            var written = FinishEdgeEffectTemplate.Write(folder);

            var expected = File.ReadAllText(Path.Combine(shipped, EdgeFinishEffect.TemplatePath + FinishEdgeEffectTemplate.TemplateFileExtension));
            // The texts are compared exactly, so even a change in number format or spacing in the
            // generator makes the shipped template count as stale.
            Assert.True(expected == File.ReadAllText(written), "assets/Effect/FinishEdgeEffect.template.json is stale: run `velmora make-effects`");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 30f)]
    public void CreateFitsEveryTargetToTheOutline(float levelScale, float yaw)
    {
        var (_, outline, mesh) = Outline(new Vector3(levelScale), yaw);

        var effect = EdgeFinishEffect.Create(outline, mesh)!;

        Assert.Same(outline, effect.Transform.Parent);
        // Root has to match the outline in world position and in overall scale, including the
        // scale that comes from the level above it.
        Assert.True(MathEx.Approximately(outline.Position, effect.Root!.Position));
        Assert.True(MathEx.Approximately(outline.LossyScale, effect.Root.LossyScale), $"{effect.Root.LossyScale}");
        Assert.All(effect.ShapeTargets, s =>
        {
            Assert.Same(mesh, s.Shape.Mesh);
            // The shape's rotation is given in degrees, so the yaw appears unchanged.
            Assert.True(MathEx.Approximately(new Vector3(0f, yaw, 0f), s.Shape.Rotation));
        });
        Assert.All(effect.RendererMeshTargets, s =>
        {
            var renderer = s.GetComponent<ParticleSystemRenderer>()!;
            Assert.Equal(ParticleRenderMode.Mesh, renderer.RenderMode);
            Assert.Same(mesh, renderer.Mesh);
            Assert.True(s.StartRotation3D);
            // The particle start rotation is in radians, and 0.017453292 is π/180: a yaw of 30
            // gives about 0.5236. Equal Min and Max mean a fixed angle, since any spread would
            // turn the copy away from its outline.
            Assert.Equal(yaw * 0.017453292f, s.StartRotationY.Min, 6);
            Assert.Equal(yaw * 0.017453292f, s.StartRotationY.Max, 6);
            Assert.True(s.StartSize3D);
            // The drawn copy takes its size per axis from Root's local scale. This too is a fixed
            // value and not a random range.
            Assert.Equal(effect.Root.LocalScale, new Vector3(s.StartSizeX.Min, s.StartSizeY.Min, s.StartSizeZ.Min));
        });
        Assert.False(effect.Particle!.IsPlaying);
    }

    [Fact]
    public void SetColorReplacesOnlyTheTintedKeysAndKeepsTimesAndAlphas()
    {
        var (_, outline, mesh) = Outline();
        var effect = EdgeFinishEffect.Create(outline, mesh)!;
        // The gradients are read before SetColor, as the baseline for what must stay the same.
        var before = Targets(effect).ToDictionary(s => s, s => s.ColorOverLifetime);

        effect.SetColor(Green);

        foreach (var (system, old) in before)
        {
            var now = system.ColorOverLifetime;
            bool outlineCopy = effect.RendererMeshTargets.Contains(system);
            var oldKeys = old.ColorKeys;
            var keys = now.ColorKeys;
            Assert.Equal(oldKeys.Select(k => k.Time), keys.Select(k => k.Time));
            Assert.Equal(old.AlphaKeys, now.AlphaKeys);
            for (int i = 0; i < keys.Length; i++)
            {
                // Sparks keep the template's colour at key 0 and reach the floor's colour at key
                // 1. Outline copies are tinted at both, so they show the floor's colour from
                // birth.
                bool tinted = i == 1 || (i == 0 && outlineCopy);
                Assert.True(keys[i].Color == (tinted ? Green : oldKeys[i].Color), $"{system.SceneObject.Name} key {i}: {keys[i].Color}");
            }
        }
    }

    [Fact]
    public void PlayedEffectSparklesAlongTheOutlineRisingInTheFloorColour()
    {
        var (world, outline, mesh) = Outline();
        var effect = EdgeFinishEffect.Create(outline, mesh)!;
        effect.SetColor(Green);
        // The centre is moved into world space but the size is taken as it is, which holds only
        // because this outline has scale 1 and no yaw.
        var band = new Bounds(outline.TransformPoint(mesh.Bounds.Center), mesh.Bounds.Size);

        effect.Play();
        world.StepFrames(12); // 0.6 s

        var sparks = effect.ShapeTargets.SelectMany(s => s.Particles.ToArray()).ToList();
        Assert.True(sparks.Count > 20, $"{sparks.Count} sparks");
        // Born on the band and drifting up: all within a short reach of it, and on the whole above where they started.
        Assert.All(sparks, p =>
        {
            Assert.InRange(p.Position.X, band.Min.X - 0.5f, band.Max.X + 0.5f);
            Assert.InRange(p.Position.Z, band.Min.Z - 0.5f, band.Max.Z + 0.5f);
            Assert.InRange(p.Position.Y, band.Min.Y - 0.1f, band.Max.Y + 1.5f);
        });
        Assert.True(sparks.Average(p => p.Position.Y) > band.Center.Y, "sparks rise");
        // Past their tint key the sparks are the floor's colour.
        float tinted = effect.ShapeTargets[0].ColorOverLifetime.ColorKeys[1].Time;
        // Younger sparks are still blending from the first key to the tinted one, so only those
        // past its time are compared.
        var late = effect.ShapeTargets[0].Particles.ToArray().Where(p => p.NormalizedAge > tinted).ToList();
        Assert.NotEmpty(late);
        // Alpha is left out because it follows keys of its own, which SetColor does not touch.
        Assert.All(late, p => Assert.True(MathEx.Approximately(new Vector3(p.Color.R, p.Color.G, p.Color.B), new Vector3(Green.R, Green.G, Green.B)), $"{p.Color}"));
        // The outline copy stands where the outline is and is drawn as it.
        var copy = effect.RendererMeshTargets[0];
        // The copy is one single particle wearing the whole outline mesh, and it rises above the
        // outline just as the sparks do.
        Assert.Equal(1, copy.ParticleCount);
        Assert.True(copy.Particles[0].Position.Y > outline.Position.Y);

        // 40 more steps bring the time since Play to 2.6 s, by which the run must have ended.
        world.StepFrames(40);
        Assert.False(effect.Particle!.IsAlive(), "one run, no loop");
    }

    [Fact]
    public void AnEffectFittedToNoMeshStaysStill()
    {
        var (world, outline, _) = Outline();
        // A null mesh is accepted and still gives an effect, but Play then starts nothing.
        var effect = EdgeFinishEffect.Create(outline, null)!;

        effect.Play();
        world.StepFrames(5);

        Assert.False(effect.Particle!.IsAlive());
    }

    [Fact]
    public void AMissingTemplateIsReportedOnceAndGivesNoEffect()
    {
        using var device = new TestDevice();
        var empty = Directory.CreateTempSubdirectory("velmora-no-assets").FullName;
        try
        {
            var (world, outline, mesh) = Outline();
            // The loader points at an empty folder and is attached before the first Create, so the
            // template lookup in this world has to fail.
            new AssetLoader(empty).AttachTo(world);

            Assert.Null(EdgeFinishEffect.Create(outline, mesh));
            // The second call must fail as quietly as it can: null again, but no further log line,
            // as the Single check shows. With an effect tried per outline, a missing file would
            // otherwise flood the log.
            Assert.Null(EdgeFinishEffect.Create(outline, mesh));

            Assert.Single(device.Log.Lines, l => l.Message.Contains(EdgeFinishEffect.TemplatePath));
            // A failed Create must leave no half-built object under the outline.
            Assert.Empty(outline.Children);

            // A world reading the shipped assets on the same machine still gets its sparkles.
            var (_, shippedOutline, shippedMesh) = Outline();
            // This call comes after the failure and on the same device, so a remembered failure
            // must not be applied to a world that reads other assets.
            Assert.NotNull(EdgeFinishEffect.Create(shippedOutline, shippedMesh));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
