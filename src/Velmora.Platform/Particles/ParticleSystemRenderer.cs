using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Particles;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on the same scene object with the renderer's
/// material, tinted by each particle's colour: as quads facing the camera, or as <see cref="Mesh"/> per particle.
/// Transparent by default. The backend reads <see cref="Particles"/> and places each one with
/// <see cref="GetBillboardCorners"/> or <see cref="GetParticleMatrix"/>.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [Stored("renderMode")]
    private ParticleRenderMode renderMode;

    [Stored("mesh")]
    private Mesh? mesh;

    private ParticleSystem? system;

    public ParticleRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>What each particle is drawn as in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    public ParticleSystem? System
    {
        get
        {
            if (system == null || system.IsDestroyed) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    /// <summary>The particles to draw this frame (positions in world space); empty without a system.</summary>
    public ReadOnlySpan<Particle> Particles => System is { } s ? s.Particles : default;

    protected internal override int DefaultRenderQueue => Material.TransparentQueue;

    public override Bounds Bounds
    {
        get
        {
            if (System is not { } s) return new Bounds(Transform.Position, Vector3.Zero);
            var b = s.Bounds;
            if (renderMode == ParticleRenderMode.Mesh && mesh != null && s.ParticleCount > 0)
            {
                // Any turn of the mesh stays within its farthest corner from the origin, scaled by the largest size.
                float largest = 0f;
                foreach (ref readonly var p in s.Particles) largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.Size.X), MathF.Max(MathF.Abs(p.Size.Y), MathF.Abs(p.Size.Z))));
                float reach = Vector3.Max(Vector3.Abs(mesh.Bounds.Min), Vector3.Abs(mesh.Bounds.Max)).Length() * largest;
                b.Extents += new Vector3(reach);
            }

            return b;
        }
    }

    /// <summary>World matrix (row-vector form) that places <see cref="Mesh"/> for one particle: scale by size, turn, move.</summary>
    public Matrix4x4 GetParticleMatrix(in Particle particle)
    {
        var rotation = (System?.SimulationRotation ?? Quaternion.Identity) * Euler.ToQuaternion(particle.Rotation * MathEx.Rad2Deg);
        return Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(particle.Position);
    }

    /// <summary>
    /// The four world-space corners of a particle's quad facing <paramref name="camera"/> (lower-left, lower-right,
    /// upper-right, upper-left as the camera sees them before the roll), rolled clockwise on screen by Rotation.Z.
    /// </summary>
    public static void GetBillboardCorners(in Particle particle, Camera camera, Span<Vector3> corners)
    {
        var view = camera.Transform.Rotation;
        // Negated: a turn about the view axis runs counter-clockwise on screen, and quads roll clockwise.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -particle.Rotation.Z);
        var turn = view * roll;
        var right = Vector3.Transform(Vector3.UnitX, turn) * (particle.Size.X * 0.5f);
        var up = Vector3.Transform(Vector3.UnitY, turn) * (particle.Size.Y * 0.5f);
        var c = particle.Position;
        corners[0] = c - right - up;
        corners[1] = c + right - up;
        corners[2] = c + right + up;
        corners[3] = c - right + up;
    }
}
