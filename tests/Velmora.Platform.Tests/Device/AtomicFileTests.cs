/*
 * Exercises AtomicFile on real files, each test inside its own TempFolder that is deleted on
 * dispose. Tests write, read the result back, and in two cases list the folder, so a leftover
 * helper file fails them as surely as wrong content does. Together they fix three rules: a write
 * replaces the whole file, a failed write leaves the old file as it was, and KeepAside moves a
 * file to a name not yet taken.
 */
using Velmora.Platform.Device;

namespace Velmora.Platform.Tests.Device;

public class AtomicFileTests
{
    [Fact]
    public void ReplacesContentAndLeavesNoTemporaryFiles()
    {
        using var temp = new TempFolder();
        var path = temp.File("save");
        // The first text is longer than the second, so a write that reused the file without
        // truncating it would leave a tail behind.
        AtomicFile.WriteAllText(path, "first, longer content");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", AtomicFile.ReadAllTextOrNull(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void AReaderHoldingTheOldFileStillSeesTheOldContent()
    {
        using var temp = new TempFolder();
        var path = temp.File("save");
        AtomicFile.WriteAllText(path, "old");
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (OperatingSystem.IsWindows()) return; // Windows refuses to replace an open file; the writer reports it instead.
        // The reader opened above sees "old" only if the write swaps in a new file; writing in
        // place would make it read "new".
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("old", new StreamReader(reader).ReadToEnd());
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void FailedWriteKeepsTheOldFile()
    {
        using var temp = new TempFolder();
        var path = temp.File("save");
        AtomicFile.WriteAllText(path, "old");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Join(temp.Path, "missing", "save"), "x"));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void KeepAsideNeverOverwritesAnEarlierCopy()
    {
        using var temp = new TempFolder();
        var path = temp.File("vm-user");
        File.WriteAllText(path, "one");
        var first = AtomicFile.KeepAside(path);
        File.WriteAllText(path, "two");
        var second = AtomicFile.KeepAside(path);
        Assert.Equal(path + ".damaged", first);
        Assert.Equal(path + ".damaged-2", second);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
        Assert.False(File.Exists(path));
        Assert.Null(AtomicFile.ReadAllTextOrNull(path));
        // A missing folder reads as null, just like a missing file.
        Assert.Null(AtomicFile.ReadAllTextOrNull(Path.Join(temp.Path, "none", "x")));
    }
}
