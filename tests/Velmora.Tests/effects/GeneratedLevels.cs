using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;
using static Velmora.Tests.Authoring.PixelGrid;

namespace Velmora.Tests.Effects;

/// <summary>
/// Levels as the game gets them: drawn as text, run through the level maker, stored as a template and
/// instantiated, so floors, outlines and their border setters come alive the way a shipped level does.
/// </summary>
internal static class GeneratedLevels
{
    public static readonly Material Outline = new("Velmora/Lit") { Name = "Outline" };

    public static readonly Material Floor = new("Velmora/PaintShader2") { Name = "Floor" };

    /// <summary>The stored form of the picture; 'h' pixels make floors that start (and stay) empty.</summary>
    public static ObjectTemplate Template(params string[] rows)
    {
        var folder = Directory.CreateTempSubdirectory("velmora-effects").FullName;
        try
        {
            var authoring = new World();
            var maker = authoring.CreateObject("LevelMaker").AddComponent<LevelMaker>();
            maker.logFile = Path.Combine(folder, LevelMaker.DefaultLogFile);
            maker.outlineMaterial = Outline;
            maker.floorMaterial = Floor;
            maker.regionDiscardThreshold = 0f;
            maker.emptyColor = HalfRed;
            var (pixels, w, h) = Parse(rows);
            maker.texture = new Texture2D(w, h);
            maker.texture.SetPixels32(pixels);
            var root = maker.Generate()!;
            maker.log?.Dispose();
            var assets = Assets();
            return ObjectTemplate.Parse(ObjectTemplate.Capture(root, assets).ToJson(), "generated.template.json", assets);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static AssetTable Assets() => new AssetTable().Add("Materials/Outline", Outline).Add("Materials/Floor", Floor);

    public static Level Instantiate(World world, ObjectTemplate template) => template.Instantiate<Level>(world);

    /// <summary>The outline renderers of every floor, in the level's floor order.</summary>
    public static IEnumerable<(PaintFloor Floor, BorderColorSetter Setter)> Borders(Level level) =>
        level.PaintFloors.Select(f => (f, f.GetComponent<BorderColorSetter>()!));
}
