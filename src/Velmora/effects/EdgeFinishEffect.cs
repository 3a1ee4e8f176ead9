using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// The sparkle that runs along one outline when its floor is filled with the right ink: an instance of the
/// packaged effect template, fitted onto the outline's mesh and tinted with the floor's colour. The border
/// colour setter makes one per outline and plays it on each blink. Stopped until played.
/// </summary>
[StoredType("EdgeFinishEffect")]
public sealed class EdgeFinishEffect : Behaviour
{
    public const string TemplatePath = "Effect/FinishEdgeEffect";

    [Stored] private Transform? _root;
    [Stored] private ParticleSystem? _particle;
    [Stored] private ParticleSystem[] _shapeTargets = Array.Empty<ParticleSystem>();
    [Stored] private ParticleSystem[] _rendererMeshTargets = Array.Empty<ParticleSystem>();

    private Mesh? edgeMesh;

    /// <summary>Systems that emit from the outline's surface.</summary>
    public IReadOnlyList<ParticleSystem> ShapeTargets => _shapeTargets;

    /// <summary>Systems whose particles are copies of the outline itself.</summary>
    public IReadOnlyList<ParticleSystem> RendererMeshTargets => _rendererMeshTargets;

    public ParticleSystem? Particle => _particle;

    public Transform? Root => _root;

    /// <summary>The outline mesh this instance is fitted to.</summary>
    public Mesh? EdgeMesh => edgeMesh;

    /// <summary>
    /// The effect template, read once per device and assets folder (the first time any outline needs it) and
    /// shared by every instance after that; a missing template is remembered too, so it is reported once, not
    /// per outline.
    /// </summary>
    public static ObjectTemplate? LoadTemplate(World world)
    {
        var loader = AssetLoader.Of(world);
        var slot = Device.Current.GetOrAdd(static _ => new TemplateSlot());
        lock (slot)
        {
            if (slot.ByFolder.TryGetValue(loader.Root, out var known)) return known;
            var template = loader.Load<ObjectTemplate>(TemplatePath);
            if (template == null)
            {
                Log.Error($"EdgeFinishEffect: the effect template \"{TemplatePath}\" is missing from {loader.Root}; outlines finish without sparkles");
            }
            else if (!template.RootHas<EdgeFinishEffect>())
            {
                Log.Error($"EdgeFinishEffect: the effect template \"{TemplatePath}\" has no EdgeFinishEffect at its root");
                template = null;
            }

            slot.ByFolder[loader.Root] = template;
            return template;
        }
    }

    /// <summary>A new, stopped effect under <paramref name="parent"/> fitted to <paramref name="mesh"/>; none without the template.</summary>
    public static EdgeFinishEffect? Create(Transform parent, Mesh? mesh)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var template = LoadTemplate(parent.World);
        if (template == null) return null;
        var effect = template.Instantiate<EdgeFinishEffect>(parent);
        effect.Initialize(parent, mesh);
        return effect;
    }

    /// <summary>Wires the template's parts; used when the effect template is built.</summary>
    public void SetTargets(Transform root, ParticleSystem particle, IReadOnlyList<ParticleSystem> shapeTargets, IReadOnlyList<ParticleSystem> rendererMeshTargets)
    {
        _root = root;
        _particle = particle;
        _shapeTargets = shapeTargets.ToArray();
        _rendererMeshTargets = rendererMeshTargets.ToArray();
    }

    protected override void OnCreate() => _particle?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);

    /// <summary>Places the effect on the outline <paramref name="edge"/> and hands its mesh to every target system.</summary>
    public void Initialize(Transform edge, Mesh? mesh)
    {
        ArgumentNullException.ThrowIfNull(edge);
        edgeMesh = mesh;
        if (_root != null)
        {
            // Whatever scale the template itself carries, the part fitted to the outline ends up at the outline's size.
            var own = Transform.LossyScale;
            var world = edge.LossyScale;
            _root.LocalScale = new Vector3(Ratio(world.X, own.X), Ratio(world.Y, own.Y), Ratio(world.Z, own.Z));
            _root.Position = edge.Position;
        }

        float yaw = edge.LocalEulerAngles.Y;
        foreach (var system in _shapeTargets)
        {
            if (system == null) continue;
            system.Shape.Mesh = mesh;
            system.Shape.Rotation = new Vector3(0f, yaw, 0f);
        }

        var size = _root?.LocalScale ?? Vector3.One;
        foreach (var system in _rendererMeshTargets)
        {
            if (system == null) continue;
            if (system.GetComponent<ParticleSystemRenderer>() is { } renderer)
            {
                renderer.RenderMode = ParticleRenderMode.Mesh;
                renderer.Mesh = mesh;
            }

            system.StartRotation3D = true;
            system.StartRotationY = yaw * MathEx.Deg2Rad;
            system.StartSize3D = true;
            system.StartSizeX = size.X;
            system.StartSizeY = size.Y;
            system.StartSizeZ = size.Z;
        }
    }

    /// <summary>
    /// Tints the sparkles: they end in <paramref name="color"/> (colour key 1), the outline copies are that
    /// colour throughout (keys 0 and 1). Key times and alphas stay as authored.
    /// </summary>
    public void SetColor(Color color)
    {
        foreach (var system in _shapeTargets) Recolor(system, color, fromStart: false);
        foreach (var system in _rendererMeshTargets) Recolor(system, color, fromStart: true);
    }

    /// <summary>Plays the whole effect once; an effect fitted to no mesh has nothing to run along and stays still.</summary>
    public void Play()
    {
        if (edgeMesh == null || _particle == null) return;
        _particle.Play();
    }

    private static void Recolor(ParticleSystem? system, Color color, bool fromStart)
    {
        if (system == null) return;
        var gradient = system.ColorOverLifetime;
        if (gradient.ColorKeyCount < 2)
        {
            Log.Warning($"EdgeFinishEffect: \"{system.SceneObject.Name}\" needs at least two colour keys over its lifetime to take the floor's colour");
            return;
        }

        if (fromStart) gradient.SetColorKey(0, color);
        gradient.SetColorKey(1, color);
        system.ColorOverLifetime = gradient;
    }

    private static float Ratio(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    // Keyed by folder so a tool or test reading assets from elsewhere never decides what the game's folder holds.
    private sealed class TemplateSlot
    {
        public readonly Dictionary<string, ObjectTemplate?> ByFolder = new(StringComparer.Ordinal);
    }
}
