/*
 * Checks how a level id is turned into a bundle name: a text list is split into lines, and the
 * first line whose leading number equals the id is returned whole. The lookup reads the list
 * through the device's asset loader, so the tests install a loader over a temporary folder before
 * they ask.
 */
using Velmora.Platform.Assets;
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Game;

public sealed class BundleListTests
{
    [Theory]
    [InlineData("a\nb\n\nc\n", new[] { "a", "b", "c" })]
    [InlineData("\n\n", new string[0])]
    [InlineData(" a \r\nb", new[] { " a \r", "b" })]
    public void Lines_are_split_at_newlines_dropping_empty_ones_and_never_trimmed(string text, string[] expected) =>
        Assert.Equal(expected, Utils.ParseNewlineSeparatedValues(text));

    /// <summary>
    /// The whole number is compared, so 12_x does not match id 2. Empty parts before the number are
    /// skipped, as in __3__late, while x_2 is passed over because its first part is no number.
    /// Spaces and a plus sign are accepted, yet the line comes back untrimmed. When nothing matches
    /// the result is empty.
    /// </summary>
    [Theory]
    [InlineData("1_a\n2_b\n2_c\n", 2, "2_b")]
    [InlineData("12_x\n", 2, "")]
    [InlineData("12_x\n", 12, "12_x")]
    [InlineData("x_2\n2_ok\n", 2, "2_ok")]
    [InlineData("__3__late\n", 3, "__3__late")]
    [InlineData(" +4 _spaced\n", 4, " +4 _spaced")]
    [InlineData("1_a\n", 5, "")]
    public void A_bundle_name_is_the_first_line_whose_leading_number_is_the_id(string list, int id, string expected)
    {
        using var device = new TestDevice();
        UseBundleList(device, list);
        Assert.Equal(expected, Const.GetLevelBundleName(id));
        // An id that is not in the list is a normal answer and logs no error, unlike a missing
        // list.
        Assert.Empty(device.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_list_logs_its_error_and_names_no_bundle()
    {
        using var device = new TestDevice();
        device.Device.Set(new AssetLoader(Directory.CreateDirectory(device.File("empty")).FullName));

        Assert.Equal("", Const.GetLevelBundleName(1));
        Assert.Contains("Bundles/Levelが存在しません。", device.Log.Messages(LogLevel.Error));
    }

    private static void UseBundleList(TestDevice device, string list)
    {
        // The list is written to Bundles/Level.txt before the loader over that folder is
        // installed.
        var root = Directory.CreateDirectory(device.File("assets"));
        Directory.CreateDirectory(Path.Combine(root.FullName, "Bundles"));
        File.WriteAllText(Path.Combine(root.FullName, "Bundles", "Level.txt"), list);
        device.Device.Set(new AssetLoader(root.FullName));
    }
}
