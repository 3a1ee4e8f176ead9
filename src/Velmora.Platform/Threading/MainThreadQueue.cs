using System.Collections.Concurrent;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Threading;

/// <summary>
/// Brings results of background work (network fetches, file checks) back to the main thread. Any thread may
/// <see cref="Post"/>; only the main thread runs the posted work, when it calls <see cref="Pump"/> — once per
/// frame through <see cref="Attach"/>, right after input sampling — so game state is never touched
/// from a pool thread and needs no lock.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    /// <summary>Runs after the input system in the Input phase, before any behaviour starts or ticks.</summary>
    public const int FrameOrder = 1000;

    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>The queue of the current device (one per process, or per isolated test device).</summary>
    public static MainThreadQueue Current => Device.Device.Current.GetOrAdd(static _ => new MainThreadQueue());

    public int PendingCount => pending.Count;

    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Runs what is queued now; work posted by that work waits for the next pump. Returns how many ran.</summary>
    public int Pump()
    {
        int count = pending.Count;
        int ran = 0;
        for (; ran < count && pending.TryDequeue(out var action); ran++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(nameof(MainThreadQueue), e); }
        }

        return ran;
    }

    /// <summary>Pumps this queue once per frame of <paramref name="world"/>.</summary>
    public void Attach(World world) => world.AddSystem(FramePhase.Input, this, FrameOrder);

    void IFrameSystem.RunPhase(World world, FramePhase phase) => Pump();
}
