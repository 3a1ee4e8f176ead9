/*
 * Checks the particle simulation from the outside: when particles are emitted, how they age, move
 * and take colour, and when a run ends. Most tests build a quiet system with MakeSystem, switch on
 * just the settings under test, call Play and advance the world with Step in frames of 1/8 s. The
 * expected numbers rest on two rules: a particle has age 0 at the end of the frame that emits it,
 * and a frame covers its start time but not its end time. The last tests cover repeatable seeds,
 * allocation, the stop action and cloning.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Particles;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Testing;

namespace Velmora.Platform.Tests.Particles;

public class ParticleSystemTests
{
    // A binary fraction, so ages add up exactly.
    private const float Dt = 0.125f;

    /// <summary>
    /// Builds a stopped system with no emission of its own: rate 0, no loop, a one-second run and a
    /// lifetime of 10 s, longer than the tests that keep it step for. The seed is fixed, so tests
    /// with random ranges give the same result on each run. The setup callback comes last and can
    /// override any of these values.
    /// </summary>
    private static ParticleSystem MakeSystem(World world, Action<ParticleSystem>? setup = null, string name = "fx")
    {
        var obj = world.CreateObject(name);
        var ps = obj.AddComponent<ParticleSystem>();
        // Stopped and cleared before the settings change, so nothing emitted under the defaults is
        // left to be counted.
        ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        ps.PlayOnAwake = false;
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 1;
        ps.RateOverTime = 0f;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.StartLifetime = 10f;
        setup?.Invoke(ps);
        return ps;
    }

    private static void Step(World world, int frames)
    {
        // The frame length is passed in rather than measured, so results do not depend on how fast
        // the machine is.
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    [Fact]
    public void Burst_lives_its_lifetime_and_a_run_ends_when_the_last_particle_dies()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.Bursts = [new ParticleBurst(0f, 10)];
            p.StartLifetime = 0.5f;
            p.Duration = 1f;
        });
        Assert.False(ps.IsPlaying);
        // Stepping before Play shows that a stopped system emits nothing, even with a burst due at
        // time 0.
        Step(world, 3);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Step(world, 1);
        Assert.Equal(10, ps.ParticleCount);
        // The burst frame leaves age 0, so three more frames give 3 × 0.125 = 0.375. The next one
        // reaches 0.5, the lifetime, and a particle dies on reaching it.
        Step(world, 3);
        Assert.Equal(10, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.375f, p.Age));
        Step(world, 1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "the run lasts its duration even with nothing alive");
        Assert.True(ps.IsAlive());

        // Five frames, or 0.625 s, have passed since Play. Four more take the clock beyond the
        // duration of 1 s, and with nothing alive the run can end.
        Step(world, 4);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
        // A finished system also leaves the simulation's list, so it costs nothing per frame until
        // it is played again.
        Assert.Empty(ParticleSimulation.Of(world).Systems);

        // Playing again starts the run from time 0, so the burst at 0 fires a second time.
        ps.Play();
        Step(world, 1);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_lets_particles_play_out_unless_cleared()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.Looping = true;
            p.RateOverTime = 16f;
            p.StartLifetime = 0.5f;
        });
        ps.Play();
        // A rate of 16 per second gives 2 particles per frame, so two pairs exist, one frame apart
        // in age.
        Step(world, 2);
        Assert.Equal(4, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        // The first pair reaches 0.5 s here and dies, while the second stands at 0.375 s and needs
        // the one further frame below. The system counts as stopped only after both are gone.
        Step(world, 3);
        Assert.Equal(2, ps.ParticleCount);
        Step(world, 1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);

        ps.Play();
        Step(world, 2);
        // No step follows, so the particles must be gone as soon as the call returns.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_systems_further_down()
    {
        var world = new World();
        var root = MakeSystem(world, p => p.Bursts = [new ParticleBurst(0, 1)]);
        var child = MakeSystem(world, p => p.Bursts = [new ParticleBurst(0, 2)], "child");
        // Parented before Play, because root reaches the child through the transform hierarchy.
        // The bursts of 1 and 2 differ, so the child's count cannot be mistaken for the root's.
        child.Transform.SetParent(root.Transform);

        root.Play();
        Assert.True(child.IsPlaying);
        Step(world, 1);
        Assert.Equal(2, child.ParticleCount);
        Assert.True(root.IsAlive());
        root.Clear();
        Assert.Equal(0, child.ParticleCount);
        root.Stop();
        Assert.False(child.IsPlaying);

        // The child was stopped by the call before, so it can only be playing here if the flag
        // were ignored.
        root.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_object_is_activated()
    {
        var world = new World();
        var obj = world.CreateObject("confetti");
        // Deactivated before the component is added, so the later activation is what starts the
        // system. MakeSystem is not used because it turns PlayOnAwake off.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        Assert.False(ps.IsPlaying);
        obj.SetActive(true);
        Assert.True(ps.IsPlaying);
        Step(world, 1);
        Assert.True(ps.ParticleCount > 0);

        // Frozen while inactive: particles neither age nor move.
        obj.SetActive(false);
        // ToArray takes a snapshot, as the system's own particles would otherwise be compared with
        // themselves.
        var before = ps.Particles.ToArray();
        Step(world, 4);
        Assert.Equal(before, ps.Particles.ToArray());
    }

    /// <summary>
    /// A burst due exactly at a frame's end belongs to the next frame: at 0.5 s it is absent after
    /// 4 frames and present after 5. Zero cycles repeat until the run ends, so an interval of 0.25
    /// s fires at 0, 0.25, 0.5 and 0.75, giving 4 × 4 = 16. The looping case covers 2.5 s, so both
    /// bursts fire three times: 3 × 5 + 3 × 2 = 21. The last case shows MaxParticles cutting a
    /// burst of 50 down to 12.
    /// </summary>
    public static TheoryData<ParticleBurst[], bool, int, int, int> BurstCases => new()
    {
        // bursts, looping over 1 s, max particles, frames of 1/8 s, expected particles
        { [new(0f, 30)], false, 1000, 1, 30 },
        { [new(0f, 30)], false, 1000, 20, 30 },
        { [new(0.5f, 7)], false, 1000, 4, 0 },
        { [new(0.5f, 7)], false, 1000, 5, 7 },
        { [new(0f, 4, cycles: 3, interval: 0.25f)], false, 1000, 8, 12 },
        { [new(0f, 4, cycles: 0, interval: 0.25f)], false, 1000, 8, 16 },
        { [new(0f, 5), new(0.25f, 2)], true, 1000, 20, 21 },
        { [new(0f, new RandomRange(3, 3))], false, 1000, 1, 3 },
        { [new(0f, 10) { Probability = 0f }], false, 1000, 4, 0 },
        { [new(0f, 50)], false, 12, 1, 12 },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void Bursts_emit_their_counts_at_their_times(ParticleBurst[] bursts, bool looping, int maxParticles, int frames, int expected)
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.Bursts = bursts;
            p.Looping = looping;
            p.MaxParticles = maxParticles;
            // Far longer than the longest case of 20 frames, so no particle dies and the count
            // equals the number emitted.
            p.StartLifetime = 100f;
        });
        ps.Play();
        Step(world, frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_long_frame_fires_every_loop_it_crosses_and_rate_keeps_fractions()
    {
        var world = new World();
        var bursting = MakeSystem(world, p =>
        {
            p.Looping = true;
            p.Bursts = [new ParticleBurst(0f, 2)];
        });
        var streaming = MakeSystem(world, p =>
        {
            p.Looping = true;
            p.RateOverTime = 20f;
        });
        bursting.Play();
        streaming.Play();
        // One frame of 2.5 s crosses the loop starts at 0, 1 and 2, so the burst of 2 fires three
        // times, and the rate yields 20 × 2.5 = 50.
        world.Step(2.5);
        Assert.Equal(6, bursting.ParticleCount);
        Assert.Equal(50, streaming.ParticleCount);
        // Each frame is worth 2.5 particles. Carrying the half over gives 10 in four frames, where
        // rounding down each time would give 8.
        Step(world, 4);
        Assert.Equal(60, streaming.ParticleCount);
    }

    [Fact]
    public void Start_delay_holds_back_emission()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.StartDelay = 0.25f;
            p.Bursts = [new ParticleBurst(0f, 3)];
        });
        ps.Play();
        // The delay of 0.25 s takes up exactly two frames, so the burst at time 0 of the run falls
        // in the third.
        Step(world, 2);
        Assert.Equal(0, ps.ParticleCount);
        Step(world, 1);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Scaled_time_drives_the_simulation()
    {
        var world = new World();
        var ps = MakeSystem(world, p => p.Bursts = [new ParticleBurst(0f, 1)]);
        ps.Play();
        Step(world, 1);
        world.Time.TimeScale = 0f;
        // With a time scale of 0 the frames still run but last no time, so the particle keeps the
        // age of 0 it was emitted with.
        Step(world, 5);
        Assert.Equal(0f, ps.Particles[0].Age);
        world.Time.TimeScale = 2f;
        // At a time scale of 2 a frame adds 0.25 s of age. The system's own speed of 0.5
        // multiplies with it, so the next frame adds 0.125 s.
        Step(world, 1);
        Assert.Equal(0.25f, ps.Particles[0].Age);
        ps.SimulationSpeed = 0.5f;
        Step(world, 1);
        Assert.Equal(0.375f, ps.Particles[0].Age);
    }

    [Fact]
    public void Particles_fly_from_the_system_and_fall_with_gravity()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            // Without a shape the particle leaves from the system's position along its forward
            // axis. The yaw of 90° set below turns that from +z to +x.
            p.ShapeEnabled = false;
            p.StartSpeed = 4f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Transform.EulerAngles = new Vector3(0, 90, 0);
        ps.Play();
        // The frame that emits a particle does not move it, so the start position can be checked
        // exactly.
        Step(world, 1);
        Assert.True(MathEx.Approximately(new Vector3(1, 2, 3), ps.Particles[0].Position));
        // Eight frames make one second: at speed 4 the particle goes from x = 1 to x = 5, and
        // gravity brings its vertical speed to -9.81.
        Step(world, 8);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Age);
        Assert.Equal(4f, p.Velocity.X, 4);
        Assert.Equal(-9.81f, p.Velocity.Y, 4);
        Assert.Equal(5f, p.Position.X, 3);
        Assert.Equal(3f, p.Position.Z, 3);
        // Integrated step by step, so the fall is within one step of the exact half g t².
        Assert.InRange(p.Position.Y, 2f - 4.905f - 9.81f * Dt, 2f - 4.905f);
    }

    /// <summary>
    /// Position is read in world coordinates in both spaces. Moving the system by 10 therefore
    /// carries a local particle to x = 10 and leaves a world one at 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_system_and_world_ones_stay(ParticleSimulationSpace space, float expectedX)
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.ShapeEnabled = false;
            // No speed of its own, so a change in position can only come from the system being
            // moved.
            p.StartSpeed = 0f;
            p.SimulationSpace = space;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        ps.Play();
        Step(world, 1);
        ps.Transform.Position = new Vector3(10, 0, 0);
        Step(world, 1);
        Assert.Equal(expectedX, ps.Particles[0].Position.X, 4);
        // The bounds must follow into the same world coordinates as the particles, whichever space
        // is simulated.
        Assert.True(ps.Bounds.Contains(ps.Particles[0].Position));
    }

    [Fact]
    public void Colour_over_lifetime_multiplies_the_start_colour_and_its_keys_can_be_recoloured()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.StartLifetime = 1f;
            p.StartColor = new Color(1f, 1f, 0.5f, 1f);
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetime = new Gradient([new(Color.White, 0f), new(Color.Red, 1f)], [new(1f, 0f), new(0f, 1f)]);
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        ps.Play();
        // Five frames bring the particle to age 0.5, halfway through its life. The gradient gives
        // (1, 0.5, 0.5) with alpha 0.5 there, and multiplying by the start colour halves blue
        // again to 0.25.
        Step(world, 5);
        Assert.True(ps.Particles[0].Color == new Color(1f, 0.5f, 0.25f, 0.5f), ps.Particles[0].Color.ToString());

        // Recolour key 1, keeping its time and the alpha keys, as the outline effect does.
        var gradient = ps.ColorOverLifetime;
        var keys = gradient.ColorKeys;
        keys[1].Color = Color.Blue;
        // Both steps back are needed: the edited keys must be assigned to the gradient, and the
        // gradient to the system, before the particles see the change.
        gradient.ColorKeys = keys;
        Assert.True(ps.ColorOverLifetime.Evaluate(1f) == Color.Red.WithAlpha(0f), "a read copy is not the system's gradient");
        ps.ColorOverLifetime = gradient;
        // At age 0.75 the recoloured gradient gives (0.25, 0.25, 1) with alpha 0.25. The live
        // particle takes it up at once, because its colour is worked out from the start colour and
        // not from the colour of the frame before.
        Step(world, 2);
        Assert.True(ps.Particles[0].Color == new Color(0.25f, 0.25f, 0.5f, 0.25f), ps.Particles[0].Color.ToString());
        Assert.Equal([0f, 1f], ps.ColorOverLifetime.ColorKeys.Select(k => k.Time));
    }

    [Fact]
    public void Sizes_and_rotations_are_uniform_or_per_axis()
    {
        var world = new World();
        var uniform = MakeSystem(world, p =>
        {
            // One draw from the range serves all three axes, which is why the loop below can
            // demand exactly equal X, Y and Z. A single rotation value goes to Z alone.
            p.StartSize = new RandomRange(0.5f, 1.5f);
            p.StartRotation = 0.3f;
            p.Bursts = [new ParticleBurst(0f, 20)];
        });
        var perAxis = MakeSystem(world, p =>
        {
            p.StartSize3D = true;
            p.StartSizeX = 2f;
            p.StartSizeY = 3f;
            p.StartSizeZ = 4f;
            p.StartRotation3D = true;
            // X and Z rotation are left unset and must come out as 0, so the expected rotation is
            // (0, 1.25, 0).
            p.StartRotationY = 1.25f;
            p.Bursts = [new ParticleBurst(0f, 3)];
        });
        uniform.Play();
        perAxis.Play();
        Step(world, 1);
        foreach (var p in uniform.Particles)
        {
            Assert.InRange(p.Size.X, 0.5f, 1.5f);
            Assert.True(p.Size.X == p.Size.Y && p.Size.Y == p.Size.Z);
            Assert.Equal(new Vector3(0, 0, 0.3f), p.Rotation);
        }

        // With the seed fixed by MakeSystem the number of distinct sizes is the same on each run.
        // A single draw shared by the whole burst would give 1.
        Assert.True(uniform.Particles.ToArray().Select(p => p.Size.X).Distinct().Count() > 10, "sizes are drawn per particle");
        Assert.All(perAxis.Particles.ToArray(), p =>
        {
            Assert.Equal(new Vector3(2, 3, 4), p.Size);
            Assert.Equal(new Vector3(0, 1.25f, 0), p.Rotation);
        });
    }

    [Fact]
    public void A_seed_replays_the_same_particles()
    {
        // Plays 12 frames, or 1.5 s, with random rate, speed, colour, shape and burst count, then
        // returns a copy of the particles. The run crosses a loop, so the sequence must also
        // repeat beyond the first second. The given device seed holds until the method returns.
        Particle[] Run(uint seed, bool auto = false, int? deviceSeed = null)
        {
            // The scope is opened before the system is created and played, so an automatic seed is
            // taken while this device is in use. Without a device seed the scope is null, which
            // using accepts.
            using var scope = deviceSeed is int s ? Velmora.Platform.Device.Device.Use(new Velmora.Platform.Device.Device(new Velmora.Platform.Device.DeviceSettings { Seed = s })) : null;
            var world = new World();
            var ps = MakeSystem(world, p =>
            {
                p.RandomSeed = seed;
                p.UseAutoRandomSeed = auto;
                p.Looping = true;
                p.RateOverTime = new RandomRange(10, 40);
                p.StartSpeed = new RandomRange(1, 5);
                p.StartColor = new ColorRange(Color.Red, Color.Blue);
                p.Shape.Type = ParticleShapeType.Sphere;
                p.Bursts = [new ParticleBurst(0f, new RandomRange(5, 15))];
            });
            ps.Play();
            Step(world, 12);
            return ps.Particles.ToArray();
        }

        var a = Run(7);
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(7));
        // Positions alone are compared, as they already differ when the seed changes the points
        // drawn from the sphere.
        Assert.NotEqual(a.Select(p => p.Position), Run(8).Select(p => p.Position));
        // With automatic seeding the device's seed decides the outcome, so two devices with seed 3
        // must give equal particles.
        Assert.Equal(Run(0, auto: true, deviceSeed: 3), Run(0, auto: true, deviceSeed: 3));
    }

    [Fact]
    public void Steady_state_allocates_nothing()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.Looping = true;
            p.RateOverTime = 200f;
            p.StartLifetime = 1f;
            p.ColorOverLifetimeEnabled = true;
            p.GravityModifier = 0.5f;
            p.Shape.Type = ParticleShapeType.Sphere;
        });
        // Drawn by a camera too, so the render phase's share of a particle frame is measured as well.
        ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        Screen.Of(world).SetSize(320, 240);
        world.CreateObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        ps.Play();
        // Five seconds of warm-up, five lifetimes long, let the particle count level off and
        // one-time allocations happen before measuring starts.
        Step(world, 40);
        AllocationProbe.AssertNone(() => Step(world, 40));
        // Shows that the measured frames did real work: 200 per second living for 1 s level off at
        // about 200.
        Assert.InRange(ps.ParticleCount, 150, 200);
    }

    [Fact]
    public void Stop_action_disables_the_object_once_everything_has_died()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.StartLifetime = 0.25f;
            p.Duration = 0.5f;
            p.StopAction = ParticleStopAction.Disable;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        ps.Play();
        // The particle dies in the third frame at age 0.25, but the run lasts 0.5 s, so the object
        // stays active. The fourth frame reaches the duration and triggers the action.
        Step(world, 3);
        Assert.True(ps.SceneObject.ActiveSelf);
        Step(world, 1);
        Assert.False(ps.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Settings_survive_a_template_clone()
    {
        var world = new World();
        var ps = MakeSystem(world, p =>
        {
            p.Bursts = [new ParticleBurst(0.2f, new RandomRange(3, 6), 2, 0.1f)];
            p.StartSize3D = true;
            p.StartSizeY = new RandomRange(1, 2);
            p.Shape.Type = ParticleShapeType.Sphere;
            p.Shape.Rotation = new Vector3(0, 45, 0);
            p.ColorOverLifetime = new Gradient([new(Color.Green, 0.2f), new(Color.Red, 0.9f)], [new(0.5f, 0.5f)]);
        });
        ps.SceneObject.AddComponent<ParticleSystemRenderer>().RenderMode = ParticleRenderMode.Mesh;

        // Cloning is asked for on one component but copies its whole object, which is why the
        // renderer can be found on the copy at the end.
        var copy = ObjectTemplate.Clone(ps);
        Assert.NotSame(ps, copy);
        Assert.Equal(ps.Bursts, copy.Bursts);
        Assert.Equal(ps.StartSizeY, copy.StartSizeY);
        Assert.True(copy.StartSize3D);
        Assert.Equal(ParticleShapeType.Sphere, copy.Shape.Type);
        Assert.Equal(new Vector3(0, 45, 0), copy.Shape.Rotation);
        // The shape must be a separate object with equal values, or editing the clone's shape
        // would change the source as well.
        Assert.NotSame(ps.Shape, copy.Shape);
        Assert.Equal(ps.ColorOverLifetime.ColorKeys, copy.ColorOverLifetime.ColorKeys);
        Assert.Equal(ps.ColorOverLifetime.AlphaKeys, copy.ColorOverLifetime.AlphaKeys);
        Assert.Equal(ParticleRenderMode.Mesh, copy.GetComponent<ParticleSystemRenderer>()!.RenderMode);
    }
}
