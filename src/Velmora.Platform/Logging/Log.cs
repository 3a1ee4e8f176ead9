/*
 * Passes each line to the current async flow's capture, then to the sinks in the order they were
 * added. Captures nest per flow and forward lines outwards, while sinks are process-wide. Writing
 * takes no lock here, so several threads may call a sink at once.
 */
namespace Velmora.Platform.Logging;

/// <summary>
/// The one log of the process: info, warning, error and exception lines. Sinks (console, file)
/// are added by the host; tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> capture = new();
    /// <summary>
    /// Replaced whole under sinkLock, never changed in place, so Write can loop over its snapshot
    /// without locking.
    /// </summary>
    private static ILogSink[] sinks = Array.Empty<ILogSink>();
    private static readonly object sinkLock = new();

    public static void AddSink(ILogSink sink)
    {
        lock (sinkLock) sinks = sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinkLock) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value);
        capture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c, LogCapture? previous)
    {
        // If an outer capture is disposed first, the inner one stays current.
        if (capture.Value == c) capture.Value = previous;
    }

    public static void Info(string message) => Write(new LogLine(LogLevel.Info, message));

    public static void Warning(string message) => Write(new LogLine(LogLevel.Warning, message));

    public static void Error(string message) => Write(new LogLine(LogLevel.Error, message));

    public static void Exception(Exception exception) => Write(new LogLine(LogLevel.Exception, exception.ToString()));

    public static void Exception(string context, Exception exception) =>
        Write(new LogLine(LogLevel.Exception, context + ": " + exception));

    private static void Write(in LogLine line)
    {
        capture.Value?.Add(line);
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            // An IOException from one sink is dropped so later sinks still get the line; other
            // exceptions reach the caller.
            try { current[i].Write(line); }
            catch (IOException) { }
        }
    }
}
