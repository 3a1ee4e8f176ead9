using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>
/// Writes "UI/TutorialSettings", where the tutorial hands point on the first levels of every bundle: each level is
/// laid on the play field at the 1080 × 1920 reference screen, the solver's first suck and first insert name the two
/// floors, and their centres seen through the game camera become the hands' anchored positions on the game canvas
/// (measured from its centre, where the hand templates are anchored).
/// </summary>
public static class TutorialSettingsBuilder
{
    public const string AssetPath = "UI/TutorialSettings";
    public const string BundleListPath = "Bundles/Level";
    public const int TutorialLevels = 3;
    public static readonly Vector2 ReferenceScreen = new(1080, 1920);

    /// <summary>The distinct first <see cref="TutorialLevels"/> level names of the bundles listed in <see cref="BundleListPath"/>.</summary>
    public static IReadOnlyList<string> TutorialLevelNames(AssetLoader assets)
    {
        var names = new List<string>();
        var bundles = assets.Load<TextAsset>(BundleListPath)?.Text ?? "";
        foreach (var bundle in Lines(bundles))
        {
            var levels = assets.Load<TextAsset>(LevelBundle.BundlesFolder + bundle)?.Text ?? "";
            foreach (var name in Lines(levels).Take(TutorialLevels))
            {
                if (!names.Contains(name, StringComparer.Ordinal)) names.Add(name);
            }
        }

        return names;
    }

    /// <summary>Writes the settings file under <paramref name="assetsFolder"/> (levels and play field must be there); returns it.</summary>
    public static string Write(string assetsFolder)
    {
        var assets = new AssetLoader(assetsFolder);
        var entries = new List<(string Level, Vector2 Step1, Vector2 Step2)>();
        foreach (var name in TutorialLevelNames(assets))
        {
            if (Measure(assetsFolder, name) is { } steps) entries.Add((LevelBundle.LevelsFolder + name, steps.Step1, steps.Step2));
        }

        if (entries.Count == 0) throw new InvalidOperationException($"no tutorial level could be measured under {assetsFolder}");
        var json = new StringBuilder("{\n  \"tutorials\": [\n");
        for (int i = 0; i < entries.Count; i++)
        {
            var (level, step1, step2) = entries[i];
            json.Append(CultureInfo.InvariantCulture, $"    {{ \"level\": \"{level}\", \"tutorialStep1\": {Vector(step1)}, \"tutorialStep2\": {Vector(step2)} }}");
            json.Append(i + 1 < entries.Count ? ",\n" : "\n");
        }

        json.Append("  ]\n}\n");
        var file = Path.Combine(assetsFolder, AssetPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json.ToString());
        return file;
    }

    /// <summary>Canvas positions of the first floor to suck and the first floor to fill, or none for a level without both.</summary>
    public static (Vector2 Step1, Vector2 Step2)? Measure(string assetsFolder, string levelName)
    {
        var world = new World();
        Screen.Of(world).SetSize((int)ReferenceScreen.X, (int)ReferenceScreen.Y);
        var assets = new AssetLoader(assetsFolder).AttachTo(world);
        var template = assets.Load<ObjectTemplate>(LevelBundle.LevelsFolder + levelName);
        if (template == null) return null;
        var field = PlayField.Create(world);
        var level = field.PlaceLevel(template, levelName, 0);
        world.Step();

        var floors = level.PaintFloors;
        var palette = new List<Color>();
        var origin = floors.Select(f => f.IsOriginEmpty ? LevelSolver.Empty : ColorId(palette, f.OriginPaintColor)).ToArray();
        var current = floors.Select(f => f.IsEmpty ? LevelSolver.Empty : ColorId(palette, f.CurrentPaintColor)).ToArray();
        var plan = LevelSolver.Solve(origin, current);
        if (plan == null) return null;
        var suck = plan.Where(m => m.Action == SolverAction.Suck).Select(m => (int?)m.Floor).FirstOrDefault();
        var insert = plan.Where(m => m.Action == SolverAction.Insert).Select(m => (int?)m.Floor).FirstOrDefault();
        if (suck is not { } s || insert is not { } n) return null;
        return (CanvasPoint(field.GameCamera, floors[s]), CanvasPoint(field.GameCamera, floors[n]));
    }

    private static Vector2 CanvasPoint(Camera camera, PaintFloor floor)
    {
        var p = TapPoint(camera, floor);
        // Stored for the authored view; the game maps them onto whatever framing its window gets.
        var point = p - ReferenceScreen / 2;
        if (camera.GetComponent<CameraFramer>() is { } framer) point = framer.ToReference(point);
        return new Vector2(Whole(point.X), Whole(point.Y));
    }

    // A floor's centre can lie on another floor (a ring around a heart), so the hand points at the triangle centre
    // deepest inside the floor (farthest from its rim) whose tap really lands on this floor, as the dropper's ray
    // would see it.
    private static Vector2 TapPoint(Camera camera, PaintFloor floor)
    {
        var fallback = camera.WorldToScreenPoint(floor.GetComponent<Collider>()?.Bounds.Center ?? floor.Transform.Position);
        var mesh = floor.GetComponent<MeshCollider>()?.SharedMesh;
        if (mesh == null || mesh.Triangles.Length < 3) return new Vector2(fallback.X, fallback.Y);
        var toWorld = floor.Transform.LocalToWorldMatrix;
        var v = mesh.Vertices.Select(p => Vector3.Transform(p, toWorld)).ToArray();
        var t = mesh.Triangles;
        var rim = RimEdges(t);
        var best = (Depth: float.NegativeInfinity, Screen: new Vector2(fallback.X, fallback.Y));
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            float depth = rim.Count == 0 ? 0 : rim.Min(e => DistanceXZ(centroid, v[e.A], v[e.B]));
            if (depth <= best.Depth) continue;
            var s = camera.WorldToScreenPoint(centroid);
            var screen = new Vector2(s.X, s.Y);
            if (Physics.Raycast(camera.World, camera.ScreenPointToRay(screen), out var hit, camera.FarClipPlane, 1 << floor.SceneObject.Layer)
                && hit.SceneObject == floor.SceneObject)
                best = (depth, screen);
        }

        return best.Screen;
    }

    // Edges used by one triangle only: the floor's outline and the rims of its holes.
    private static List<(int A, int B)> RimEdges(int[] triangles)
    {
        var count = new Dictionary<(int, int), int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[i + k], b = triangles[i + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                count[key] = count.GetValueOrDefault(key) + 1;
            }
        }

        return count.Where(c => c.Value == 1).Select(c => c.Key).ToList();
    }

    private static float DistanceXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float h = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (ap - ab * h).Length();
    }

    private static float Whole(float value)
    {
        float r = MathF.Round(value);
        return r == 0 ? 0 : r;
    }

    private static int ColorId(List<Color> palette, Color color)
    {
        for (int i = 0; i < palette.Count; i++)
        {
            if (palette[i] == color) return i;
        }

        palette.Add(color);
        return palette.Count - 1;
    }

    private static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0);

    private static string Vector(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}]");
}
