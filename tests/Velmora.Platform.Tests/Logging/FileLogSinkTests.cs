/*
 * Checks that a FileLogSink drops a write made after Dispose: the late line must neither throw nor
 * reach the file, so exactly one line, ending in "before", is read back.
 */
using Velmora.Platform.Logging;

namespace Velmora.Platform.Tests.Logging;

public sealed class FileLogSinkTests
{
    [Fact]
    public void A_line_that_arrives_after_the_sink_was_disposed_is_dropped_not_thrown()
    {
        string path = Path.Join(Path.GetTempPath(), "velmora-log-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var sink = new FileLogSink(path);
            sink.Write(new LogLine(LogLevel.Info, "before"));
            sink.Dispose();

            sink.Write(new LogLine(LogLevel.Info, "after"));

            Assert.EndsWith("before", Assert.Single(File.ReadAllLines(path)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
