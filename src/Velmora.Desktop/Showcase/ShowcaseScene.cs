/*
 * Assembles the showcase in one call to Build: camera, ground, tilted table with its floors,
 * pipette, confetti, top view, overlay and animator. The order matters towards the end. The top
 * view is captured once the outlines exist, its textures then go to the floors' material and the
 * overlay, and the animator comes last because it is handed the results of the earlier steps.
 * Materials are shared where possible, with per-floor colours set through parameter blocks.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// The backend's visual check: one scene that exercises every drawing path at once — a slanted table with
/// paint floors whose ink pools fill and drain, outline bands, a pipette with a squeezed bulb (blend shape),
/// a one-shot top-view capture blurred and turned into the floors' bevel.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The outlines' layer: the top view sees only them.</summary>
    public const int OutlineLayer = 8;

    /// <summary>
    /// Degrees. It is both the field's starting pitch and the base the animator adds the
    /// accelerometer tilt to, so the first frame does not jump.
    /// </summary>
    public const float FieldPitch = -10f;

    /// <summary>
    /// Half the side of the square seen from above. The top camera and the paint material's frame
    /// rectangle both use it and must agree, or the bevels would slide away from the outlines.
    /// </summary>
    public const float TopViewSize = 3.4f;

    public static readonly Color Background = new(0.96f, 0.88f, 0.8f);

    public static readonly Color TableColor = new(0.84f, 0.6f, 0.42f);

    public static readonly Color Blue = new(0.18f, 0.45f, 0.95f);

    public static readonly Color Red = new(0.93f, 0.22f, 0.3f);

    public static readonly Color Yellow = new(1f, 0.76f, 0.12f);

    public static readonly Color Green = new(0.2f, 0.74f, 0.46f);

    public static void Build(World world)
    {
        var root = world.CreateObject("Showcase");

        var cameraObject = world.CreateObject("Main Camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = Background;
        // The direction is target minus position, here (0, -9.7, 6.25), which LookRotation
        // normalises.
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0, 9.4f, -6.6f), LookRotation(new Vector3(0, -0.3f, -0.35f) - new Vector3(0, 9.4f, -6.6f)));

        // A template: Tinted copies it for each coloured part, so it is never tinted itself.
        var lit = new Material(ShaderNames.Lit) { Name = "Lit" };
        AddMesh(world, "Ground", root.Transform, ShowcaseMeshes.Slab(new Vector3(40, 0.2f, 40), 0.05f), new Vector3(0, -1.6f, 0), Tinted(lit, new Color(0.93f, 0.83f, 0.76f), 0.05f));

        var field = world.CreateObject("Field", root.Transform);
        field.Transform.LocalRotation = Euler.ToQuaternion(FieldPitch, 0, 0);
        // Lowering the slab by half its 0.36 thickness puts its top face at y = 0 in the field,
        // the level the floors and outlines are placed from.
        AddMesh(world, "Table", field.Transform, ShowcaseMeshes.Slab(new Vector3(5.3f, 0.36f, 6.7f), 0.12f), new Vector3(0, -0.18f, 0), Tinted(lit, TableColor, 0.3f));

        // One material serves the five floors; what differs between them is written to their
        // parameter blocks by the animator. That is why setting the texture once, after the
        // capture, reaches them all.
        var paint = new Material(ShaderNames.PaintFloor) { Name = "PaintShader2" };
        // Lowest corner, then size: -3.4, -3.4, 6.8, 6.8, the square that the top camera covers.
        paint.SetVector("_FrameDistanceFieldRect", new Vector4(-TopViewSize, -TopViewSize, 2 * TopViewSize, 2 * TopViewSize));
        var band = new Material(ShaderNames.Lit) { Name = "Outline" };
        band.SetFloat("_Glossiness", 0.55f);

        // The first entry also drives the gauge, so the order matters. The circle swings between
        // empty and full in about 7 seconds. The bar's fill climbs to 1.25 over 6.25 seconds and
        // is clamped at 1 by the animator, so it stays full for the last 1.25 seconds before
        // starting again. The hexagon's fill of 0 keeps it unpainted.
        var floors = new List<ShowcaseFloor>
        {
            Floor(world, field.Transform, paint, band, "Circle", ShowcaseMeshes.Circle(new(-1.2f, 1.6f), 0.85f, 48), new(-0.75f, 1.85f), Blue, Blue,
                t => 0.5f - 0.5f * MathF.Cos((float)t * 0.9f)),
            Floor(world, field.Transform, paint, band, "Square", ShowcaseMeshes.RoundedRect(new(1.2f, 1.6f), new(0.82f, 0.82f), 0.28f), new(1.2f, 1.6f), Red, Red,
                _ => 1f),
            Floor(world, field.Transform, paint, band, "Star", ShowcaseMeshes.Star(new(-1.15f, -0.75f), 1.05f, 0.5f, 5), new(-1.15f, 0.1f), Yellow, Yellow,
                _ => 0.8f),
            Floor(world, field.Transform, paint, band, "Hexagon", ShowcaseMeshes.Polygon(new(1.2f, -0.75f), 0.92f, 6, MathF.PI / 6), new(1.2f, -0.75f), Color.White, Color.Clear,
                _ => 0f),
            Floor(world, field.Transform, paint, band, "Bar", ShowcaseMeshes.RoundedRect(new(0, -2.5f), new(2.1f, 0.55f), 0.32f), new(-1.7f, -2.5f), Green, Green,
                t => MathEx.Repeat((float)t * 0.2f, 1.25f)),
        };

        var pipette = BuildPipette(world, field.Transform, lit);
        BuildBurst(world, field.Transform);

        // Held back until bound: the capturer needs its camera when it is created.
        var top = world.CreateObject("Top View Camera", root.Transform, suspended: true);
        var topCamera = top.AddComponent<Camera>();
        topCamera.Orthographic = true;
        topCamera.OrthographicSize = TopViewSize;
        topCamera.BackgroundColor = Color.Black;
        // A mask with one bit per layer: 1 << 8 lets through the outlines' layer and nothing else,
        // so the picture shows bands on black.
        topCamera.CullingMask = 1 << OutlineLayer;
        topCamera.Depth = -10;
        // Square, so that the view is as wide as it is high and fits the square frame rectangle
        // set on the paint material.
        topCamera.TargetTexture = new RenderTexture(512, 512, 16) { Name = "TopView" };
        top.Transform.SetPositionAndRotation(new Vector3(0, 6, 0), Euler.ToQuaternion(90, 0, 0));
        var topView = top.AddComponent<TopViewCapturer>();
        topView.Bind(topCamera, null, new Material(ShaderNames.DistanceFieldBlur), new Material(ShaderNames.DistanceToNormal));
        world.ResumeLifecycle(top);
        // Must run after the floors are built and before the two textures are used below. The
        // field is still at its resting pitch here, without any accelerometer tilt.
        topView.Capture();
        paint.SetTexture("_FrameDistanceFieldTex", topView.FilteredTexture);

        var ui = ShowcaseUi.Build(world, root.Transform, topCamera.TargetTexture, topView.BluredTexture!);

        var animator = root.AddComponent<ShowcaseAnimator>();
        animator.Gauge = ui.Gauge;
        animator.Badge = ui.Badge;
        animator.Praise = ui.PraiseLabel;
        animator.Floors = floors.ToArray();
        animator.Field = field.Transform;
        animator.FieldPitch = FieldPitch;
        animator.Pipette = pipette.Transform;
        // The bulb holds the pipette's one skinned renderer; the ink and glass use plain mesh
        // renderers, so the search cannot pick the wrong part.
        animator.Bulb = pipette.GetComponentInChildren<SkinnedMeshRenderer>();
    }

    private static ShowcaseFloor Floor(World world, Transform parent, Material paint, Material band, string name, Vector2[] outline, Vector2 inkEntry, Color border, Color ink, Func<double, float> fill)
    {
        // Raised by 0.004 so that the floor does not flicker against the table top at the same
        // height. The outline's position is part of the mesh, so the object stays at the field's
        // origin and inkEntry can use the field's x, z.
        var floor = AddMesh(world, "Floor_" + name, parent, ShowcaseMeshes.Floor(outline, name), new Vector3(0, 0.004f, 0), paint);
        var outlineRenderer = AddMesh(world, "Outline_" + name, parent, ShowcaseMeshes.Band(outline, 0.09f, 0.16f, name + " outline"), Vector3.Zero, band);
        outlineRenderer.SceneObject.Layer = OutlineLayer;
        var block = new ParameterBlock();
        // The border colour goes into the renderer's block, which leaves the shared band material
        // untouched. It is set once, unlike the ink, which the animator writes every frame.
        block.SetColor(ShaderParams.Color, border);
        outlineRenderer.SetPropertyBlock(block);
        return new ShowcaseFloor(floor, inkEntry, ink, fill);
    }

    private static SceneObject BuildPipette(World world, Transform parent, Material lit)
    {
        var pipette = world.CreateObject("Pipette", parent);
        // The animator keeps x and z but replaces y each frame with a wave around the same 0.55,
        // so a new height has to be changed there too.
        pipette.Transform.LocalPosition = new Vector3(-0.95f, 0.55f, 1.45f);
        pipette.Transform.LocalRotation = Euler.ToQuaternion(8, 0, -14);
        pipette.Transform.LocalScale = new Vector3(0.85f);

        // Points are radius, then height, from the bottom up as Lathe needs. The tip starts on the
        // axis and is closed; the top stays open at radius 0.12, where the bulb covers it.
        Vector2[] glass = [new(0, 0), new(0.035f, 0.01f), new(0.05f, 0.08f), new(0.075f, 0.62f), new(0.135f, 0.78f), new(0.14f, 1.62f), new(0.12f, 1.68f)];
        var glassMaterial = Tinted(lit, new Color(0.86f, 0.93f, 1f, 0.42f), 0.95f);
        glassMaterial.IsTransparent = true;
        // Stays inside the glass at matching heights, for example radius 0.055 against 0.075 at
        // 0.62. Both ends lie on the axis, so the ink is a closed body.
        Vector2[] ink = [new(0, 0.03f), new(0.03f, 0.04f), new(0.055f, 0.62f), new(0.11f, 0.78f), new(0.115f, 1.0f), new(0, 1.02f)];
        AddMesh(world, "Ink", pipette.Transform, ShowcaseMeshes.Lathe(ink, 24, "Pipette ink"), Vector3.Zero, Tinted(lit, Blue, 0.6f));
        AddMesh(world, "Glass", pipette.Transform, ShowcaseMeshes.Lathe(glass, 32, "Pipette glass"), Vector3.Zero, glassMaterial);

        // Starts at 1.6, below the glass's rim at 1.68, so the two overlap without a gap.
        Vector2[] bulbProfile = [new(0.125f, 1.6f), new(0.16f, 1.7f), new(0.21f, 1.86f), new(0.225f, 2.05f), new(0.19f, 2.26f), new(0.1f, 2.38f), new(0, 2.42f)];
        var bulbMesh = ShowcaseMeshes.Lathe(bulbProfile, 32, "Pipette bulb");
        // Pinches around the widest part: the 0.225 radius at height 2.05 shrinks to about 0.156
        // at full weight. The lower edge at 1.6 is almost two reaches away and hardly moves, so
        // the bulb stays seated on the glass.
        ShowcaseMeshes.AddSqueeze(bulbMesh, 2.02f, 0.22f, 0.32f);
        var bulb = world.CreateObject("Bulb", pipette.Transform);
        var skinned = bulb.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = bulbMesh;
        skinned.SharedMaterial = Tinted(lit, new Color(0.95f, 0.32f, 0.28f), 0.7f);
        return pipette;
    }

    /// <summary>A confetti burst over the full red floor, again and again, like a floor finished in its colour.</summary>
    private static void BuildBurst(World world, Transform parent)
    {
        var obj = world.CreateObject("Burst", parent);
        // The centre of the square red floor, raised by 0.25.
        obj.Transform.LocalPosition = new Vector3(1.2f, 0.25f, 1.6f);
        var system = obj.AddComponent<ParticleSystem>();
        system.Duration = 1.8f;
        system.Looping = true;
        system.RandomSeed = 7;
        // Turned off so that the fixed seed above applies and the confetti is repeatable.
        system.UseAutoRandomSeed = false;
        system.StartLifetime = new RandomRange(0.8f, 1.3f);
        system.StartSpeed = new RandomRange(2.2f, 4f);
        system.StartSize = new RandomRange(0.09f, 0.18f);
        system.StartColor = new ColorRange(Yellow, new Color(1f, 0.45f, 0.7f));
        system.GravityModifier = new RandomRange(0.45f);
        system.RateOverTime = new RandomRange(0);
        // With the steady rate at zero, these 36 particles are the whole emission. They start 0.1
        // seconds into the 1.8 second loop and live at most 1.3, so they are gone before the next
        // burst.
        system.Bursts = [new ParticleBurst(0.1f, new RandomRange(36))];
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 35f;
        system.Shape.Radius = 0.25f;
        // A cone opens along +z, and -90° about x turns that to point up from the field.
        system.Shape.Rotation = new Vector3(-90, 0, 0);
        system.ColorOverLifetimeEnabled = true;
        // White keys leave the start colour as it is. Alpha holds until 70% of a particle's life
        // and then fades to nothing.
        system.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.7f), new GradientAlphaKey(0, 1)]);
        var renderer = obj.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(ShaderNames.Particle) { IsTransparent = true };
    }

    private static Material Tinted(Material source, Color color, float gloss)
    {
        // Works on a copy, so the source and the parts tinted from it earlier keep their own
        // colour and gloss.
        var m = new Material(source) { Name = source.Name };
        m.Color = color;
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static MeshRenderer AddMesh(World world, string name, Transform parent, Mesh mesh, Vector3 position, Material material)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>The rotation whose forward (+z) runs along <paramref name="forward"/> with +y kept up.</summary>
    internal static Quaternion LookRotation(Vector3 forward)
    {
        var z = Vector3.Normalize(forward);
        // A forward along the y axis makes this cross product zero and the result NaN, so a
        // straight-down view, like the top camera's, has to be given as Euler angles.
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the rows are the images of the x, y and z
        // axes. A forward of (1,0,0) gives x = (0,0,-1) and y = (0,1,0).
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
