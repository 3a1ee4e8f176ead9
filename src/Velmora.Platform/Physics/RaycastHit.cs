using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>Where a ray met a collider: world point, distance from the ray origin, surface normal facing the ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>Index of the triangle hit on a mesh collider (into its mesh's triangle list / 3), else -1.</summary>
    public int TriangleIndex;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => Collider == null ? "no hit" : $"hit {Collider.Name} at {Point} ({Distance})";
}
