using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Desktop.Host;

/// <summary>
/// Steps a world without a window on its fixed clock: tests, servers, benchmarks. Ends after <c>frames</c>, on
/// Ctrl+C, or after the first frame on which <c>finished</c> holds.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(World world, int? frames, bool bench, Func<bool>? finished = null)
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
                if (finished?.Invoke() == true) break;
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
