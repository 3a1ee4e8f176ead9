using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Physics;

/// <summary>
/// A box in the object's local space (the table top, the dropper's grab area). Rays starting inside it do not hit
/// it. Its centre and size are stored, so boxes live in object templates.
/// </summary>
public sealed class BoxCollider : Collider
{
    [Stored] private Vector3 center;
    [Stored] private Vector3 size = Vector3.One;
    private int version;

    public Vector3 Center
    {
        get => center;
        set { center = value; version++; }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; version++; }
    }

    protected override bool HasShape => true;

    protected override int ShapeVersion => version;

    protected override Bounds LocalBounds => new(center, size);

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        normal = default;
        distance = 0;
        var box = LocalBounds;
        if (box.Contains(origin)) return false;
        if (!box.IntersectRay(origin, Bounds.Reciprocal(direction), maxDistance, out distance)) return false;
        // The entry face is the one whose plane the hit point lies on, relative to the box size.
        var local = (origin + direction * distance - center) / Vector3.Max(box.Extents, new Vector3(1e-12f));
        var a = Vector3.Abs(local);
        normal = a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(local.X), 0, 0)
            : a.Y >= a.Z ? new Vector3(0, MathF.Sign(local.Y), 0)
            : new Vector3(0, 0, MathF.Sign(local.Z));
        return true;
    }
}
