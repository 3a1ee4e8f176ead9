/*
 * Sends Info lines to standard output and every other level to standard error.
 */
namespace Velmora.Platform.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.ToString());
        else Console.Error.WriteLine(line.ToString());
    }
}
