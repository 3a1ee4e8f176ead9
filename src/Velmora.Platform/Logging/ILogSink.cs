/*
 * Receives log lines, possibly from another thread even after removal and disposal.
 */
namespace Velmora.Platform.Logging;

public interface ILogSink
{
    void Write(in LogLine line);
}
