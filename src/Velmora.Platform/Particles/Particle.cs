using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Particles;

/// <summary>
/// One live particle. The first four fields are what a backend draws and are always in world space;
/// the rest is simulation state.
/// </summary>
public struct Particle
{
    /// <summary>World-space centre.</summary>
    public Vector3 Position;

    /// <summary>Current size per axis (quads use x for width and y for height).</summary>
    public Vector3 Size;

    /// <summary>Radians about x, y and z, applied z, then x, then y, in simulation space; quads roll by z.</summary>
    public Vector3 Rotation;

    /// <summary>Start colour times the colour over lifetime.</summary>
    public Color Color;

    /// <summary>Position in simulation space (the system's local space, or world space).</summary>
    public Vector3 SimulationPosition;

    /// <summary>Units per second in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Radians per second about each axis.</summary>
    public Vector3 AngularVelocity;

    public Vector3 StartSize;

    public Color StartColor;

    /// <summary>Multiple of <see cref="ParticleSystem.Gravity"/> pulling this particle.</summary>
    public float GravityScale;

    /// <summary>Seconds this particle lives.</summary>
    public float Lifetime;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathEx.Clamp01(Age / Lifetime) : 1f;
}
