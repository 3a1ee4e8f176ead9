/*
 * Pins down when a main-thread queue runs its work: one test attaches the queue to a world and
 * lets the world's step pump it, the other calls Pump directly.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Threading;

namespace Velmora.Platform.Tests.Threading;

public class MainThreadQueueTests
{
    [Fact]
    public async Task ContinuationsRunOnlyWhenTheMainThreadPumps()
    {
        var queue = new MainThreadQueue();
        var world = new World();
        queue.Attach(world);
        int? ranOn = null;
        var work = Task.Run(() => 5);
        work.ContinueOnMainThread(queue, t => ranOn = Environment.CurrentManagedThreadId + t.Result * 0);
        await work;
        // The continuation may be posted slightly after the awaited task ends, so this polls for
        // up to 2000 waits of 5 ms.
        for (int i = 0; i < 2000 && queue.PendingCount == 0; i++) await Task.Delay(5);
        Assert.Null(ranOn);
        // Read after the last await, since the test may have resumed on another thread.
        int mainThread = Environment.CurrentManagedThreadId;
        world.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void WorkPostedByWorkWaitsAndAThrowingItemDoesNotStopTheRest()
    {
        var queue = new MainThreadQueue();
        var order = new List<string>();
        using var log = Log.Capture();
        queue.Post(() => { order.Add("a"); queue.Post(() => order.Add("later")); });
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => order.Add("b"));
        // The count includes the item that throws but not the one posted during the pump.
        Assert.Equal(3, queue.Pump());
        Assert.Equal(new[] { "a", "b" }, order);
        Assert.True(log.Contains("boom"));
        queue.Pump();
        Assert.Equal(new[] { "a", "b", "later" }, order);
    }
}
