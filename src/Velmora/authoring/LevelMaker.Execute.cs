using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora;

// The tool command: regions and outlines become the "GeneratedLevel" hierarchy.
public partial class LevelMaker
{
    internal const string RootName = "GeneratedLevel";
    internal const string FloorLayerName = "Floor";
    internal const string NoTextureMessage = "テクスチャ指定してね!";
    internal const string UnreadableTextureMessage = "テクスチャはReadableフラグ立てといてね!";

    // Each kept region sits this much above the one before, so an enclosed floor covers its surrounding one.
    private const float LayerStep = 0.001f;

    /// <summary>The regions the last run made floors of, in floor order, for tools that arrange their starting ink.</summary>
    internal List<Region> KeptRegions { get; } = new();

    /// <summary>Builds a new level from <see cref="texture"/>; earlier results are left in place.</summary>
    public void Execute() => Generate();

    /// <summary>
    /// The work of <see cref="Execute"/>, handing back the new root (none when the picture or the log was
    /// not usable). The hierarchy is built suspended: what a level template stores is exactly what the tool
    /// set, and the components come alive when the template is instantiated or the caller resumes them.
    /// A runaway border trace throws before any object exists.
    /// </summary>
    internal SceneObject? Generate()
    {
        if (texture == null)
        {
            Log.Error(NoTextureMessage);
            return null;
        }

        if (!texture.IsReadable)
        {
            Log.Error(UnreadableTextureMessage);
            return null;
        }

        if (log == null)
        {
            try
            {
                log = new StreamWriter(logFile, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Exception(e);
                return null;
            }
        }

        int w = texture.Width, h = texture.Height;
        var regions = FindRegions(ExtendImage(texture.GetPixels32(), w, h), w + 2, h + 2);
        KeptRegions.Clear();

        var root = World.CreateObject(RootName, suspended: true);
        var level = root.AddComponent<Level>();

        float s = zSize / (h + 2);
        var o = new Vector3(s * (-w - 2) * 0.5f, 0, s * (-h - 2) * 0.5f);
        int threshold = (int)MathF.Floor(regionDiscardThreshold * (w * h));
        int floorLayer = LayerMask.NameToLayer(FloorLayerName);
        var floors = new List<PaintFloor>();
        float g = 0f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();

        for (int i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            if (region.pixelCount < threshold)
            {
                Log.Info("Discard Region: color=" + ColorText(region.color) + " pixels=" + Num(region.pixelCount) + " < " + Num(threshold));
                continue;
            }

            DumpRegion(region);
            var renderers = new List<MeshRenderer>();
            List<Vector2>? firstOutline = null;
            for (int j = 0; j < region.borders.Count; j++)
            {
                var outline = CleanOutline(MakeOutlineSmooth(region.borders[j].points));
                DumpOutline(outline);
                MakeOutlineMesh(vertices, normals, indices, outline, borderWidth, borderHeight, s, o);
                var outlineObject = World.CreateObject(string.Format(CultureInfo.InvariantCulture, "Outline_{0}_{1}", i, j), root.Transform);
                outlineObject.Transform.LocalPosition = new Vector3(0, g, 0);
                var outlineRenderer = outlineObject.AddComponent<MeshRenderer>();
                renderers.Add(outlineRenderer);
                var outlineFilter = outlineObject.AddComponent<MeshFilter>();
                outlineObject.AddComponent<DynamicMesh>().Set(outlineRenderer, outlineFilter, outlineMaterial!, vertices, normals, indices, region.color);
                firstOutline ??= outline;
            }

            MakeFloorMesh(vertices, normals, indices, firstOutline ?? new List<Vector2>(), s, o);
            var floorObject = World.CreateObject(string.Format(CultureInfo.InvariantCulture, "Floor_{0}", i), root.Transform);
            floorObject.Transform.LocalPosition = new Vector3(0, g, 0);
            var floorRenderer = floorObject.AddComponent<MeshRenderer>();
            var floorFilter = floorObject.AddComponent<MeshFilter>();
            floorObject.AddComponent<DynamicMesh>().Set(floorRenderer, floorFilter, floorMaterial!, vertices, normals, indices, region.color);
            if (floorLayer >= 0) floorObject.Layer = floorLayer;

            var floor = floorObject.AddComponent<PaintFloor>();
            Color c = ColorEqual(region.color, emptyColor) ? Color.Clear : region.color;
            floor.SetColors(c, c);
            floorObject.AddComponent<MeshCollider>();
            floorObject.AddComponent<BorderColorSetter>().SetMeshRenderers(renderers);

            floors.Add(floor);
            KeptRegions.Add(region);
            g += LayerStep;
        }

        level.SetPaintFloors(floors);
        return root;
    }
}
