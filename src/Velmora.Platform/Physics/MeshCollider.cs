using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Physics;

/// <summary>
/// Collides with the triangles of <see cref="SharedMesh"/> (the floor meshes). Both faces of a triangle are
/// hit, so a floor is found whichever way its triangles wind. The triangle tree is rebuilt when the mesh changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private TriangleBvh? bvh;
    private int bvhMeshVersion = -1;
    private Mesh? seenMesh;
    private int seenMeshVersion = -1;
    private int shapeVersion;

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            bvh = null;
        }
    }

    protected override bool HasShape => mesh is { Triangles.Length: >= 3 };

    protected override int ShapeVersion
    {
        get
        {
            int v = mesh?.Version ?? -1;
            if (!ReferenceEquals(seenMesh, mesh) || seenMeshVersion != v)
            {
                seenMesh = mesh;
                seenMeshVersion = v;
                shapeVersion++;
            }

            return shapeVersion;
        }
    }

    // Taken from the triangles, so a mesh edited in place (or with hand-set bounds) cannot hide them from casts.
    protected override Bounds LocalBounds => Tree()?.Bounds ?? default;

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = 0;
        normal = default;
        triangle = -1;
        var tree = Tree();
        return tree != null && tree.Raycast(origin, direction, maxDistance, out distance, out normal, out triangle);
    }

    private TriangleBvh? Tree()
    {
        if (mesh == null) return null;
        if (bvh == null || bvhMeshVersion != mesh.Version)
        {
            bvh = new TriangleBvh(mesh.Vertices, mesh.Triangles);
            bvhMeshVersion = mesh.Version;
        }

        return bvh;
    }
}
