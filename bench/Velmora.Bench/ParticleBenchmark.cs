/*
 * Times World.Step with one particle system whose births and deaths have come into balance during
 * Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;

namespace Velmora.Bench;

/// <summary>One frame of a confetti shower in steady state: about 1,000 live particles with gravity, spin and a colour fade.</summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedStepClock());
        var ps = world.CreateObject("confetti").AddComponent<ParticleSystem>();
        // Keeps the random sequence from changing between runs, so that their figures can be
        // compared.
        ps.UseAutoRandomSeed = false;
        // 500 births a second with a 2 second lifetime settle at 500 × 2 = 1,000 live particles.
        ps.RateOverTime = 500f;
        ps.StartLifetime = 2f;
        ps.StartSpeed = new RandomRange(3f, 6f);
        ps.StartSize3D = true;
        ps.StartSizeX = new RandomRange(0.1f, 0.2f);
        ps.StartSizeY = new RandomRange(0.05f, 0.1f);
        ps.AngularVelocity = new RandomRange(-6f, 6f);
        ps.GravityModifier = 0.4f;
        ps.StartColor = new ColorRange(Color.Red, Color.Blue);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetime = new Gradient([new(Color.White, 0f), new(Color.White, 1f)], [new(1f, 0f), new(1f, 0.7f), new(0f, 1f)]);
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Rotation = new Vector3(-90, 0, 0);
        ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        // The warm-up has to outlast the 2 second lifetime, or the count would still be growing
        // while measured; at 60 frames a second, 180 frames are 3 seconds.
        world.StepFrames(180);
    }

    [Benchmark]
    public void Frame() => world.Step();
}
