namespace Velmora.Testing;

/// <summary>
/// Checks that steady-state code allocates nothing. A per-call allocation shows in every window; the runtime's own
/// one-off work on the test thread (tiered recompilation, a lazily built cache a neighbouring test touches) does
/// not, so one clean window out of a few is the pass.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Runs <paramref name="window"/> until one run allocates nothing, at most <paramref name="attempts"/> times; returns how many runs it took.</summary>
    public static int AssertNone(Action window, int attempts = 3)
    {
        var seen = new List<long>(attempts);
        for (int i = 0; i < attempts; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) return i + 1;
            seen.Add(bytes);
        }

        Assert.Fail("bytes allocated per window: " + string.Join(", ", seen));
        return attempts;
    }
}
