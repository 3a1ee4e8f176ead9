using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Physics;

/// <summary>
/// A shape that ray casts can hit. Enabled and active colliders are registered with the world's
/// <see cref="PhysicsScene"/>; their world bounds and matrices are cached until the transform or shape changes.
/// Ray casts run in the collider's local space, so any position, rotation and scale (including skew from
/// non-uniform parent scales) is exact.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int RegistrySlot = -1;

    private int cachedTransformVersion = -1;
    private int cachedShapeVersion = -1;
    private bool cachedValid;
    private Bounds worldBounds;
    private Matrix4x4 worldToLocal;
    private Matrix4x4 normalToWorld;

    /// <summary>World-space box around the collider (zero size at its position when it has no shape).</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    /// <summary>False while there is nothing to hit (e.g. a mesh collider without a mesh).</summary>
    protected abstract bool HasShape { get; }

    /// <summary>Grows when the shape changes, so cached bounds are rebuilt.</summary>
    protected abstract int ShapeVersion { get; }

    protected abstract Bounds LocalBounds { get; }

    /// <summary>Nearest hit within <paramref name="maxDistance"/> of a ray in local space; the direction may be unnormalised.</summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle);

    /// <summary>Casts against this collider alone (ignoring layers and whether it is enabled).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return ray.Direction != Vector3.Zero && maxDistance >= 0 && RaycastWorld(ray.Origin, ray.Direction, maxDistance, ref hit);
    }

    /// <summary>
    /// <paramref name="direction"/> must be unit length: a local ray built from it by the affine inverse keeps
    /// the same parameter, so local hit distances are world distances.
    /// </summary>
    internal bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        Refresh();
        if (!cachedValid) return false;
        var lo = Vector3.Transform(origin, worldToLocal);
        var ld = Vector3.TransformNormal(direction, worldToLocal);
        if (!RaycastLocal(lo, ld, maxDistance, out float t, out var localNormal, out int triangle)) return false;
        var n = Vector3.TransformNormal(localNormal, normalToWorld);
        float len = n.Length();
        n = len > 0 ? n / len : -direction;
        if (Vector3.Dot(n, direction) > 0) n = -n;
        hit = new RaycastHit
        {
            Point = origin + direction * t,
            Normal = n,
            Distance = t,
            Collider = this,
            TriangleIndex = triangle,
        };
        return true;
    }

    private void Refresh()
    {
        var localToWorld = Transform.LocalToWorldMatrix;
        int tv = Transform.Version, sv = ShapeVersion;
        if (tv == cachedTransformVersion && sv == cachedShapeVersion) return;
        cachedTransformVersion = tv;
        cachedShapeVersion = sv;
        cachedValid = HasShape && Matrix4x4.Invert(localToWorld, out worldToLocal);
        if (cachedValid)
        {
            normalToWorld = Matrix4x4.Transpose(worldToLocal);
            worldBounds = LocalBounds.Transform(localToWorld);
        }
        else
        {
            worldBounds = new Bounds(localToWorld.Translation, Vector3.Zero);
        }
    }

    protected override void OnEnable() => PhysicsScene.Of(World).Register(this);

    protected override void OnDisable() => PhysicsScene.Of(World).Unregister(this);
}
