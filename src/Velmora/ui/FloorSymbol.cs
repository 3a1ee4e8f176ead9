using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>One floor's symbol on the field: where on the floor it sits and how large it may be, in the floor's own space.</summary>
internal sealed class FloorSymbol
{
    public FloorSymbol(SpriteRenderer renderer) => Renderer = renderer;

    public SpriteRenderer Renderer { get; }

    public PaintFloor? Floor { get; private set; }

    public FloorShape? Shape { get; private set; }

    /// <summary>The floor's label point (deepest inside), floor space.</summary>
    public Vector3 Label { get; private set; }

    /// <summary>Largest radius, in floor units, that stays on the floor around the label point.</summary>
    public float Radius { get; private set; }

    /// <summary>Where the ink entered or leaves, floor space: the pool's centre when that lies on the floor, else the label point.</summary>
    public Vector3 InkPoint { get; private set; }

    private Vector3 seenCentre = new(float.NaN);

    /// <summary>Takes on <paramref name="floor"/> (none: unused) and reads its shape.</summary>
    public void Prepare(PaintFloor? floor)
    {
        Floor = floor;
        seenCentre = new Vector3(float.NaN);
        Shape = floor == null ? null : FloorShape.From(floor.GetComponent<MeshFilter>()?.Mesh);
    }

    /// <summary>Finds the label point; <paramref name="others"/> are the level's floors (prepared), some of which may lie over this one.</summary>
    public void Measure(IReadOnlyList<FloorSymbol> others)
    {
        if (Floor == null || Shape == null) return;
        var toWorld = Floor.Transform.LocalToWorldMatrix;
        // Matrices once, not per grid cell.
        var over = new List<(FloorShape Shape, Matrix4x4 ToLocal, Matrix4x4 ToWorld)>();
        foreach (var other in others)
        {
            if (ReferenceEquals(other, this) || other.Floor is not { } o || other.Shape is not { IsEmpty: false } shape) continue;
            over.Add((shape, o.Transform.WorldToLocalMatrix, o.Transform.LocalToWorldMatrix));
        }

        (Label, Radius) = Shape.Label(p =>
        {
            var world = Vector3.Transform(p, toWorld);
            foreach (var (shape, toLocal, otherToWorld) in over)
            {
                var q = Vector3.Transform(world, toLocal);
                if (shape.Contains(q.X, q.Z, out float y) && Vector3.Transform(new Vector3(q.X, y, q.Z), otherToWorld).Y > world.Y + 1e-4f) return true;
            }

            return false;
        });
        InkPoint = Label;
    }

    /// <summary>
    /// Where the symbol sits at this fill, floor space: on the pool while it is small, moving to the label point as
    /// the ink spreads over the whole floor (whose ink then centres on the floor's middle). Allocates nothing.
    /// </summary>
    public Vector3 Anchor(float fill)
    {
        Track();
        // Without a mesh to read there is no label point: the pool's centre is the best there is.
        if (Shape is not { IsEmpty: false }) return InkPoint;
        float f = Math.Clamp(fill, 0f, 1f);
        return Vector3.Lerp(InkPoint, Label, f * f * f);
    }

    // Follows the pool's centre when it moves (a new suck or insert point).
    private void Track()
    {
        if (Floor == null || Shape == null) return;
        var centre = Floor.PaintCenter;
        if (centre == seenCentre) return;
        seenCentre = centre;
        var local = Floor.Transform.InverseTransformPoint(centre);
        if (Shape.IsEmpty) InkPoint = local;
        else InkPoint = Shape.Contains(local.X, local.Z, out float y) ? new Vector3(local.X, y, local.Z) : Label;
    }
}
