namespace Velmora.Platform.Logging;

/// <summary>
/// Collects the lines logged on the current async flow while it is alive, so parallel tests
/// each see only their own lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();
    private readonly LogCapture? previous;

    internal LogCapture(LogCapture? previous) => this.previous = previous;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(in LogLine line)
    {
        lock (lines) lines.Add(line);
        previous?.Add(line);
    }

    public void Dispose() => Log.EndCapture(this, previous);
}
