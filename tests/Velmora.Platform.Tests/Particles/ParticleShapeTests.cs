/*
 * Checks where particles are born and which way they fly for each tested emitter shape. The Emit
 * helper builds a system, lets the test set up the shape and then the system, emits a burst and
 * returns the particles without stepping the world, so positions and velocities are those at
 * birth. Start speed is 1, which makes each velocity a unit direction. Mesh tests use two
 * triangles far apart in X, so a position alone tells which triangle it came from.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Particles;

public class ParticleShapeTests
{
    /// <summary>
    /// Clears the system first, so the result holds only the requested burst. The fixed seed makes
    /// the statistical checks below repeatable; the seed and start values are set before the
    /// callbacks, so a test can override them.
    /// </summary>
    private static Particle[] Emit(Action<ParticleShape> shape, int count = 200, Action<ParticleSystem>? system = null)
    {
        var world = new World();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 11;
        ps.StartSpeed = 1f;
        ps.StartSize = 0f;
        shape(ps.Shape);
        system?.Invoke(ps);
        ps.Emit(count);
        return ps.Particles.ToArray();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Sphere_emits_outwards_from_inside_or_from_its_shell(float thickness)
    {
        var particles = Emit(s =>
        {
            s.Type = ParticleShapeType.Sphere;
            s.Radius = 2f;
            s.RadiusThickness = thickness;
        });
        foreach (var p in particles)
        {
            float r = p.Position.Length();
            // Thickness 0 keeps points on the surface at radius 2, while thickness 1 allows any
            // distance from the centre.
            Assert.InRange(r, thickness == 0 ? 1.999f : 0f, 2.001f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            // Close to the centre, dividing by r would magnify rounding errors, so the direction
            // is not checked there.
            if (r > 0.01f) Assert.Equal(1f, Vector3.Dot(p.Velocity, p.Position / r), 3);
        }

        // A full sphere fills its volume: about half the points within 0.79 of the radius.
        int inner = particles.Count(p => p.Position.Length() < 2f * 0.7937f);
        // 0.7937 cubed is 0.5, so about 100 of the 200 points are expected inside; picking the
        // radius evenly would put about 159 there and fail.
        if (thickness == 1f) Assert.InRange(inner, 70, 130);
        Assert.InRange(particles.Average(p => p.Position.X), -0.3, 0.3);
    }

    [Fact]
    public void Cone_emits_from_its_disc_and_leans_out_to_its_angle_at_the_rim()
    {
        var particles = Emit(s =>
        {
            s.Type = ParticleShapeType.Cone;
            s.Radius = 1f;
            s.Angle = 30f;
        });
        foreach (var p in particles)
        {
            // The disc lies in the XY plane and the cone opens along +Z.
            Assert.Equal(0f, p.Position.Z, 5);
            float r = new Vector2(p.Position.X, p.Position.Y).Length();
            Assert.InRange(r, 0f, 1.0001f);
            // Velocity has length 1, so its Z is the cosine of the lean. The clamp keeps a
            // rounding error just above 1 from turning Acos into NaN.
            float lean = MathF.Acos(MathEx.Clamp(p.Velocity.Z, -1, 1)) * MathEx.Rad2Deg;
            // With radius 1, the lean grows evenly with the distance: 0° at the centre, 15° at 0.5
            // and 30° at the rim.
            Assert.Equal(30f * r, lean, 2);
            // Leaning away from the axis, on the particle's own side.
            if (r > 0.01f) Assert.True(p.Velocity.X * p.Position.X + p.Velocity.Y * p.Position.Y >= 0);
        }
    }

    [Fact]
    public void Shape_rotation_and_position_move_the_emitter_inside_the_system()
    {
        var particles = Emit(s =>
        {
            // Zero radius and angle shrink the cone to a single point firing along +Z, so what
            // remains is the shape's own offset and its 90° yaw, which turns +Z into +X.
            s.Type = ParticleShapeType.Cone;
            s.Radius = 0f;
            s.Angle = 0f;
            s.Position = new Vector3(0, 1, 0);
            s.Rotation = new Vector3(0, 90, 0);
        }, 5);
        foreach (var p in particles)
        {
            Assert.True(MathEx.Approximately(new Vector3(0, 1, 0), p.Position));
            Assert.True(Vector3.Distance(Vector3.UnitX, p.Velocity) < 1e-5f, p.Velocity.ToString());
        }
    }

    [Fact]
    public void Shape_follows_the_system_transform_in_world_space()
    {
        var particles = Emit(s => s.Type = ParticleShapeType.None, 3, ps =>
        {
            // In world space the particles carry the system's transform themselves: they start at
            // its position, and the pitch of -90° turns forward into up.
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Transform.Position = new Vector3(5, 0, 0);
            ps.Transform.EulerAngles = new Vector3(-90, 0, 0);
        });
        foreach (var p in particles)
        {
            Assert.True(MathEx.Approximately(new Vector3(5, 0, 0), p.Position));
            Assert.True(Vector3.Distance(Vector3.UnitY, p.Velocity) < 1e-5f, p.Velocity.ToString());
        }
    }

    /// <summary>Two separate upward-facing triangles, the second three times the area of the first.</summary>
    private static Mesh TwoTriangles(bool withNormals)
    {
        var mesh = new Mesh("two");
        // The legs measure 1 by 1 and 1 by 3, giving areas of 0.5 and 1.5. The vertex order makes
        // both faces point to +Y.
        mesh.SetVertices([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(10, 0, 0), new(10, 0, 3), new(11, 0, 0)]);
        mesh.SetTriangles([0, 1, 2, 3, 4, 5]);
        // Without this call the mesh is given no vertex normals, yet the surface test expects the
        // same upward direction.
        if (withNormals) mesh.RecalculateNormals();
        return mesh;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mesh_surface_emits_on_the_triangles_by_area_along_their_normals(bool withNormals)
    {
        var mesh = TwoTriangles(withNormals);
        var particles = Emit(s =>
        {
            s.Type = ParticleShapeType.Mesh;
            s.Mesh = mesh;
            s.MeshEmitMode = MeshEmitMode.Triangle;
        }, 400);
        int onLarge = 0;
        foreach (var p in particles)
        {
            var q = p.Position;
            Assert.Equal(0f, q.Y, 5);
            bool large = q.X >= 9.99f;
            if (large) onLarge++;
            // Inside its triangle: x' + z'/h <= 1 with x' measured from the triangle's corner.
            float x = large ? q.X - 10 : q.X, h = large ? 3 : 1;
            Assert.True(x >= -1e-5f && q.Z >= -1e-5f && x + q.Z / h <= 1.0001f, q.ToString());
            Assert.True(MathEx.Approximately(Vector3.UnitY, p.Velocity), p.Velocity.ToString());
        }

        // Three quarters of the area means about 300 of 400 particles; choosing triangles evenly
        // would give about 200 and fail.
        Assert.InRange(onLarge, 260, 340);
    }

    [Theory]
    [InlineData(MeshEmitMode.Vertex)]
    [InlineData(MeshEmitMode.Edge)]
    public void Mesh_vertices_and_edges(MeshEmitMode mode)
    {
        var mesh = TwoTriangles(false);
        var particles = Emit(s =>
        {
            s.Type = ParticleShapeType.Mesh;
            s.Mesh = mesh;
            s.MeshEmitMode = mode;
        });
        foreach (var p in particles)
        {
            var q = p.Position;
            if (mode == MeshEmitMode.Vertex)
            {
                Assert.Contains(mesh.Vertices, v => MathEx.Approximately(v, q));
                continue;
            }

            bool large = q.X >= 9.99f;
            float x = large ? q.X - 10 : q.X, h = large ? 3 : 1;
            // The three edges are x = 0, z = 0 and the slanted side, where x + z/h = 1.
            bool onEdge = MathF.Abs(x) < 1e-4f || MathF.Abs(q.Z) < 1e-4f || MathF.Abs(x + q.Z / h - 1) < 1e-4f;
            Assert.True(onEdge, q.ToString());
        }

        // All six vertices must turn up among the 200 particles. Distinct compares exactly, so
        // positions have to be the same value each time a vertex is picked.
        if (mode == MeshEmitMode.Vertex) Assert.Equal(6, particles.Select(p => p.Position).Distinct().Count());
    }

    [Fact]
    public void Mesh_emission_follows_a_changed_mesh()
    {
        var mesh = TwoTriangles(false);
        var world = new World();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        ps.Shape.Type = ParticleShapeType.Mesh;
        ps.Shape.Mesh = mesh;
        // This first burst makes the shape use the mesh before it changes; without it, data kept
        // from the old vertices would go unnoticed.
        ps.Emit(10);
        // The vertex count stays at six, so the triangle indices remain valid while both triangles
        // move to Y = 5 and X from 0 to 1.
        mesh.SetVertices([new(0, 5, 0), new(0, 5, 1), new(1, 5, 0), new(0, 5, 0), new(0, 5, 1), new(1, 5, 0)]);
        // Removes the ten particles born on the old mesh, which would fail the height check.
        ps.Clear();
        ps.Emit(50);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(5f, p.Position.Y, 5));
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Position.X, 0f, 1f));
    }
}
