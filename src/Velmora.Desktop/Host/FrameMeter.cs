using System.Globalization;

namespace Velmora.Desktop.Host;

/// <summary>
/// Frame-time and allocation figures of a run (<c>--bench</c>). The first frames warm up caches and uploads,
/// so they are left out; recording itself allocates nothing.
/// </summary>
public sealed class FrameMeter
{
    private readonly double[] samples;
    private readonly int warmup;
    private int frame;
    private int count;
    private long begin;
    private long frameAllocStart;
    private long steadyFrames;
    private long steadyAllocated;

    public FrameMeter(int warmupFrames = 30, int capacity = 1 << 16)
    {
        warmup = warmupFrames;
        samples = new double[capacity];
    }

    public int SteadyFrames => count;

    public void BeginFrame()
    {
        // Counted inside each frame only: another meter's frames can run in between (the alternating baseline).
        frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
        begin = TimeProvider.System.GetTimestamp();
    }

    public void EndFrame()
    {
        double ms = TimeProvider.System.GetElapsedTime(begin).TotalMilliseconds;
        if (frame >= warmup)
        {
            steadyAllocated += GC.GetAllocatedBytesForCurrentThread() - frameAllocStart;
            steadyFrames++;
            if (count < samples.Length) samples[count++] = ms;
        }

        frame++;
    }

    /// <summary>
    /// Forgets every frame so far and counts from the next one on: the warm-up ends here (the game's first playable
    /// level, when start-up has finished loading) instead of after a fixed number of frames.
    /// </summary>
    public void Restart()
    {
        count = 0;
        steadyFrames = 0;
        steadyAllocated = 0;
        frame = Math.Max(frame, warmup);
    }

    /// <summary>Bytes allocated on this thread per steady frame, averaged.</summary>
    public double BytesPerFrame => steadyFrames == 0 ? 0 : steadyAllocated / (double)steadyFrames;

    public double MeanMs => count == 0 ? 0 : samples.AsSpan(0, count).ToArray().Average();

    public string Report(string label)
    {
        if (count == 0) return $"bench {label}: no steady frames (run more than {warmup} frames)";
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double median = sorted[count / 2];
        double p95 = sorted[Math.Min(count - 1, (int)(count * 0.95))];
        return string.Create(CultureInfo.InvariantCulture,
            $"bench {label}: {count} frames, mean {MeanMs:F3} ms, median {median:F3} ms, p95 {p95:F3} ms, {BytesPerFrame:F1} bytes allocated per frame");
    }
}
