/*
 * Checks how a newline-separated list becomes a level bundle, how the default bundle is found by
 * its numeric id, and what comes back when an asset is missing. The static calls on LevelBundle
 * and Const take no device argument, so each test first creates a BundleAssets, which puts a
 * loader over a scratch folder on a test device. A test writes its asset files before the lookup
 * that reads them, and the using declaration disposes the device when the test ends. Missing
 * assets are expected to give empty names, empty bundles or null templates, with the reason read
 * back from the device's log.
 */
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Game;

public class LevelBundleTests
{
    /// <summary>A device whose packaged-text loader reads a scratch assets folder the test writes.</summary>
    private sealed class BundleAssets : IDisposable
    {
        /// <summary>
        /// The Device initializer runs before this body, so its folder is already known when the
        /// loader is pointed at the assets folder inside it.
        /// </summary>
        public BundleAssets()
        {
            Device.Device.Set(new AssetLoader(Path.Join(Device.Folder, "assets")));
        }

        public TestDevice Device { get; } = new();

        /// <summary>
        /// Returns the same instance so that several files can be written in one chained statement.
        /// </summary>
        public BundleAssets Write(string path, string text)
        {
            var file = Path.Join(Device.Folder, "assets", path);
            // Asset paths carry subfolders such as Bundles/ or LevelBundles/, and WriteAllText
            // does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
            return this;
        }

        public void Dispose() => Device.Dispose();
    }

    [Theory]
    [InlineData("a\nb\nc", new[] { "a", "b", "c" })]
    [InlineData("\n\na\n\n\nb\n", new[] { "a", "b" })]
    // Not trimmed: a file saved with other line endings or stray spaces keeps them in the names.
    [InlineData("a\r\n b\n", new[] { "a\r", " b" })]
    [InlineData("", new string[0])]
    public void BundleLinesAreSplitAtNewlinesWithoutBlankEntries(string text, string[] expected)
    {
        using var assets = new BundleAssets();
        var bundle = LevelBundle.FromNewlineSeparatedValues(text);

        // The length is checked separately because it also bounds the range of indexes read on the
        // next line.
        Assert.Equal(expected.Length, bundle.length);
        Assert.Equal(expected, Enumerable.Range(0, bundle.length).Select(bundle.GetLevelName));
    }

    [Theory]
    [InlineData(0, "level0")]
    [InlineData(9, "level9")]
    [InlineData(10, "level0")]
    [InlineData(23, "level3")]
    [InlineData(1000, "level0")]
    public void TheLevelIndexWrapsAroundTheBundle(int index, string expected)
    {
        using var assets = new BundleAssets();
        var bundle = LevelBundle.FromNewlineSeparatedValues(string.Join("\n", Enumerable.Range(0, 10).Select(i => $"level{i}")));

        // With ten names the entry is the index modulo 10, so 23 gives level3 and 1000 gives
        // level0.
        Assert.Equal(expected, bundle.GetLevelName(index));
    }

    [Theory]
    [InlineData("1_a\n2_b\n2_c", 2, "2_b")]
    [InlineData("12_x", 2, "")]
    [InlineData("12_x", 12, "12_x")]
    [InlineData("spring_2\n2_b", 2, "2_b")]
    [InlineData("x2_a\n2.0_b\n2_c", 2, "2_c")]
    // Empty parts are dropped before the first is read, and the number may carry white space and a sign.
    [InlineData("__2_a", 2, "__2_a")]
    [InlineData(" 2 _a", 2, " 2 _a")]
    [InlineData("+2_a", 2, "+2_a")]
    [InlineData("-1_a\n1_b", 1, "1_b")]
    [InlineData("\n\n", 1, "")]
    public void ABundleIdPicksTheFirstLineWithThatLeadingNumber(string list, int id, string expected)
    {
        using var assets = new BundleAssets();
        assets.Write("Bundles/Level.txt", list);

        // The whole first part must be the number: 12_x answers to 12 but not to 2, and spring_2
        // is passed over because its first part is not a number. Of 2_b and 2_c the earlier line
        // wins, and no match gives an empty name.
        Assert.Equal(expected, Const.GetLevelBundleName(id));
    }

    [Fact]
    public void TheDefaultBundleIsTheOneWithIdOne()
    {
        using var assets = new BundleAssets();
        // Id 1 stands second in the list, so picking the first line instead of the matching id
        // would load 2_other and fail the length check.
        assets.Write("Bundles/Level.txt", "2_other\n1_main\n").Write("LevelBundles/1_main.txt", "first\nsecond\n").Write("LevelBundles/2_other.txt", "x\n");

        var bundle = LevelBundle.FromDefault();

        Assert.Equal(2, bundle.length);
        // Index 3 in a bundle of two wraps to 3 % 2 = 1, the second name.
        Assert.Equal("second", bundle.GetLevelName(3));
        Assert.True(assets.Device.Log.Contains("Loaded Level Names...\nfirst\nsecond"));
    }

    [Fact]
    public void AMissingListOfBundlesIsAnErrorLineAndLeavesAnEmptyBundle()
    {
        using var assets = new BundleAssets();

        Assert.Equal("", Const.GetLevelBundleName(1));
        var bundle = LevelBundle.FromDefault();

        // An empty bundle must still answer any index, although wrapping by a length of zero would
        // divide by zero.
        Assert.Equal(0, bundle.length);
        Assert.Equal("", bundle.GetLevelName(5));
        Assert.Null(bundle.LoadLevelTemplate(5));
        var errors = assets.Device.Log.Messages(Platform.Logging.LogLevel.Error).ToList();
        Assert.Contains("Bundles/Levelが存在しません。", errors);
        Assert.Contains(errors, e => e.Contains("no default level bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void AListedDefaultBundleWhoseFileIsMissingIsAnErrorLine()
    {
        using var assets = new BundleAssets();
        assets.Write("Bundles/Level.txt", "1_gone\n");

        var bundle = LevelBundle.FromDefault();

        // The id is found in the list here, so the failure comes one step later, when the bundle's
        // own file is read.
        Assert.Equal(0, bundle.length);
        Assert.Contains(assets.Device.Log.Messages(Platform.Logging.LogLevel.Error), e => e.Contains("LevelBundles/1_gone", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelTemplatesLoadByNameOnlyWhenTheirRootIsALevel()
    {
        using var assets = new BundleAssets();
        var world = new World();
        var level = world.CreateObject("tiny", suspended: true);
        level.AddComponent<Level>();
        assets.Write("Levels/tiny.template.json", ObjectTemplate.Capture(level).ToJson());
        var prop = world.CreateObject("prop", suspended: true);
        prop.AddComponent<PaintFloor>();
        assets.Write("Levels/prop.template.json", ObjectTemplate.Capture(prop).ToJson());
        // The list holds one name without a file, one whose template root has a Level, and one
        // whose root has only a PaintFloor.
        var bundle = LevelBundle.FromNewlineSeparatedValues("missing\ntiny\nprop\n");

        // Index 4 wraps to 4 % 3 = 1, which is tiny.
        var template = bundle.LoadLevelTemplate(4);

        Assert.NotNull(template);
        Assert.Equal("tiny", template.Instantiate<Level>(world).Name);
        // Index 0 names a file that does not exist, while prop exists but has the wrong root; both
        // give null, and the latter must also name its path in an error line.
        Assert.Null(bundle.LoadLevelTemplate(0));
        Assert.Null(LevelBundle.LoadLevelTemplate("prop"));
        Assert.Contains(assets.Device.Log.Messages(Platform.Logging.LogLevel.Error), e => e.Contains("Levels/prop", StringComparison.Ordinal));
    }
}
