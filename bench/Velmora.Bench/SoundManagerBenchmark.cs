/*
 * Times two SoundManager calls separately. Setup plays both clips once so that loading is not
 * measured, and turns AutoUpdate off so that the benchmark makes the update calls itself.
 */
using BenchmarkDotNet.Attributes;
using Orbisk;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;

namespace Velmora.Bench;

/// <summary>The sound manager's per-frame work: an effect of an already loaded clip, and one update of every channel.</summary>
[MemoryDiagnoser]
public class SoundManagerBenchmark
{
    private World world = null!;
    private SoundManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock());
        new AssetLoader(Path.Combine(AppContext.BaseDirectory, "assets")).AttachTo(world);
        manager = world.CreateObject("SoundManager").AddComponent<SoundManager>();
        manager.AutoUpdate = false;
        // Looped so that a sound is still playing, and has to be updated, while ManualUpdate is
        // measured.
        manager.PlaySe("Sounds/Se/pop_in", loop: true);
        manager.PlaySe("Sounds/Se/ink_goal");
        world.Step();
        manager.ManualUpdate(1 / 60f);
    }

    [Benchmark]
    public void PlaySeLoaded() => manager.PlaySe("Sounds/Se/ink_goal");

    [Benchmark]
    public void ManualUpdate() => manager.ManualUpdate(1 / 60f);
}
