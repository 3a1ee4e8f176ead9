using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Physics;

/// <summary>
/// The world's enabled colliders and ray casts against them. Each collider's world bounds are tested first,
/// shrinking with the nearest hit so far, before its shape is. A cast allocates nothing.
/// </summary>
public sealed class PhysicsScene
{
    private static readonly SlotRegistry.SlotAccessor<Collider> Slot = static c => ref c.RegistrySlot;

    private readonly List<Collider> colliders = new();

    public static PhysicsScene Of(World world) => world.GetService(static _ => new PhysicsScene());

    /// <summary>Enabled colliders of active objects, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// The nearest hit of colliders on layers in <paramref name="layerMask"/> within <paramref name="maxDistance"/>
    /// (infinity for unlimited). A zero direction, or a negative or NaN length, hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance >= 0f)) return false;
        direction /= len;
        var inv = Bounds.Reciprocal(direction);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.Bounds.IntersectRay(origin, inv, best, out _)) continue;
            RaycastHit candidate = default;
            if (!c.RaycastWorld(origin, direction, best, ref candidate)) continue;
            if (found && candidate.Distance >= best) continue;
            best = candidate.Distance;
            hit = candidate;
            found = true;
        }

        return found;
    }

    internal void Register(Collider collider) => SlotRegistry.Add(colliders, collider, Slot);

    internal void Unregister(Collider collider) => SlotRegistry.Remove(colliders, collider, Slot);
}
