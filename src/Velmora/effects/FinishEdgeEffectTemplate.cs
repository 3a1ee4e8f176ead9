using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Builds the outline finish effect that ships as "Effect/FinishEdgeEffect": a copy of the outline that lifts
/// off and fades, bright sparks that rise from the band and turn into the floor's colour, and a few soft motes
/// of that colour. Everything is fitted to the outline at run time by <see cref="EdgeFinishEffect"/>, which also
/// tints the gradients' second keys (and the copy's first) with the floor's colour.
/// </summary>
public static class FinishEdgeEffectTemplate
{
    public const string SparkMaterialPath = "Materials/Spark";

    public const string GlowMaterialPath = "Materials/EdgeGlow";

    public const string TemplateFileExtension = ".template.json";

    /// <summary>Writes the template file under <paramref name="assetsFolder"/>; the two materials must already be there.</summary>
    public static string Write(string assetsFolder)
    {
        var assets = new AssetLoader(assetsFolder);
        var spark = assets.Load<Material>(SparkMaterialPath) ?? throw new FileNotFoundException($"{SparkMaterialPath} is missing under {assetsFolder}");
        var glow = assets.Load<Material>(GlowMaterialPath) ?? throw new FileNotFoundException($"{GlowMaterialPath} is missing under {assetsFolder}");
        var world = new World();
        var root = Build(world, spark, glow);
        return assets.SaveTemplate(root, EdgeFinishEffect.TemplatePath);
    }

    /// <summary>The effect hierarchy, suspended (nothing plays while it is captured).</summary>
    public static SceneObject Build(World world, Material spark, Material glow)
    {
        var top = world.CreateObject("FinishEdgeEffect", suspended: true);
        var root = world.CreateObject("Root", top.Transform);

        // The outline itself, lifting off: one copy per play, drawn as the outline mesh.
        var lift = root.AddComponent<ParticleSystem>();
        Once(lift, duration: 0.6f);
        lift.StartLifetime = 0.6f;
        lift.StartSpeed = 0f;
        lift.GravityModifier = -0.1f;
        lift.RateOverTime = 0f;
        lift.Bursts = [new ParticleBurst(0f, 1f)];
        lift.ShapeEnabled = false;
        lift.MaxParticles = 4;
        lift.ColorOverLifetimeEnabled = true;
        lift.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(0.75f, 0f), new GradientAlphaKey(0.35f, 0.4f), new GradientAlphaKey(0f, 1f)]);
        root.AddComponent<ParticleSystemRenderer>().RenderMode = ParticleRenderMode.Mesh;
        root.AddComponent<RendererMaterial>().Material = glow;

        // Sparks leave the band white and take on the floor's colour as they rise.
        var sparks = Emitter(world, root.Transform, "Sparks", spark);
        Once(sparks, duration: 0.5f);
        sparks.StartLifetime = new RandomRange(0.6f, 1.2f);
        sparks.StartSpeed = new RandomRange(0.25f, 0.7f);
        sparks.StartSize = new RandomRange(0.07f, 0.15f);
        sparks.GravityModifier = new RandomRange(-0.25f, -0.12f);
        sparks.RateOverTime = 150f;
        sparks.Bursts = [new ParticleBurst(0f, new RandomRange(30f, 40f))];
        sparks.MaxParticles = 320;
        sparks.Shape.RandomizeDirection = 0.3f;
        sparks.ColorOverLifetimeEnabled = true;
        sparks.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 0.55f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.55f), new GradientAlphaKey(0f, 1f)]);
        sparks.SizeOverLifetimeEnabled = true;
        sparks.SizeOverLifetime = new RandomRange(1f, 0.35f);

        // Soft motes of the floor's colour, fewer and slower, that fade in and out around the sparks.
        var motes = Emitter(world, root.Transform, "Motes", spark);
        Once(motes, duration: 0.35f);
        motes.StartLifetime = new RandomRange(0.7f, 1.2f);
        motes.StartSpeed = new RandomRange(0.02f, 0.15f);
        motes.StartSize = new RandomRange(0.18f, 0.34f);
        motes.GravityModifier = new RandomRange(-0.09f, -0.04f);
        motes.RateOverTime = 50f;
        motes.MaxParticles = 80;
        motes.Shape.RandomizeDirection = 0.6f;
        motes.ColorOverLifetimeEnabled = true;
        motes.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 0.2f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.7f, 0.2f), new GradientAlphaKey(0f, 1f)]);

        top.AddComponent<EdgeFinishEffect>().SetTargets(root.Transform, lift, [sparks, motes], [lift]);
        return top;
    }

    private static ParticleSystem Emitter(World world, Transform parent, string name, Material material)
    {
        var obj = world.CreateObject(name, parent);
        var system = obj.AddComponent<ParticleSystem>();
        system.Shape.Type = ParticleShapeType.Mesh;
        system.Shape.MeshEmitMode = MeshEmitMode.Triangle;
        obj.AddComponent<ParticleSystemRenderer>();
        obj.AddComponent<RendererMaterial>().Material = material;
        return system;
    }

    // A single run when the floor fills: nothing plays by itself, nothing loops.
    private static void Once(ParticleSystem system, float duration)
    {
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = duration;
        system.SimulationSpace = ParticleSimulationSpace.Local;
    }
}
