/*
 * Forwards both forms of ray cast to the world's PhysicsScene and keeps no state of its own. The
 * direction may have any length, because the scene normalises it before casting; a zero direction
 * hits nothing.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Physics;

/// <summary>Ray casts against a world's colliders; shorthand for <see cref="PhysicsScene.Of"/>.</summary>
public static class Physics
{
    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        PhysicsScene.Of(world).Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(World world, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        PhysicsScene.Of(world).Raycast(origin, direction, out hit, maxDistance, layerMask);
}
