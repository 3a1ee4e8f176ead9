using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Geometry of a generated floor or outline kept as plain data in the level template, so the mesh and its
/// coloured material instance are rebuilt when a stored level is instantiated. Filled by the level maker
/// through <see cref="Set"/>; read by the paint floor's collider and the border effects.
/// Builds once: a later <see cref="Set"/> keeps the new data but leaves the built mesh as it is.
/// </summary>
[StoredType("DynamicMesh")]
public sealed class DynamicMesh : Behaviour
{
    [Stored] private MeshFilter? meshFilter;
    [Stored] private MeshRenderer? meshRenderer;
    [Stored] private Material? baseMaterial;
    [Stored] private List<Vector3> vertices = new();
    [Stored] private List<Vector3> normals = new();
    [Stored] private List<int> indices = new();
    [Stored] private Color color;

    /// <summary>The built mesh; none until built, and never stored, so a fresh instance builds its own.</summary>
    public Mesh? Mesh { get; private set; }

    public void Set(MeshRenderer renderer, MeshFilter meshFilter, Material baseMaterial,
        IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, IReadOnlyList<int> indices, Color color)
    {
        meshRenderer = renderer;
        this.meshFilter = meshFilter;
        this.baseMaterial = baseMaterial;
        this.color = color;
        // Copies: the level maker reuses its buffers for the next region.
        this.vertices = new List<Vector3>(vertices);
        this.normals = new List<Vector3>(normals);
        this.indices = new List<int>(indices);
        Build();
    }

    protected override void OnCreate() => Build();

    private void Build()
    {
        if (vertices.Count == 0 || normals.Count == 0 || indices.Count == 0) return;
        if (meshRenderer == null || meshFilter == null || baseMaterial == null || Mesh != null) return;

        var mesh = new Mesh(SceneObject.Name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(indices);
        meshFilter.Mesh = mesh;
        Mesh = mesh;

        // Each floor gets its own instance so colouring one never recolours another built from the same material.
        meshRenderer.Material = new Material(baseMaterial) { Name = baseMaterial.Name + " (Instance)", Color = color };
    }
}
