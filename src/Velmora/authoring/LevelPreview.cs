using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>
/// A top view of a generated level drawn by flat rasterising of its meshes: floors in their starting ink
/// (a pale basin where they start empty), then the outline bands in the colour the border colour setter gives
/// them, darkened a little so a band reads against the ink of its own floor. No window or GPU needed.
/// </summary>
public static class LevelPreview
{
    private static readonly Color32 table = new(38, 42, 52, 255);
    private static readonly Color basin = new(0.86f, 0.87f, 0.9f, 1f);

    public static LevelImage Render(SceneObject root, int pixelsPerUnit = 96)
    {
        var level = root.GetComponent<Level>() ?? throw new ArgumentException("not a generated level", nameof(root));
        var floors = level.PaintFloors;
        var all = root.Transform.Children.SelectMany(c => c.SceneObject.GetComponent<MeshFilter>()?.Mesh?.Vertices ?? Array.Empty<Vector3>()).ToList();
        float minX = all.Count > 0 ? all.Min(v => v.X) : 0, maxX = all.Count > 0 ? all.Max(v => v.X) : 1;
        float minZ = all.Count > 0 ? all.Min(v => v.Z) : 0, maxZ = all.Count > 0 ? all.Max(v => v.Z) : 1;
        const float margin = 0.25f;
        minX -= margin;
        minZ -= margin;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX + margin) * pixelsPerUnit));
        int h = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ + margin) * pixelsPerUnit));
        var pixels = new Color32[w * h];
        Array.Fill(pixels, table);
        Vector2 Project(Vector3 p) => new((p.X - minX) * pixelsPerUnit, (p.Z - minZ) * pixelsPerUnit);

        // Floors are in region order, which is also bottom to top, so painting in order keeps enclosed floors on
        // top; each floor's bands lie inside it and are painted right after it.
        foreach (var floor in floors)
        {
            if (floor.GetComponent<MeshFilter>()?.Mesh is { } floorMesh)
            {
                var ink = floor.CurrentPaintColor == Color.Clear ? basin : floor.CurrentPaintColor;
                Fill(pixels, w, h, floorMesh, (Color32)ink, Project);
            }

            var border = floor.IsOriginEmpty ? Color.White : floor.OriginPaintColor;
            var band = (Color32)new Color(border.R * 0.72f, border.G * 0.72f, border.B * 0.72f, 1f);
            foreach (var renderer in floor.GetComponent<BorderColorSetter>()?.MeshRenderers ?? Array.Empty<MeshRenderer>())
            {
                if (renderer.Mesh is { } outlineMesh) Fill(pixels, w, h, outlineMesh, band, Project);
            }
        }

        return new LevelImage(w, h, pixels);
    }

    private static void Fill(Color32[] pixels, int w, int h, Mesh mesh, Color32 color, Func<Vector3, Vector2> project)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = project(v[t[i]]);
            var b = project(v[t[i + 1]]);
            var c = project(v[t[i + 2]]);
            float area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-6f) continue; // walls are edge-on from above
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float e0 = Edge(b, c, p) * area, e1 = Edge(c, a, p) * area, e2 = Edge(a, b, p) * area;
                    if (e0 >= 0 && e1 >= 0 && e2 >= 0) pixels[x + y * w] = color;
                }
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
