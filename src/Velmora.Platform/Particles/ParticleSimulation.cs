using Velmora.Platform.Core;

namespace Velmora.Platform.Particles;

/// <summary>
/// Steps the world's running particle systems once a frame, after every LateUpdate (so effects played during
/// the frame show their first particles in the same frame's render), with the scaled frame time.
/// Systems leave the list once stopped with no particles left; their stop action runs then.
/// </summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private static readonly SlotRegistry.SlotAccessor<ParticleSystem> Slot = static s => ref s.SimulationSlot;

    private readonly List<ParticleSystem> systems = new();
    private readonly List<ParticleSystem> finished = new();
    private readonly World world;

    private ParticleSimulation(World world) => this.world = world;

    public static ParticleSimulation Of(World world) => world.GetService(static w =>
    {
        var s = new ParticleSimulation(w);
        w.AddSystem(FramePhase.LateUpdate, s, order: 1000);
        return s;
    });

    /// <summary>Systems that are being stepped (playing or with live particles), in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        float dt = world.Time.DeltaTime;
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.Step(dt)) continue;
            finished.Add(system);
        }

        // Removed after the loop: a stop action may disable or destroy objects, which edits the list.
        for (int i = 0; i < finished.Count; i++)
        {
            var system = finished[i];
            Remove(system);
            if (!system.IsDestroyed) system.OnFinished();
        }

        finished.Clear();
    }

    internal void Add(ParticleSystem system) => SlotRegistry.Add(systems, system, Slot);

    internal void Remove(ParticleSystem system) => SlotRegistry.Remove(systems, system, Slot);
}
