/*
 * Checks how particles reach the screen: when they are drawn, where billboard corners and mesh
 * matrices put them, and how far the renderer's bounds reach. The first test runs a whole frame,
 * with RecordingBackend set as the world's render backend so that one World.Step both simulates
 * and draws. The other tests ask the renderer for its geometry directly, with hand-made particles
 * or right after Emit, and so need no frame. Each test builds its own World, so no state passes
 * between them.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Particles;

public class ParticleSystemRendererTests
{
    /// <summary>Keeps, per rendered camera, the renderers in draw order and how many particles each drew.</summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(Renderer Renderer, int Particles)> Drawn = new();

        /// <summary>
        /// Clearing here means Drawn holds the latest frame alone, however often the world is
        /// stepped.
        /// </summary>
        public void BeginFrame(World world) => Drawn.Clear();

        public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers)
        {
            // The value -1 marks a renderer that draws no particles by nature, which keeps it
            // apart from a particle renderer with none alive, recorded as 0.
            foreach (var r in renderers) Drawn.Add((r, r is ParticleSystemRenderer p ? p.Particles.Length : -1));
        }

        public void EndFrame(World world) { }

        public void Blit(Texture source, RenderTexture destination, Material? material) { }

        public bool SupportsFormat(TextureFormat format) => true;
    }

    [Fact]
    public void Camera_sees_the_live_particles_after_opaque_geometry()
    {
        var world = new World();
        Screen.Of(world).SetSize(320, 240);
        world.CreateObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var fx = world.CreateObject("fx");
        var ps = fx.AddComponent<ParticleSystem>();
        // Clearing any run already under way means the five particles expected below can come from
        // the burst alone.
        ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        ps.RateOverTime = 0;
        ps.Bursts = [new ParticleBurst(0, 5)];
        var renderer = fx.AddComponent<ParticleSystemRenderer>();
        // The floor is created after the particle renderer, so drawing in order of creation would
        // fail the assertion.
        var floor = world.CreateObject("floor");
        floor.AddComponent<MeshFilter>().Mesh = new Mesh();
        var opaque = floor.AddComponent<MeshRenderer>();

        var backend = new RecordingBackend();
        RenderWorld.Of(world).Backend = backend;
        ps.Play();
        world.Step(0.1);
        // Transparent by default, so drawn after the opaque floor.
        Assert.Equal([(opaque, -1), (renderer, 5)], backend.Drawn);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    public void Billboards_face_the_camera_at_their_size(float roll)
    {
        var world = new World();
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 8, -6);
        cam.Transform.EulerAngles = new Vector3(50, 20, 0);
        var p = new Particle { Position = new Vector3(1, 2, 3), Size = new Vector3(2, 0.5f, 1), Rotation = new Vector3(0, 0, roll) };
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corners run lower left, lower right, upper right: 0 to 1 spans Size.X = 2, 1 to 2 spans
        // Size.Y = 0.5, and 0 and 2 end a diagonal through the particle's position.
        ParticleSystemRenderer.GetBillboardCorners(p, cam, corners);

        var forward = cam.Transform.Forward;
        foreach (var c in corners) Assert.Equal(0f, Vector3.Dot(c - p.Position, forward), 4);
        Assert.Equal(2f, Vector3.Distance(corners[0], corners[1]), 4);
        Assert.Equal(0.5f, Vector3.Distance(corners[1], corners[2]), 4);
        Assert.True(MathEx.Approximately(p.Position, (corners[0] + corners[2]) / 2));

        // Seen on screen: lower-right corner below the upper-right; a positive roll turns the quad clockwise.
        Screen.Of(world).SetSize(800, 600);
        // The corners share one depth, as checked above, so perspective scales them alike and the
        // lower edge keeps its angle: a roll of 0.7 must read as -0.7 with screen y pointing up.
        var lr = cam.WorldToScreenPoint(corners[1]);
        var ll = cam.WorldToScreenPoint(corners[0]);
        float angle = MathF.Atan2(lr.Y - ll.Y, lr.X - ll.X);
        Assert.Equal(-roll, angle, 2);
    }

    [Fact]
    public void Mesh_particles_are_scaled_turned_and_placed_per_particle()
    {
        var world = new World();
        var fx = world.CreateObject("fx");
        fx.Transform.EulerAngles = new Vector3(0, 90, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        var renderer = fx.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleRenderMode.Mesh;
        renderer.Mesh = new Mesh();
        renderer.Mesh.SetVertices([new(1, 0, 0), new(0, 1, 0)]);

        var p = new Particle { Position = new Vector3(5, 0, 0), Size = new Vector3(2, 3, 4), Rotation = new Vector3(0, 90 * MathEx.Deg2Rad, 0) };
        // Scale comes first, then the turn, then the move: (1, 0, 0) grows to (2, 0, 0), 180° of
        // yaw makes it (-2, 0, 0), and the position brings it to (3, 0, 0). The position itself is
        // not turned by the system.
        var m = renderer.GetParticleMatrix(p);
        // Local simulation: the particle's own yaw of 90° adds to the system's, turning +x into −x.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), Vector3.Transform(new Vector3(1, 0, 0), m)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(5, 3, 0), Vector3.Transform(new Vector3(0, 1, 0), m)) < 1e-4f);

        ps.SimulationSpace = ParticleSimulationSpace.World;
        // With world simulation the system's yaw drops out and the particle's own 90° remains, so
        // (2, 0, 0) turns to (0, 0, -2) before the move.
        m = renderer.GetParticleMatrix(p);
        Assert.True(Vector3.Distance(new Vector3(5, 0, -2), Vector3.Transform(new Vector3(1, 0, 0), m)) < 1e-4f);
    }

    [Fact]
    public void Bounds_cover_the_particles_and_mesh_particles_their_reach()
    {
        var world = new World();
        var fx = world.CreateObject("fx");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 3;
        ps.StartSize = 0.5f;
        var renderer = fx.AddComponent<ParticleSystemRenderer>();
        ps.Emit(50);
        var b = renderer.Bounds;
        foreach (var p in ps.Particles) Assert.True(b.Contains(p.Position + new Vector3(0.25f, 0, 0)));
        // The upper limit is the sphere's radius of 3 plus half the size of 0.5.
        Assert.InRange(b.Extents.X, 0.25f, 3.25f);

        renderer.RenderMode = ParticleRenderMode.Mesh;
        renderer.Mesh = new Mesh();
        renderer.Mesh.SetVertices([new(4, 0, 0)]);
        // The vertex 4 units out, at size 0.5, reaches 2 units from its particle, and the box must
        // grow by at least that over the billboard box.
        Assert.True(renderer.Bounds.Extents.X >= b.Extents.X + 2f - 1e-4f);
    }
}
