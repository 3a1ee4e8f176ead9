using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Reactive;

/// <summary>
/// R3's frame source, driven by one world: work items (EveryUpdate, frame-delay operators…) run once per
/// frame in the Update phase, after the frame ticks of behaviours. Frame counts are the world's.
/// Idle frames allocate nothing.
/// </summary>
public sealed class WorldFrameProvider : FrameProvider, IFrameSystem
{
    private readonly World world;
    private readonly List<IFrameRunnerWorkItem> items = new();
    private readonly List<IFrameRunnerWorkItem> added = new();
    private bool running;

    private WorldFrameProvider(World world)
    {
        this.world = world;
        ReactiveErrors.Install();
        world.AddSystem(FramePhase.Update, this);
    }

    public int Count => items.Count + added.Count;

    public static WorldFrameProvider Of(World world) => world.GetService(static w => new WorldFrameProvider(w));

    /// <summary>Makes this world's frames the default for R3 operators that take no frame provider (the desktop host's one world).</summary>
    public void MakeDefault() => ObservableSystem.DefaultFrameProvider = this;

    public override long GetFrameCount() => world.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Items registered while the frame runs them start on the next frame.
        if (running) added.Add(callback);
        else items.Add(callback);
    }

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        if (items.Count == 0 && added.Count == 0) return;
        long frame = world.Time.FrameCount;
        running = true;
        int write = 0;
        try
        {
            for (int read = 0; read < items.Count; read++)
            {
                var item = items[read];
                bool keep;
                try { keep = item.MoveNext(frame); }
                catch (Exception e)
                {
                    Log.Exception("frame provider work item", e);
                    keep = false;
                }

                if (keep) items[write++] = item;
            }
        }
        finally
        {
            items.RemoveRange(write, items.Count - write);
            running = false;
            if (added.Count > 0)
            {
                items.AddRange(added);
                added.Clear();
            }
        }
    }
}
