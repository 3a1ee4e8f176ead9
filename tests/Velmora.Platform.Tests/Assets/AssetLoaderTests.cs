/*
 * Checks the asset loader against real files: which file a path and type lead to, what is cached,
 * and what happens when a file is missing, damaged or outside the root. Each test fills an
 * AssetFolder, builds a loader on its root and compares instances by reference to prove caching.
 * Failure tests start a log capture before loading, because the number and level of messages tell
 * a missing asset from a refused or damaged one. Tests of templates and async loads also attach
 * the loader to a world, whose Step completes pending requests.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;
using Velmora.Platform.Tests.Templates;

namespace Velmora.Platform.Tests.Assets;

public enum Rarity { Common, Rare }

/// <summary>
/// Its members cover different conversions from JSON: number array, vector, colour, enum by name,
/// another asset by path, and list. Renaming a parameter breaks the JSON in the tests, since an
/// unknown member is an error.
/// </summary>
public sealed record RewardData(int[] Points, Vector3 Offset, Color Tint, Rarity Rarity, ObjectTemplate? Frame, List<string> Names);

/// <summary>
/// Disposable so that a test can see whether unloading an asset also disposes it.
/// </summary>
public sealed class Blob : IDisposable
{
    public byte[] Bytes = Array.Empty<byte>();
    public bool Disposed;

    public void Dispose() => Disposed = true;
}

public class AssetLoaderTests
{
    private const string TemplateJson = """
        { "root": { "name": "Thing", "components": [ { "type": "Test.Holder", "fields": { "count": 4, "label": "x" } } ] } }
        """;

    /// <summary>
    /// Handles the .bin extension, which lets a .bin and a .txt file share one asset path and be
    /// told apart by the requested type.
    /// </summary>
    private sealed class BlobImporter : AssetImporter<Blob>
    {
        public BlobImporter() : base(".bin") { }

        protected override Blob Import(AssetImportContext context) => new() { Bytes = context.ReadAllBytes() };
    }

    [Fact]
    public void TextAssetsLoadByPathAndStayCachedUntilUnloaded()
    {
        using var folder = new AssetFolder().With("Bundles/Level.txt", "1_first\n2_second\n");
        var loader = new AssetLoader(folder.Root);

        var text = loader.Load<TextAsset>("Bundles/Level");
        Assert.NotNull(text);
        Assert.Equal("1_first\n2_second\n", text!.Text);
        Assert.Equal("Level", text.Name);
        Assert.Same(text, loader.Load<TextAsset>("Bundles/Level"));
        // Asking for plain object still gives the cached text asset, not a second instance.
        Assert.Same(text, loader.Load("Bundles/Level", typeof(object)));
        Assert.True(loader.TryGetPath(text, out var path));
        Assert.Equal("Bundles/Level", path);

        Assert.True(loader.Unload("Bundles/Level"));
        Assert.False(loader.TryGetPath(text, out _));
        // Unloading dropped the cache entry but not the file, so the same path loads again as a
        // new instance.
        Assert.NotSame(text, loader.Load<TextAsset>("Bundles/Level"));
    }

    [Fact]
    public void MissingAssetGivesNoneAndLogsNothing()
    {
        using var folder = new AssetFolder();
        var loader = new AssetLoader(folder.Root);
        using var capture = Log.Capture();

        // Three types are tried because each is read from a different kind of file: .txt,
        // .template.json and .json.
        Assert.Null(loader.Load<TextAsset>("Levels/Nope"));
        Assert.Null(loader.Load<ObjectTemplate>("Levels/Nope"));
        Assert.Null(loader.Load<RewardData>("Data/Nope"));
        Assert.False(loader.Exists("Levels/Nope"));
        // A missing asset is an ordinary answer: null without any message, unlike a refused path,
        // which warns.
        Assert.Empty(capture.Lines);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("./secret")]
    [InlineData("..\\secret")]
    [InlineData("/tmp/secret")]
    [InlineData("C:/secret")]
    [InlineData("")]
    public void PathsThatLeaveTheAssetsFolderAreRefused(string path)
    {
        using var folder = new AssetFolder();
        // The bait really exists beside the root: "../secret" from assets leads to secret.txt in
        // the parent. Without it, a null result could just mean that no file was found.
        File.WriteAllText(Path.Combine(folder.Parent, "secret.txt"), "do not read");
        var loader = new AssetLoader(folder.Root);
        using var capture = Log.Capture();

        Assert.Null(loader.Load<TextAsset>(path));
        // The single warning shows that the path was refused, since a merely missing asset logs
        // nothing.
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DataAssetsReadRecordsWithVectorsColoursEnumsAndAssetPaths()
    {
        // The frame is stored as an asset path, so its template must exist in the folder too. The
        // comma after the last member is also under test: the load has to accept it.
        using var folder = new AssetFolder()
            .With("Prefabs/Frame0.template.json", TemplateJson)
            .With("Data/Reward.json", """
                { "points": [1, 2, 3], "offset": [0, 1.5, 0], "tint": [1, 0, 0, 1], "rarity": "Rare",
                  "frame": "Prefabs/Frame0", "names": ["a", "b"], }
                """);
        var loader = new AssetLoader(folder.Root);

        var reward = loader.Load<RewardData>("Data/Reward")!;
        Assert.Equal(new[] { 1, 2, 3 }, reward.Points);
        Assert.Equal(new Vector3(0, 1.5f, 0), reward.Offset);
        Assert.True(Color.Red.Equals(reward.Tint));
        Assert.Equal(Rarity.Rare, reward.Rarity);
        // Loading the reward already loaded the frame, so asking for it by path must return that
        // same cached instance.
        Assert.Same(loader.Load<ObjectTemplate>("Prefabs/Frame0"), reward.Frame);
        Assert.Equal(new[] { "a", "b" }, reward.Names);
        // The same file can also be read as plain text.
        Assert.StartsWith("{ \"points\"", loader.Load<TextAsset>("Data/Reward")!.Text);
    }

    [Theory]
    [InlineData("""{ "points": [1], "offst": [0, 0, 0] }""", "offst")]
    [InlineData("""{ "points": [1, """, "Data/Reward.json")]
    [InlineData("""{ "offset": [0, 0] }""", "expected an array of 3 numbers")]
    public void DamagedDataAssetGivesNoneAndAnErrorNamingFileAndMember(string json, string expected)
    {
        // The three cases are a misspelt member, JSON cut off in the middle, and a vector with two
        // numbers instead of three. Each must give null and exactly one error.
        using var folder = new AssetFolder().With("Data/Reward.json", json);
        var loader = new AssetLoader(folder.Root);
        using var capture = Log.Capture();

        Assert.Null(loader.Load<RewardData>("Data/Reward"));
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Contains("Data/Reward", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void TemplatesLoadWithPathAndResolveTheirAssetsThroughTheLoader()
    {
        using var folder = new AssetFolder()
            .With("Prefabs/Thing.template.json", """
                { "root": { "name": "Thing", "components": [ { "type": "Test.Holder", "fields": { "count": 4 } } ] } }
                """);
        var world = new World();
        // Attaching makes this loader the one AssetLoader.Of finds for the world.
        var loader = new AssetLoader(folder.Root).AttachTo(world);
        var template = loader.Load<ObjectTemplate>("Prefabs/Thing")!;
        Assert.Equal("Prefabs/Thing", template.Path);
        Assert.Equal("Thing", template.Name);
        Assert.Same(loader, AssetLoader.Of(world));

        var instance = template.Instantiate<Holder>(world);
        Assert.Equal(4, instance.count);

        // A stored reference to a loaded template is written as its path and read back as the cached template.
        var referrer = world.CreateObject("Ref");
        referrer.AddComponent<TemplateRef>().template = template;
        // Saved inside the loader's own root, so the new file can be loaded below as
        // "Prefabs/Ref".
        ObjectTemplate.Save(referrer, Path.Combine(folder.Root, "Prefabs/Ref.template.json"), loader);
        Assert.Contains("\"asset\": \"Prefabs/Thing\"", File.ReadAllText(Path.Combine(folder.Root, "Prefabs/Ref.template.json")));
        var again = loader.Load<ObjectTemplate>("Prefabs/Ref")!.Instantiate(world);
        Assert.Same(template, again.GetComponent<TemplateRef>()!.template);
    }

    [Fact]
    public void DamagedTemplateGivesNoneAndAnErrorNamingFileAndMember()
    {
        using var folder = new AssetFolder().With("Levels/Bad.template.json",
            """{ "root": { "name": "Level", "components": [ { "type": "Test.Probe", "fields": { "valeu": 1 } } ] } }""");
        var loader = new AssetLoader(folder.Root);
        using var capture = Log.Capture();

        Assert.Null(loader.Load<ObjectTemplate>("Levels/Bad"));
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        // The message leads from the file to the object, the component and the misspelt member, so
        // the faulty spot can be found from the log alone.
        Assert.Contains("Levels/Bad.template.json: Level Probe.valeu: unknown member", error);
    }

    [Fact]
    public void AsyncLoadCompletesOnALaterFrame()
    {
        using var folder = new AssetFolder().With("Sounds/Se/pop.txt", "pop");
        var world = new World();
        // The requests finish during world.Step, so the loader has to be attached to the world
        // that is stepped.
        var loader = new AssetLoader(folder.Root).AttachTo(world);
        var done = new List<string>();

        var request = loader.LoadAsync<TextAsset>("Sounds/Se/pop");
        var missing = loader.LoadAsync("Sounds/Se/none");
        request.OnCompleted(r => done.Add("pop:" + world.Time.FrameCount));
        missing.OnCompleted(r => done.Add("none:" + world.Time.FrameCount));
        // Still pending although the file is there: nothing completes before the first step.
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);

        world.Step();
        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("pop", request.Asset!.Text);
        Assert.True(missing.IsDone);
        // A missing asset completes its request like any other, with neither an asset nor an
        // error.
        Assert.Null(missing.Asset);
        Assert.Null(missing.Error);
        // Both callbacks ran in frame 1, in the order of the requests.
        Assert.Equal(new[] { "pop:1", "none:1" }, done);

        // Late subscribers hear at once; the asset is the cached one.
        request.OnCompleted(r => done.Add("late"));
        // No step lies between subscribing and this check, so the callback ran inside OnCompleted
        // itself.
        Assert.Equal("late", done[^1]);
        Assert.Same(request.Asset, loader.Load<TextAsset>("Sounds/Se/pop"));
    }

    private sealed class Requester : Behaviour
    {
        public AssetLoader? Loader;
        public AssetRequest? Request;
        public long RequestedAt;

        protected override void OnUpdate()
        {
            // Keeps it to one request; a new one in each update would replace the request the test
            // is watching.
            if (Request != null) return;
            Request = Loader!.LoadAsync("a");
            RequestedAt = World.Time.FrameCount;
        }
    }

    [Fact]
    public void RequestMadeDuringAFrameIsNotDoneWithinThatFrame()
    {
        using var folder = new AssetFolder().With("a.txt", "a");
        var world = new World();
        var loader = new AssetLoader(folder.Root).AttachTo(world);
        var requester = world.CreateObject("r").AddComponent<Requester>();
        requester.Loader = loader;

        // The update in frame 1 makes the request, which must still be pending when that step
        // ends. The second step completes it.
        world.Step();
        Assert.Equal(1, requester.RequestedAt);
        Assert.False(requester.Request!.IsDone);
        world.Step();
        Assert.True(requester.Request.IsDone);
        Assert.IsType<TextAsset>(requester.Request.Asset);
    }

    [Fact]
    public void ImportersByExtensionAndDisposalOnUnload()
    {
        // Both files have the path "Raw/data"; only the extension differs, so the requested type
        // decides which is read. The three characters "xyz" become the three bytes checked below.
        using var folder = new AssetFolder().With("Raw/data.bin", "xyz").With("Raw/data.txt", "text");
        var loader = new AssetLoader(folder.Root);
        loader.AddImporter(new BlobImporter());

        var blob = loader.Load<Blob>("Raw/data")!;
        Assert.Equal(3, blob.Bytes.Length);
        Assert.Equal("text", loader.Load<TextAsset>("Raw/data")!.Text);
        Assert.True(loader.IsAssetType(typeof(Blob)));

        // Unloading by instance removes and disposes this blob alone. A second unload returns
        // false because the loader no longer holds it.
        Assert.True(loader.Unload(blob));
        Assert.True(blob.Disposed);
        Assert.NotNull(loader.Load<TextAsset>("Raw/data"));   // the other asset of the path stays
        Assert.False(loader.Unload(blob));
    }
}
