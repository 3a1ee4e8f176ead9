/*
 * Compares the level maker's full run with its stages on one synthetic picture. Setup draws the
 * picture, makes the extended copy that FindRegions reads, and keeps the regions it finds. Execute
 * and ExecuteInMemory differ in where the log goes, RegionsLogged and Regions in whether there is
 * one. Meshes starts from the stored regions, so finding them is not part of its time.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Bench;

/// <summary>
/// The authoring tool on a 64 × 64 picture of 208 regions with staircase edges: the whole run with its log file,
/// and its stages on their own, to show where the time goes.
/// </summary>
[MemoryDiagnoser]
public class LevelMakerBenchmark
{
    private const int Side = 64;
    private static readonly Color32[] palette =
    {
        new(213, 70, 0, 255), new(0, 90, 181, 255), new(240, 228, 66, 255), new(0, 158, 115, 255), new(204, 121, 167, 255), new(86, 180, 233, 255),
    };

    private Color32[] extended = null!;
    private Texture2D texture = null!;
    private string logFile = null!;
    private List<LevelMaker.Region> regions = null!;

    [GlobalSetup]
    public void Setup()
    {
        var pixels = new Color32[Side * Side];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Blocks of 4 × 5 whose columns shift every other pair of rows; neighbours never share a colour.
                int i = (x + (y / 2 % 2)) / 4, j = y / 5;
                // A step right adds 3 to the palette index modulo 6, and a step to the next block
                // row adds 1, give or take 3 where the columns shift, so the colour changes at
                // each block edge. For example, x = 5, y = 2 gives i = 1, j = 0 and entry 3.
                pixels[x + y * Side] = palette[(i * 3 + j * 7) % palette.Length];
            }
        }

        texture = new Texture2D(Side, Side);
        texture.SetPixels32(pixels);
        extended = LevelMaker.ExtendImage(pixels, Side, Side);
        logFile = Path.Combine(Path.GetTempPath(), "velmora-bench-LevelMakerLog.txt");
        regions = new LevelMaker().FindRegions(extended, Side + 2, Side + 2);
        // Stops the run if the picture yields too few regions, since the figures would then
        // describe a lighter workload.
        if (regions.Count < 180) throw new InvalidOperationException($"{regions.Count} regions");
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(logFile);

    [Benchmark(Baseline = true, Description = "Execute with log")]
    public SceneObject? Execute()
    {
        // World and maker are new for each call, so creating them is part of the measured time.
        var world = new World();
        var maker = world.CreateObject("LevelMaker").AddComponent<LevelMaker>();
        maker.texture = texture;
        maker.regionDiscardThreshold = 0f;
        maker.floorMaterial = new Material("Velmora/PaintShader2");
        maker.outlineMaterial = new Material("Velmora/Lit");
        maker.logFile = logFile;
        var root = maker.Generate();
        // Closes the file so that the next call can write to the same path and Cleanup can delete
        // it.
        maker.log!.Dispose();
        return root;
    }

    // The same run with the log kept in memory: the difference is the file's flush after every line.
    [Benchmark(Description = "Execute, log to memory")]
    public SceneObject? ExecuteInMemory()
    {
        var world = new World();
        var maker = world.CreateObject("LevelMaker").AddComponent<LevelMaker>();
        maker.texture = texture;
        maker.regionDiscardThreshold = 0f;
        maker.floorMaterial = new Material("Velmora/PaintShader2");
        maker.outlineMaterial = new Material("Velmora/Lit");
        maker.log = new StringWriter();
        return maker.Generate();
    }

    [Benchmark(Description = "regions and traces, log to memory")]
    public int RegionsLogged()
    {
        var maker = new LevelMaker { log = new StringWriter() };
        return maker.FindRegions(extended, Side + 2, Side + 2).Count;
    }

    [Benchmark(Description = "regions and traces, no log")]
    public int Regions() => new LevelMaker().FindRegions(extended, Side + 2, Side + 2).Count;

    [Benchmark(Description = "outlines, bands and floors")]
    public int Meshes()
    {
        var maker = new LevelMaker();
        var (v, n, t) = (new List<System.Numerics.Vector3>(), new List<System.Numerics.Vector3>(), new List<int>());
        int total = 0;
        foreach (var region in regions)
        {
            List<System.Numerics.Vector2>? first = null;
            foreach (var border in region.borders)
            {
                var outline = LevelMaker.CleanOutline(maker.MakeOutlineSmooth(border.points));
                // 66 equals Side + 2, the extended picture's side, so change the two together.
                LevelMaker.MakeOutlineMesh(v, n, t, outline, 0.1f, 0.3f, 5f / 66, default);
                total += t.Count;
                // Only the first border's outline is kept for the floor; later borders add just
                // their own band.
                first ??= outline;
            }

            // Needs at least one border in each region, or first would still be null here.
            LevelMaker.MakeFloorMesh(v, n, t, first!, 5f / 66, default);
            total += t.Count;
        }

        // Returning the sum gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return total;
    }
}
