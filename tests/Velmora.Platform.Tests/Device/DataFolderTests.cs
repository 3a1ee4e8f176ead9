/*
 * Checks how DataFolder.Resolve turns a platform, an environment lookup and a home path into a
 * data folder, and when Device creates that folder. Resolve gets the environment as a delegate, so
 * no test changes real variables and each platform's rule can run on any system.
 */
using System.Runtime.InteropServices;
using Velmora.Platform.Device;

namespace Velmora.Platform.Tests.Device;

public class DataFolderTests
{
    private static string Linux(string? xdg) =>
        DataFolder.Resolve(OSPlatform.Linux, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann");

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/velmora")]
    [InlineData(null, "/home/ann/.local/share/velmora")]
    [InlineData("", "/home/ann/.local/share/velmora")]
    [InlineData("relative/xdg", "/home/ann/.local/share/velmora")]
    public void LinuxFollowsXdgOnlyWhenAbsolute(string? xdg, string expected) => Assert.Equal(expected, Linux(xdg));

    [Fact]
    public void WindowsAndMacUseTheirPerUserFolders()
    {
        var win = DataFolder.Resolve(OSPlatform.Windows, n => n == "APPDATA" ? @"C:\Users\ann\AppData\Roaming" : null, @"C:\Users\ann");
        // Only the two ends are compared, which leaves the separator before "Velmora" open.
        Assert.EndsWith("Velmora", win);
        Assert.StartsWith(@"C:\Users\ann\AppData\Roaming", win);
        Assert.Equal(Path.Join("/Users/ann", "Library", "Application Support", "Velmora"),
            DataFolder.Resolve(OSPlatform.OSX, _ => null, "/Users/ann"));
    }

    [Fact]
    public void OverrideIsCreatedOnFirstUseAndNothingElseIsTouched()
    {
        using var temp = new TempFolder();
        var folder = Path.Join(temp.Path, "nested", "data");
        var device = new Velmora.Platform.Device.Device(new DeviceSettings { DataFolder = folder });
        // This check must precede the next line: reading PersistentDataPath is what creates the
        // folder, not the constructor.
        Assert.False(Directory.Exists(folder));
        Assert.Equal(folder, device.PersistentDataPath);
        Assert.True(Directory.Exists(folder));
    }
}
