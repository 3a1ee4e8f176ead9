using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// A prop of the play field (table, pipette glass, bulb, ink, markers) described by a few numbers in its template
/// and built when the object is created: the mesh goes to the object's mesh filter or skinned renderer and to its
/// mesh collider, and the renderer gets a material of its own in the stored colour. A lathe may carry a second
/// profile, which becomes blend shape 0 (weight 100 = that profile).
/// </summary>
[StoredType("ProceduralMesh")]
public sealed class ProceduralMesh : Behaviour
{
    private static readonly int Glossiness_ID = ShaderParams.Id("_Glossiness");

    public enum Shape
    {
        /// <summary><c>size</c> is the box.</summary>
        Box,

        /// <summary><c>profile</c> turned about y; <c>blendProfile</c> (same length) is blend shape 0.</summary>
        Lathe,

        /// <summary>Two crossed bars: <c>size</c> is (arm length, thickness, arm width).</summary>
        Cross,
    }

    // Authored in the template; the template reader sets them.
#pragma warning disable CS0649
    [Stored] private Shape shape;
    [Stored] private Vector3 size = Vector3.One;
    [Stored] private Vector2[] profile = Array.Empty<Vector2>();
    [Stored] private Vector2[] blendProfile = Array.Empty<Vector2>();
    [Stored] private string blendShapeName = "Shape";
    [Stored] private int segments = 32;
    [Stored] private string shader = "Velmora/Lit";
    [Stored] private Color color = Color.White;
    [Stored] private bool transparent;
    [Stored] private int sortingOrder;

    // Below zero: the shader's own.
    [Stored] private float glossiness = -1f;
#pragma warning restore CS0649

    /// <summary>A box of <paramref name="boxSize"/>, for code that writes templates.</summary>
    public void SetBox(Vector3 boxSize)
    {
        shape = Shape.Box;
        size = boxSize;
    }

    /// <summary><paramref name="outline"/> turned about y in <paramref name="steps"/> segments, for code that writes templates.</summary>
    public void SetLathe(Vector2[] outline, int steps)
    {
        shape = Shape.Lathe;
        profile = outline;
        segments = steps;
    }

    /// <summary>The material the mesh gets; a negative <paramref name="gloss"/> keeps the shader's own.</summary>
    public void SetLook(string shaderName, Color tint, float gloss = -1f)
    {
        shader = shaderName;
        color = tint;
        glossiness = gloss;
    }

    /// <summary>The built mesh; none before the object is created.</summary>
    public Mesh? Mesh { get; private set; }

    protected override void OnCreate()
    {
        Mesh = Build();
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = Mesh;
        if (GetComponent<SkinnedMeshRenderer>() is { } skinned) skinned.SharedMesh = Mesh;
        if (GetComponent<MeshCollider>() is { SharedMesh: null } collider) collider.SharedMesh = Mesh;
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.Material = new Material(shader)
            {
                Name = SceneObject.Name,
                Color = color,
                RenderQueue = transparent ? Material.TransparentQueue : Material.OpaqueQueue,
            };
            if (glossiness >= 0f) renderer.Material.SetFloat(Glossiness_ID, glossiness);
            renderer.SortingOrder = sortingOrder;
        }
    }

    private Mesh Build()
    {
        var name = SceneObject.Name;
        switch (shape)
        {
            case Shape.Box:
                return new MeshBuilder().AddBox(Vector3.Zero, size, Quaternion.Identity).ToMesh(name);
            case Shape.Cross:
                var arm = size;
                return new MeshBuilder()
                    .AddBox(Vector3.Zero, arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f))
                    .AddBox(Vector3.Zero, arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f))
                    .ToMesh(name);
            default:
                return BuildLathe(name);
        }
    }

    private Mesh BuildLathe(string name)
    {
        var rest = new MeshBuilder().AddLathe(profile, segments);
        var mesh = rest.ToMesh(name);
        if (blendProfile.Length == 0) return mesh;
        if (blendProfile.Length != profile.Length)
            throw new InvalidOperationException($"{name}: the blend profile has {blendProfile.Length} points for a profile of {profile.Length}");

        var target = new MeshBuilder().AddLathe(blendProfile, segments);
        var dv = new Vector3[rest.Vertices.Count];
        var dn = new Vector3[rest.Vertices.Count];
        for (int i = 0; i < dv.Length; i++)
        {
            dv[i] = target.Vertices[i] - rest.Vertices[i];
            dn[i] = target.Normals[i] - rest.Normals[i];
        }

        mesh.AddBlendShapeFrame(blendShapeName, 100f, dv, dn);
        // The bounds must hold every pose the blend shape can take.
        var bounds = mesh.Bounds;
        foreach (var v in target.Vertices) bounds.Encapsulate(v);
        mesh.Bounds = bounds;
        return mesh;
    }
}
