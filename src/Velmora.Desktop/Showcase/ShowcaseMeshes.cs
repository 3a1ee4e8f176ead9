/*
 * Builds the showcase's meshes and the 2D outlines they start from. The outline helpers return
 * closed loops whose last point does not repeat the first, and Floor and Band join the ends
 * themselves. The mesh methods collect vertices in a Builder, which turns the triangles to match
 * the normals, and then copy its lists into a Mesh. AddSqueeze works on a finished mesh, because
 * it needs the final vertices.
 */
using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Desktop.Showcase;

/// <summary>
/// Geometry for the showcase, made in code: a bevelled table slab, flat floor polygons with rounded outline
/// bands, and a pipette turned on a lathe. Every triangle is wound from its corners' normals, so the builders
/// only say where the surface faces.
/// </summary>
internal static class ShowcaseMeshes
{
    /// <summary>
    /// Positions, Normals and Uvs run in parallel, one entry per vertex, and Triangles holds
    /// indices into them. Vertices therefore have to go in through Add, or the lists fall out of
    /// step.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv = default)
        {
            Positions.Add(p);
            // Callers may pass normals of any length except zero, which would normalise to NaN and
            // spoil the winding test in Triangle.
            Normals.Add(Vector3.Normalize(n));
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Front faces run clockwise seen from the front: cross(b − a, c − a) points along the normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            // The sum of the three normals stands for the wanted facing, and swapping two corners
            // flips the triangle. With normals up, (0,0,0), (1,0,0), (0,0,1) has a cross product
            // of (0,-1,0), so b and c trade places and it becomes (0,1,0).
            if (Vector3.Dot(face, Normals[a] + Normals[b] + Normals[c]) < 0) (b, c) = (c, b);
            Triangles.Add(a);
            Triangles.Add(b);
            Triangles.Add(c);
        }

        /// <summary>
        /// The corners must follow the quad's edge in order, in either direction, because it is
        /// split along the line from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(Positions);
            mesh.SetNormals(Normals);
            mesh.SetUvs(Uvs);
            mesh.SetTriangles(Triangles);
            return mesh;
        }
    }

    /// <summary>A box centred on the origin with its top edges rounded off by <paramref name="bevel"/>.</summary>
    public static Mesh Slab(Vector3 size, float bevel)
    {
        var b = new Builder();
        var h = size / 2;
        // The bevel takes the same amount off the top face and off the height, so it must stay
        // below half of each dimension. For the 5.3 x 0.36 x 6.7 table with a bevel of 0.12, the
        // top face ends at x = 2.53 and z = 3.23, and the sides start at y = 0.06.
        float bx = h.X - bevel, bz = h.Z - bevel, top = h.Y, mid = h.Y - bevel;
        // Top, then a bevel ring, then the sides down to the bottom.
        Vector3[] topRing = [new(-bx, top, -bz), new(bx, top, -bz), new(bx, top, bz), new(-bx, top, bz)];
        Vector3[] midRing = [new(-h.X, mid, -h.Z), new(h.X, mid, -h.Z), new(h.X, mid, h.Z), new(-h.X, mid, h.Z)];
        Vector3[] bottomRing = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)];
        int t0 = b.Add(topRing[0], Vector3.UnitY, new(0, 0)), t1 = b.Add(topRing[1], Vector3.UnitY, new(1, 0));
        int t2 = b.Add(topRing[2], Vector3.UnitY, new(1, 1)), t3 = b.Add(topRing[3], Vector3.UnitY, new(0, 1));
        b.Quad(t0, t1, t2, t3);
        // Listed in the order of the ring corners: side i lies between corners i and i + 1, so
        // corners 0 and 1, both at -z, go with -UnitZ.
        Vector3[] sides = [-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX];
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var side = sides[i];
            var bevelNormal = Vector3.Normalize(side + Vector3.UnitY);
            // Corners are added again for each face instead of being shared, so that every face
            // keeps its own flat normal and the edges stay crisp.
            b.Quad(b.Add(topRing[i], bevelNormal), b.Add(topRing[j], bevelNormal), b.Add(midRing[j], bevelNormal), b.Add(midRing[i], bevelNormal));
            b.Quad(b.Add(midRing[i], side), b.Add(midRing[j], side), b.Add(bottomRing[j], side), b.Add(bottomRing[i], side));
        }

        int d0 = b.Add(bottomRing[0], -Vector3.UnitY), d1 = b.Add(bottomRing[1], -Vector3.UnitY);
        int d2 = b.Add(bottomRing[2], -Vector3.UnitY), d3 = b.Add(bottomRing[3], -Vector3.UnitY);
        b.Quad(d0, d1, d2, d3);
        return b.Build("Table");
    }

    /// <summary>A flat polygon facing up (a fan from its centre; the outlines used here are star-shaped around it).</summary>
    public static Mesh Floor(IReadOnlyList<Vector2> outline, string name)
    {
        var b = new Builder();
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        int c = b.Add(new Vector3(centre.X, 0, centre.Y), Vector3.UnitY);
        int first = b.Positions.Count;
        foreach (var p in outline) b.Add(new Vector3(p.X, 0, p.Y), Vector3.UnitY);
        // The centre is vertex 0 and the outline starts at 1; the modulo joins the last point to
        // the first. A 48-point circle gives 49 vertices and 48 triangles.
        for (int i = 0; i < outline.Count; i++) b.Triangle(c, first + i, first + (i + 1) % outline.Count);
        return b.Build(name);
    }

    /// <summary>A rounded band standing on the outline, <paramref name="thickness"/> wide towards the inside.</summary>
    public static Mesh Band(IReadOnlyList<Vector2> outline, float thickness, float height, string name)
    {
        const int Steps = 8;
        var b = new Builder();
        int n = outline.Count;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        for (int i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var next = outline[(i + 1) % n];
            // The direction between the two neighbours smooths the tangent at a corner. They must
            // not coincide, or the zero vector normalises to NaN.
            var tangent = Vector2.Normalize(next - prev);
            var outward = new Vector2(tangent.Y, -tangent.X);
            // The perpendicular may point either way depending on the outline's direction, so it
            // is flipped to face away from the centre. This holds for outlines that are
            // star-shaped around their average point.
            if (Vector2.Dot(outward, outline[i] - centre) < 0) outward = -outward;
            // The arc's middle sits half a thickness inside, so the band's outer foot (k = 0)
            // falls on the outline and its inner foot (k = 8) a full thickness further in.
            var mid = outline[i] - outward * (thickness / 2);
            for (int k = 0; k <= Steps; k++)
            {
                float a = MathF.PI * k / Steps;
                float across = MathF.Cos(a), up = MathF.Sin(a);
                var p = mid + outward * (across * thickness / 2);
                // The cross-section is half an ellipse, so the normal is its gradient and not the
                // direction from the middle. With thickness 0.09 and height 0.16, the 45° step
                // gives 15.7 outward against 4.4 up, so it faces mostly sideways.
                var normal = new Vector3(outward.X * across / (thickness / 2), up / height, outward.Y * across / (thickness / 2));
                b.Add(new Vector3(p.X, up * height, p.Y), normal);
            }
        }

        int stride = Steps + 1;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Vertex k of outline point i is at i * 9 + k. Neighbouring arcs are joined step by
            // step, and j wraps round to close the loop.
            for (int k = 0; k < Steps; k++) b.Quad(i * stride + k, j * stride + k, j * stride + k + 1, i * stride + k + 1);
        }

        return b.Build(name);
    }

    /// <summary>A surface of revolution about y through (radius, height) points running upwards.</summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, string name)
    {
        var b = new Builder();
        for (int i = 0; i < profile.Count; i++)
        {
            var before = profile[Math.Max(0, i - 1)];
            var after = profile[Math.Min(profile.Count - 1, i + 1)];
            var t = after - before;
            // Turning the profile's direction by a quarter gives the outward side only while the
            // heights rise: straight up (0,1) becomes (1,0). At the two ends the clamped
            // neighbours leave a one-sided slope.
            var n2 = Vector2.Normalize(new Vector2(t.Y, -t.X));
            // The ring's first position is added again at the end, because the seam needs u = 0 on
            // one side and u = 1 on the other.
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(radial * profile[i].X + Vector3.UnitY * profile[i].Y, radial * n2.X + Vector3.UnitY * n2.Y, new Vector2((float)s / segments, (float)i / (profile.Count - 1)));
            }
        }

        int ring = segments + 1;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = i * ring + s, c = (i + 1) * ring + s;
                // A ring of radius zero collapses to a point on the axis, and the triangle using
                // that ring's edge would have no area, so it is left out. The other half of the
                // quad closes the tip.
                if (profile[i].X > 1e-5f) b.Triangle(a, a + 1, c + 1);
                if (profile[i + 1].X > 1e-5f) b.Triangle(a, c + 1, c);
            }
        }

        return b.Build(name);
    }

    /// <summary>Adds a "Squeeze" blend shape that pinches the mesh inwards around <paramref name="centreY"/>.</summary>
    public static void AddSqueeze(Mesh mesh, float centreY, float reach, float amount)
    {
        var deltas = new Vector3[mesh.VertexCount];
        var v = mesh.Vertices;
        for (int i = 0; i < deltas.Length; i++)
        {
            float d = (v[i].Y - centreY) / reach;
            // A bell curve over height: full amount at centreY, about 13.5% of it one reach away.
            // With an amount of 0.32 the middle shrinks to 68% of its width and sinks by 0.038.
            float k = MathF.Exp(-d * d * 2f) * amount;
            deltas[i] = new Vector3(-v[i].X * k, -k * 0.12f, -v[i].Z * k);
        }

        // The frame's weight of 100 means the full deltas, which matches the 0 to 100 that the
        // animator sends to blend shape 0.
        mesh.AddBlendShapeFrame("Squeeze", 100f, deltas);
    }

    public static Vector2[] Circle(Vector2 centre, float radius, int points) =>
        Enumerable.Range(0, points).Select(i => centre + radius * Dir(2 * MathF.PI * i / points)).ToArray();

    public static Vector2[] Star(Vector2 centre, float outer, float inner, int spikes, int pointsPerEdge = 6)
    {
        // Even corners are spikes and odd ones notches, starting at 90° so that one spike points
        // along +y. Five spikes make ten corners 36° apart, and 60 points after subdividing.
        var corners = Enumerable.Range(0, spikes * 2).Select(i => centre + (i % 2 == 0 ? outer : inner) * Dir(MathF.PI / 2 + MathF.PI * i / spikes)).ToArray();
        return Subdivide(corners, pointsPerEdge);
    }

    /// <summary>
    /// The corner radius must be above zero and below both halves; otherwise points repeat, and
    /// Band would meet neighbours that coincide.
    /// </summary>
    public static Vector2[] RoundedRect(Vector2 centre, Vector2 half, float corner, int pointsPerCorner = 8)
    {
        var points = new List<Vector2>();
        Vector2[] centres = [new(half.X - corner, half.Y - corner), new(-half.X + corner, half.Y - corner), new(-half.X + corner, -half.Y + corner), new(half.X - corner, -half.Y + corner)];
        for (int c = 0; c < 4; c++)
        {
            for (int k = 0; k <= pointsPerCorner; k++)
            {
                // Corner c sweeps the quarter turn from c * 90°, so the centres are listed by
                // quadrant, anticlockwise from +x +y. The straight edges appear between one arc's
                // end and the next one's start.
                float a = MathF.PI / 2 * (c + (float)k / pointsPerCorner);
                points.Add(centre + centres[c] + corner * Dir(a));
            }
        }

        return Subdivide(points.ToArray(), 2);
    }

    public static Vector2[] Polygon(Vector2 centre, float radius, int sides, float turn = 0) =>
        Subdivide(Enumerable.Range(0, sides).Select(i => centre + radius * Dir(turn + 2 * MathF.PI * i / sides)).ToArray(), 6);

    private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

    /// <summary>Extra points along straight edges keep the bands' rounded shading even.</summary>
    private static Vector2[] Subdivide(Vector2[] corners, int perEdge)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            // The end of an edge is left to the next edge, which starts there, so no corner
            // appears twice. With perEdge = 2 an edge yields its corner and its midpoint.
            for (int k = 0; k < perEdge; k++) points.Add(Vector2.Lerp(a, b, (float)k / perEdge));
        }

        return points.ToArray();
    }
}
