/*
 * Times World.Step by stepping one world over and over: Setup gives each object a Spinner that
 * adds the frame's delta time to a field, and runs three frames first to keep start-up work out of
 * the figures.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;

namespace Velmora.Bench;

/// <summary>One frame of a world with 1,000 scene objects, each with one ticking behaviour.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += World.Time.DeltaTime;
    }

    private World world = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock());
        for (int i = 0; i < Objects; i++) world.CreateObject("o" + i).AddComponent<Spinner>();
        world.StepFrames(3);
    }

    [Benchmark]
    public void Frame() => world.Step();
}
