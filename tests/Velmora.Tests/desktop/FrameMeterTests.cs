/*
 * Feeds FrameMeter made-up frames of known allocation size and checks its average and frame count.
 * The limits leave slack for small runtime overhead but stay far below one test array, so a frame
 * that is wrongly counted stands out.
 */
using Velmora.Desktop.Host;

namespace Velmora.Tests.desktop;

public class FrameMeterTests
{
    private const int Chunk = 4000;

    /// <summary>
    /// Storing each array in a static field keeps the allocation from being optimised away.
    /// </summary>
    private static object? kept;

    /// <summary>A frame that allocates <paramref name="bytes"/> (at least) on this thread.</summary>
    private static void Frame(FrameMeter meter, int bytes)
    {
        meter.BeginFrame();
        if (bytes > 0) kept = new byte[bytes];
        meter.EndFrame();
    }

    [Fact]
    public void Alternating_meters_each_count_only_their_own_frames_allocations()
    {
        // As the windowed baseline runs them: blocks of full frames and bare replays taking turns.
        var busy = new FrameMeter(warmupFrames: 0);
        var quiet = new FrameMeter(warmupFrames: 0);
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < 10; i++) Frame(busy, Chunk);
            for (int i = 0; i < 10; i++) Frame(quiet, 0);
        }

        // An array takes slightly more memory than its length, hence the margin above 4000.
        Assert.InRange(busy.BytesPerFrame, Chunk, Chunk + 256);
        Assert.InRange(quiet.BytesPerFrame, 0, 64);
    }

    [Fact]
    public void Warmup_frames_and_work_between_frames_are_left_out()
    {
        var meter = new FrameMeter(warmupFrames: 3);
        // These three large frames use up the warm-up; if they were counted, the result would be
        // far above 64 bytes.
        for (int i = 0; i < 3; i++) Frame(meter, 100_000);
        for (int i = 0; i < 20; i++)
        {
            Frame(meter, 0);
            kept = new byte[Chunk]; // host keys and the like, outside the metered frame
        }

        Assert.Equal(20, meter.SteadyFrames);
        Assert.InRange(meter.BytesPerFrame, 0, 64);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_restart_ends_the_warmup_there_however_early_or_late()
    {
        // Only one of 30 warm-up frames has run. The restart cancels the other 29, so the next
        // five all count.
        var early = new FrameMeter(warmupFrames: 30);
        Frame(early, Chunk);
        early.Restart();
        for (int i = 0; i < 5; i++) Frame(early, 0);
        Assert.Equal(5, early.SteadyFrames);

        // Here 37 frames have already been measured after the warm-up of three. The restart drops
        // them, giving 5 and not 42.
        var late = new FrameMeter(warmupFrames: 3);
        for (int i = 0; i < 40; i++) Frame(late, Chunk);
        late.Restart();
        for (int i = 0; i < 5; i++) Frame(late, 0);
        Assert.Equal(5, late.SteadyFrames);
        Assert.InRange(late.BytesPerFrame, 0, 64);
    }
}
