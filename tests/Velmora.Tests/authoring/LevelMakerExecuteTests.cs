/*
 * Runs the level maker from a small text picture to the finished object tree, then checks names,
 * layers, heights, meshes, colours, log text and failure behaviour. Maker builds a configured
 * component in the test's own world, and the tests call Generate when they need the root or
 * Execute when the log or an exception is enough. Pictures are written top row first, while
 * regions are numbered from the bottom row upwards, so expected names follow the lower rows first.
 * The last test carries a generated level through a template and back. World and folder belong to
 * one test instance, and Dispose closes the logs before the folder goes.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using static Velmora.Tests.Authoring.PixelGrid;

namespace Velmora.Tests.Authoring;

public sealed class LevelMakerExecuteTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("levelmaker").FullName;
    private readonly World world = new();

    public void Dispose()
    {
        // The makers keep their log open after a run, and on Windows an open file would block
        // deleting the folder, so the logs are closed first. Makers are found through the world's
        // root objects, which is where Maker puts them.
        foreach (var maker in world.AllRootObjects().Select(o => o.GetComponent<LevelMaker>()).Where(m => m != null)) maker!.log?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Gives a maker whose log lands in the test folder. With no rows the texture stays null, which
    /// is how a test asks for the missing-picture case. Makers of one test share the same log path.
    /// </summary>
    private LevelMaker Maker(params string[] rows)
    {
        var maker = world.CreateObject("LevelMaker").AddComponent<LevelMaker>();
        maker.logFile = Path.Combine(folder, LevelMaker.DefaultLogFile);
        maker.outlineMaterial = new Material("Velmora/Lit");
        maker.floorMaterial = new Material("Velmora/PaintShader2");
        if (rows.Length > 0) maker.texture = Texture(rows);
        return maker;
    }

    private static Texture2D Texture(params string[] rows)
    {
        var (pixels, w, h) = Parse(rows);
        var texture = new Texture2D(w, h);
        texture.SetPixels32(pixels);
        return texture;
    }

    /// <summary>
    /// Keeps the children's order, so comparing with an expected array also checks sibling order.
    /// </summary>
    private static string[] Names(SceneObject root) => root.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void TenByTenPictureSpansZSizeCentredOnTheRoot()
    {
        var rows = Enumerable.Repeat("rrrrrrrrrr", 10).ToArray();
        var maker = Maker(rows);

        var root = maker.Generate()!;

        var floor = root.Transform.Find("Floor_0")!.SceneObject;
        var mesh = floor.GetComponent<MeshFilter>()!.Mesh!;
        // s = 5 / 12; the octagon of the 10 × 10 square runs from pixel edge 1 to 11 of the extended image.
        float s = 5f / 12f;
        // The extended image is 12 pixels wide, one more on each side than the picture, and spans
        // -2.5 to 2.5. Pixel edge 1 therefore lies at 1 * 5 / 12 - 2.5, about -2.083.
        Assert.Equal(-2.5f + s, mesh.Vertices.Min(v => v.X), 5);
        Assert.Equal(2.5f - s, mesh.Vertices.Max(v => v.X), 5);
        Assert.Equal(-2.5f + s, mesh.Vertices.Min(v => v.Z), 5);
        Assert.Equal(2.5f - s, mesh.Vertices.Max(v => v.Z), 5);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y));
    }

    [Fact]
    public void HierarchyHasOutlinesThenFloorPerRegionOnTheirLayersAndHeights()
    {
        // A ring around a hole (region 0, two borders), its centre (region 1), and a bar below (region 2).
        var maker = Maker("rrr", "rbr", "rrr", "bbb");
        // At the initial threshold of 0.1, 12 pixels need only floor(1.2) = 1, so the lone centre
        // would still pass; zero makes the test independent of that setting.
        maker.regionDiscardThreshold = 0f;

        var root = maker.Generate()!;

        Assert.Equal("GeneratedLevel", root.Name);
        Assert.Null(root.Transform.Parent);
        Assert.NotNull(root.GetComponent<Level>());
        // The bar is lowest, so it is region 0; the ring starts on the next row; the lone centre pixel has its
        // two identical one-point borders.
        Assert.Equal(new[] { "Outline_0_0", "Floor_0", "Outline_1_0", "Outline_1_1", "Floor_1", "Outline_2_0", "Outline_2_1", "Floor_2" }, Names(root));
        // Height rises by 0.001 per region index, and a region's outlines share the height of its
        // floor.
        var expected = new[] { 0f, 0f, 0.001f, 0.001f, 0.001f, 0.002f, 0.002f, 0.002f };
        for (int i = 0; i < expected.Length; i++)
        {
            var child = root.Transform.GetChild(i);
            Assert.Equal(new Vector3(0, expected[i], 0), child.LocalPosition);
            Assert.Equal(child.SceneObject.Name.StartsWith("Floor", StringComparison.Ordinal) ? 10 : 0, child.SceneObject.Layer);
        }

        var ringFloor = root.Transform.Find("Floor_1")!.SceneObject;
        Assert.NotNull(ringFloor.GetComponent<MeshCollider>());
        // The collider exists but has no mesh right after generation; it receives one once the
        // level's components run, as the stored-level test shows.
        Assert.Null(ringFloor.GetComponent<MeshCollider>()!.SharedMesh);
        var setter = ringFloor.GetComponent<BorderColorSetter>()!;
        Assert.Equal(new[] { "Outline_1_0", "Outline_1_1" }, setter.MeshRenderers.Select(r => r.SceneObject.Name));
        // The ring's floor is its outer outline, the hole not cut out: an octagon, 8 vertices.
        Assert.Equal(8, ringFloor.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.Equal(new[] { "Floor_0", "Floor_1", "Floor_2" }, root.GetComponent<Level>()!.PaintFloors.Select(f => f.SceneObject.Name));
    }

    [Fact]
    public void SquareGivesTheOctagonBandAndFloor()
    {
        var root = Maker("rrr", "rrr", "rrr").Generate()!;

        var outline = root.Transform.Find("Outline_0_0")!.GetComponent<MeshFilter>()!.Mesh!;
        var floor = root.Transform.Find("Floor_0")!.GetComponent<MeshFilter>()!.Mesh!;
        // Eight outline points give 6 vertices and 18 indices each for the band, and 8 - 2 = 6
        // triangles, or 18 indices, for the floor.
        Assert.Equal(48, outline.VertexCount);
        Assert.Equal(144, outline.Triangles.Length);
        Assert.Equal(8, floor.VertexCount);
        Assert.Equal(18, floor.Triangles.Length);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void TenByTenPictureKeepsRegionsOfTenPixelsAtTheInitialThreshold(int redPixels, bool kept)
    {
        // floor(0.1 × 100) = 10; the red run lies along the bottom row.
        var rows = Enumerable.Repeat("bbbbbbbbbb", 10).ToArray();
        // Row 9 is the bottom of the picture, so the red run is met first and is region 0. With 9
        // red pixels the tenth cell is blue and joins the large blue region.
        rows[9] = new string('r', Math.Min(redPixels, 10)).PadRight(10, 'b');
        var maker = Maker(rows);
        using var capture = Log.Capture();

        var root = maker.Generate()!;

        // Dropping region 0 does not renumber the blue one, which stays region 1.
        Assert.Equal(kept ? new[] { "Outline_0_0", "Floor_0", "Outline_1_0", "Floor_1" } : new[] { "Outline_1_0", "Floor_1" }, Names(root));
        Assert.Equal(kept ? 0 : 1, capture.Messages(LogLevel.Info).Count(m => m.EndsWith(" pixels=9 < 10", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Columns are the picture, the expected child names, and the discard message, or null when
    /// nothing is dropped. In the second picture the two red groups touch neither by edge nor by
    /// corner, so they are separate regions of 2 and 4 pixels.
    /// </summary>
    public static TheoryData<string[], string[], string?> Thresholds => new()
    {
        // 5 × 4 = 20 pixels at 0.15: regions need floor(3.0) = 3 pixels.
        { new[] { "bbbbb", "bbbbb", "bbbbb", "rrr.." }, new[] { "Outline_0_0", "Floor_0", "Outline_1_0", "Floor_1" }, null },
        {
            // The red pair is region 0 and dropped; the others keep their indices of the full list.
            new[] { ".bbb.", ".bbb.", "...rr", "rr.rr" }, new[] { "Outline_1_0", "Floor_1", "Outline_2_0", "Floor_2" },
            "Discard Region: color=RGBA(220, 40, 40, 255) pixels=2 < 3"
        },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void RegionOfExactlyTheThresholdIsKeptAndOneFewerIsDiscardedLeavingAGap(string[] rows, string[] names, string? discarded)
    {
        var maker = Maker(rows);
        maker.regionDiscardThreshold = 0.15f;
        using var capture = Log.Capture();

        var root = maker.Generate()!;

        Assert.Equal(names, Names(root));
        Assert.Equal(discarded == null ? Array.Empty<string>() : new[] { discarded }, capture.Messages(LogLevel.Info));
        // Kept regions here have one outline and one floor, so half the names are floors; a
        // discarded region must not reach the level's list either.
        Assert.Equal(names.Length / 2, root.GetComponent<Level>()!.PaintFloors.Count);
    }

    [Fact]
    public void TheEmptyColoursFloorIsTransparentButItsMeshesKeepTheRegionColour()
    {
        var maker = Maker("rrbb", "rrbb");
        maker.regionDiscardThreshold = 0f;
        maker.emptyColor = Blue;

        var root = maker.Generate()!;
        // The paint colours are read only after the new root's lifecycle has been resumed.
        world.ResumeLifecycle(root);

        var red = root.Transform.Find("Floor_0")!.GetComponent<PaintFloor>()!;
        var blue = root.Transform.Find("Floor_1")!.GetComponent<PaintFloor>()!;
        Assert.True(red.OriginPaintColor == Red && red.CurrentPaintColor == Red);
        Assert.True(blue.OriginPaintColor == Color.Clear && blue.CurrentPaintColor == Color.Clear);
        Assert.True(blue.IsOriginEmpty);
        // Emptiness is a matter of the paint state only: floor and outline materials keep the
        // picture's blue.
        foreach (var name in new[] { "Floor_1", "Outline_1_0" })
        {
            var material = root.Transform.Find(name)!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.True(material.Color == (Color)Blue, name);
        }
    }

    [Fact]
    public void EachRunAddsARootAndAppendsToTheOpenLog()
    {
        var maker = Maker("r");

        var first = maker.Generate();
        int linesAfterFirst = File.ReadAllLines(maker.logFile).Length;
        var second = maker.Generate();

        Assert.NotSame(first, second);
        Assert.Equal(2, world.AllRootObjects().Count(o => o.Name == "GeneratedLevel"));
        // Twice the line count shows that the second run neither truncates the file nor logs
        // differently. Reading between runs also requires the text to be written out before
        // Generate returns.
        Assert.Equal(2 * linesAfterFirst, File.ReadAllLines(maker.logFile).Length);
    }

    [Fact]
    public void LogFileRecordsScanTraceRegionAndOutline()
    {
        // The margin around the picture moves the only pixel from (0, 0) to (1, 1) in a 3 × 3
        // image. Its border is traced twice, so two identical diamonds follow.
        var maker = Maker("r");

        maker.Execute();

        // The whole file is compared, so tabs, number format and bare \n line ends are part of the
        // contract on every platform.
        Assert.Equal(
            "FindRegions 1,1\n" +
            "\tAddRegions (1, 1) RGBA(220, 40, 40, 255) 3 3 4\n" +
            "\t\t\tMakeBorder (1, 1) (0, 1)\n" +
            "\t\t\t\t1\t(1, 1)\t(0, 0)\n" +
            "\t\t\tMakeBorder (1, 1) (1, 0)\n" +
            "\t\t\t\t1\t(1, 1)\t(0, 0)\n" +
            "[Region] (1, 1) RGBA(220, 40, 40, 255)\n" +
            "\t[Border]\n\t\t0\t(1, 1)\n" +
            "\t[Border]\n\t\t0\t(1, 1)\n" +
            "[Outline] 4\n\t(1.0, 1.5)\n\t(1.5, 1.0)\n\t(2.0, 1.5)\n\t(1.5, 2.0)\n" +
            "[Outline] 4\n\t(1.0, 1.5)\n\t(1.5, 1.0)\n\t(2.0, 1.5)\n\t(1.5, 2.0)\n",
            File.ReadAllText(maker.logFile));
    }

    [Fact]
    public void MissingOrUnreadablePictureBuildsNothing()
    {
        var none = Maker();
        var locked = Maker("r");
        locked.texture!.IsReadable = false;
        using var capture = Log.Capture();

        Assert.Null(none.Generate());
        Assert.Null(locked.Generate());

        // The messages ask, in order, for a texture to be assigned and for its Readable flag to be
        // set.
        Assert.Equal(new[] { "テクスチャ指定してね!", "テクスチャはReadableフラグ立てといてね!" }, capture.Messages(LogLevel.Error));
        Assert.DoesNotContain(world.AllRootObjects(), o => o.Name == "GeneratedLevel");
        // Both makers use this path, so one check shows that neither call opened a log before
        // validating its picture.
        Assert.False(File.Exists(none.logFile));
    }

    [Fact]
    public void LogThatCannotBeCreatedIsReportedAndNothingIsBuilt()
    {
        var maker = Maker("r");
        // The parent folders do not exist, so creating the file fails. The failure is logged as
        // one exception entry and Generate returns null instead of throwing.
        maker.logFile = Path.Combine(folder, "missing", "folder", "LevelMakerLog.txt");
        using var capture = Log.Capture();

        Assert.Null(maker.Generate());

        Assert.Single(capture.Messages(LogLevel.Exception));
        Assert.DoesNotContain(world.AllRootObjects(), o => o.Name == "GeneratedLevel");
    }

    [Fact]
    public void RunawayTraceLeavesBeforeAnyObjectIsBuilt()
    {
        var maker = Maker("rr", "rr");
        // The outer border of a 2 × 2 square passes through four pixels, more than the three steps
        // allowed.
        maker.maxTraceSteps = 3;

        // Unlike a missing picture or log, this failure leaves as an exception. Tracing has to
        // finish before objects are created, or a half-built root would remain in the world.
        Assert.Throws<InvalidOperationException>(maker.Execute);

        Assert.DoesNotContain(world.AllRootObjects(), o => o.Name == "GeneratedLevel");
    }

    /// <summary>
    /// Stands between template and materials: saving turns a material into a path, loading turns
    /// the path back into the same instance.
    /// </summary>
    private sealed class Materials : IAssetResolver
    {
        private readonly Dictionary<string, object> byPath;

        public Materials(LevelMaker maker) =>
            byPath = new() { ["Materials/Outline"] = maker.outlineMaterial!, ["Materials/Floor"] = maker.floorMaterial! };

        public object? Load(string path, Type type) => byPath.GetValueOrDefault(path);

        public bool TryGetPath(object asset, out string path)
        {
            // Assets match by reference, not by equal content. Without a match the default pair
            // has a null key, so the method returns false.
            path = byPath.FirstOrDefault(p => ReferenceEquals(p.Value, asset)).Key;
            return path != null;
        }
    }

    [Fact]
    public void StoredLevelRebuildsItsMeshesAndWiringWhenInstantiated()
    {
        var maker = Maker("rrbb", "rrbb", "rrbb");
        maker.regionDiscardThreshold = 0f;
        var root = maker.Generate()!;
        var assets = new Materials(maker);

        var json = ObjectTemplate.Capture(root, assets).ToJson();
        var clone = ObjectTemplate.Parse(json, "level", assets).Instantiate(world);
        // The components need a step after instantiation before the collider, border colours and
        // floor counts checked below are in place.
        world.Step();

        Assert.Contains("\"vertices\": [", json);
        var floor = clone.Transform.Find("Floor_1")!;
        Assert.Equal(10, floor.SceneObject.Layer);
        var dynamicMesh = floor.GetComponent<DynamicMesh>()!;
        Assert.NotNull(dynamicMesh.Mesh);
        // The source level's mesh is the reference, so the vertices must pass through the JSON
        // text without loss.
        Assert.Equal(root.Transform.Find("Floor_1")!.GetComponent<DynamicMesh>()!.Mesh!.Vertices, dynamicMesh.Mesh!.Vertices);
        // The collider must share the rebuilt mesh instance, not hold an equal copy.
        Assert.Same(dynamicMesh.Mesh, floor.GetComponent<MeshCollider>()!.SharedMesh);
        var setter = floor.GetComponent<BorderColorSetter>()!;
        // The reference must point into the clone; a renderer of the source level would fail here.
        Assert.Same(clone.Transform.Find("Outline_1_0")!.GetComponent<MeshRenderer>(), Assert.Single(setter.MeshRenderers));
        Assert.True(setter.MeshRenderers[0].PropertyOverrides.GetColor(BorderColorSetter.MainColor_ID) == (Color)Blue);
        Assert.Equal(2, clone.GetComponent<Level>()!.ValidFloorCount);
        Assert.True(floor.GetComponent<PaintFloor>()!.IsFull);
    }
}
