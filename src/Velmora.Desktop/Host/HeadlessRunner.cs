using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Host;

/// <summary>Steps a world without a window on its fixed clock: tests, servers, benchmarks.</summary>
public static class HeadlessRunner
{
    public static int Run(World world, int? frames, bool bench)
    {
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            var meter = bench ? new FrameMeter() : null;
            for (long i = 0; frames is null || i < frames; i++)
            {
                if (stop.IsCancellationRequested) break;
                meter?.BeginFrame();
                world.Step();
                meter?.EndFrame();
            }

            if (meter != null) Log.Info(meter.Report("headless"));
            Log.Info($"headless run ended after {world.Time.FrameCount} frames");
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
