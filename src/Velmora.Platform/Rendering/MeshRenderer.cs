using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its scene object with its material; fed by the render loop.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh to draw, from the scene object's mesh filter (none without one).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    public override Bounds Bounds => Mesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
