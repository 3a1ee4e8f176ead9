using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.Particles;

/// <summary>
/// A CPU particle system (confetti, the level-complete burst, the outline finish sparkle). Stepped once a frame
/// at the end of LateUpdate with the world's scaled frame time, so pausing the game clock freezes it; a
/// <see cref="ParticleSystemRenderer"/> on the same object draws <see cref="Particles"/>.
/// <para>
/// Within a step, live particles age and move first, then new ones are emitted at age 0, so a particle with
/// a lifetime of L seconds is drawn for the frames whose accumulated time stays below L. Play, Stop and Clear
/// act on systems further down the hierarchy too unless told otherwise. Steady state allocates nothing.
/// </para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Acceleration that <see cref="GravityModifier"/> scales, in world space.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Stored("duration")]
    private float duration = 5f;

    [Stored("looping")]
    private bool looping = true;

    [Stored("startDelay")]
    private RandomRange startDelay;

    [Stored("startLifetime")]
    private RandomRange startLifetime = 5f;

    [Stored("startSpeed")]
    private RandomRange startSpeed = 5f;

    [Stored("startSize3D")]
    private bool startSize3D;

    [Stored("startSize")]
    private RandomRange startSize = 1f;

    [Stored("startSizeX")]
    private RandomRange startSizeX = 1f;

    [Stored("startSizeY")]
    private RandomRange startSizeY = 1f;

    [Stored("startSizeZ")]
    private RandomRange startSizeZ = 1f;

    [Stored("startRotation3D")]
    private bool startRotation3D;

    [Stored("startRotation")]
    private RandomRange startRotation;

    [Stored("startRotationX")]
    private RandomRange startRotationX;

    [Stored("startRotationY")]
    private RandomRange startRotationY;

    [Stored("startRotationZ")]
    private RandomRange startRotationZ;

    [Stored("angularVelocity")]
    private RandomRange angularVelocity;

    [Stored("startColor")]
    private ColorRange startColor = Color.White;

    [Stored("gravityModifier")]
    private RandomRange gravityModifier;

    [Stored("simulationSpace")]
    private ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    [Stored("simulationSpeed")]
    private float simulationSpeed = 1f;

    [Stored("maxParticles")]
    private int maxParticles = 1000;

    [Stored("playOnAwake")]
    private bool playOnAwake = true;

    [Stored("stopAction")]
    private ParticleStopAction stopAction;

    [Stored("useAutoRandomSeed")]
    private bool useAutoRandomSeed = true;

    [Stored("randomSeed")]
    private uint randomSeed;

    [Stored("emissionEnabled")]
    private bool emissionEnabled = true;

    [Stored("rateOverTime")]
    private RandomRange rateOverTime = 10f;

    [Stored("bursts")]
    private ParticleBurst[] bursts = [];

    [Stored("shapeEnabled")]
    private bool shapeEnabled = true;

    [Stored("shape")]
    private ParticleShape shape = new();

    [Stored("colorOverLifetimeEnabled")]
    private bool colorOverLifetimeEnabled;

    [Stored("colorOverLifetime")]
    private Gradient colorOverLifetime = new();

    [Stored("sizeOverLifetimeEnabled")]
    private bool sizeOverLifetimeEnabled;

    /// <summary>Size multiplier from birth (min) to death (max), linear.</summary>
    [Stored("sizeOverLifetime")]
    private RandomRange sizeOverLifetime = new(1f, 0f);

    private Particle[] particles = [];
    private int count;
    private ParticleRandom random;
    private bool playing;
    private bool emitting;
    private float time;
    private float delayLeft;
    private float emitDebt;
    private Bounds bounds;

    internal int SimulationSlot = -1;

    // ---- settings ----

    /// <summary>Seconds of one emission loop.</summary>
    public float Duration
    {
        get => duration;
        set => duration = MathF.Max(0.05f, value);
    }

    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Seconds between Play and the start of emission.</summary>
    public RandomRange StartDelay
    {
        get => startDelay;
        set => startDelay = value;
    }

    public RandomRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value;
    }

    public RandomRange StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    /// <summary>True: sizes come from <see cref="StartSizeX"/>, Y and Z; false: <see cref="StartSize"/> on every axis.</summary>
    public bool StartSize3D
    {
        get => startSize3D;
        set => startSize3D = value;
    }

    public RandomRange StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    public RandomRange StartSizeX
    {
        get => startSizeX;
        set => startSizeX = value;
    }

    public RandomRange StartSizeY
    {
        get => startSizeY;
        set => startSizeY = value;
    }

    public RandomRange StartSizeZ
    {
        get => startSizeZ;
        set => startSizeZ = value;
    }

    /// <summary>True: rotations come from <see cref="StartRotationX"/>, Y and Z; false: <see cref="StartRotation"/> about z only.</summary>
    public bool StartRotation3D
    {
        get => startRotation3D;
        set => startRotation3D = value;
    }

    /// <summary>Radians about z.</summary>
    public RandomRange StartRotation
    {
        get => startRotation;
        set => startRotation = value;
    }

    /// <summary>Radians.</summary>
    public RandomRange StartRotationX
    {
        get => startRotationX;
        set => startRotationX = value;
    }

    /// <summary>Radians.</summary>
    public RandomRange StartRotationY
    {
        get => startRotationY;
        set => startRotationY = value;
    }

    /// <summary>Radians.</summary>
    public RandomRange StartRotationZ
    {
        get => startRotationZ;
        set => startRotationZ = value;
    }

    /// <summary>Spin in radians per second, drawn separately for each axis that rotates (z only unless 3D rotation is on).</summary>
    public RandomRange AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    public ColorRange StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Multiple of <see cref="Gravity"/> pulling each particle.</summary>
    public RandomRange GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    public ParticleSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set => simulationSpace = value;
    }

    /// <summary>Multiplies the frame time this system runs on.</summary>
    public float SimulationSpeed
    {
        get => simulationSpeed;
        set => simulationSpeed = MathF.Max(0f, value);
    }

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    /// <summary>Plays whenever the component becomes enabled and active.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public ParticleStopAction StopAction
    {
        get => stopAction;
        set => stopAction = value;
    }

    /// <summary>True: each Play from stopped draws a seed from the device's shared random generator.</summary>
    public bool UseAutoRandomSeed
    {
        get => useAutoRandomSeed;
        set => useAutoRandomSeed = value;
    }

    /// <summary>The seed of the current run (set it, with auto seeding off, to replay the same particles).</summary>
    public uint RandomSeed
    {
        get => randomSeed;
        set => randomSeed = value;
    }

    public bool EmissionEnabled
    {
        get => emissionEnabled;
        set => emissionEnabled = value;
    }

    /// <summary>Particles per second while emitting.</summary>
    public RandomRange RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = value;
    }

    /// <summary>A copy; assign to change.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set => bursts = value == null ? [] : (ParticleBurst[])value.Clone();
    }

    /// <summary>False: particles start at the system's origin flying forward.</summary>
    public bool ShapeEnabled
    {
        get => shapeEnabled;
        set => shapeEnabled = value;
    }

    public ParticleShape Shape => shape;

    public bool ColorOverLifetimeEnabled
    {
        get => colorOverLifetimeEnabled;
        set => colorOverLifetimeEnabled = value;
    }

    /// <summary>
    /// A copy of the gradient multiplied into each particle's start colour over its life; change it and assign it
    /// back (keys are copied in, so the caller's gradient stays its own).
    /// </summary>
    public Gradient ColorOverLifetime
    {
        get => new(colorOverLifetime);
        set => colorOverLifetime = new Gradient(value);
    }

    public bool SizeOverLifetimeEnabled
    {
        get => sizeOverLifetimeEnabled;
        set => sizeOverLifetimeEnabled = value;
    }

    /// <summary>Size multiplier at birth (<see cref="RandomRange.Min"/>) and at death (<see cref="RandomRange.Max"/>), linear between.</summary>
    public RandomRange SizeOverLifetime
    {
        get => sizeOverLifetime;
        set => sizeOverLifetime = value;
    }

    // ---- state ----

    /// <summary>Live particles, oldest first until some die (the dead are replaced by the newest).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>From Play until Stop, or until a non-looping run has emitted everything and its last particle died.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public bool IsStopped => !playing && count == 0;

    /// <summary>Seconds into the current loop.</summary>
    public float Time => time;

    /// <summary>World-space box around the live particles and their sizes (empty at the system when there are none).</summary>
    public Bounds Bounds => bounds;

    /// <summary>Maps simulation space to world space.</summary>
    public Matrix4x4 SimulationToWorld => simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>World rotation of the simulation space, which particle rotations are relative to.</summary>
    public Quaternion SimulationRotation => simulationSpace == ParticleSimulationSpace.World ? Quaternion.Identity : Transform.Rotation;

    // ---- control ----

    /// <summary>Starts a run (from the beginning when stopped); already playing systems go on unchanged.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>()) system.Play(false);
            return;
        }

        if (playing) return;
        if (useAutoRandomSeed) randomSeed = (uint)Device.Device.Current.Random.Range(int.MinValue, int.MaxValue);
        random.Reset(randomSeed);
        playing = true;
        emitting = true;
        time = 0f;
        emitDebt = 0f;
        delayLeft = random.Range(startDelay);
        if (IsActiveAndEnabled) ParticleSimulation.Of(World).Add(this);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) system.Stop(false, behavior);
            return;
        }

        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
        RefreshView();
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) system.Clear(false);
            return;
        }

        count = 0;
        RefreshView();
    }

    /// <summary>True while emitting or while any particle lives (here or, with children, further down).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return emitting || count > 0;
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (system.IsAlive(false)) return true;
        }

        return false;
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, whether playing or not.</summary>
    public void Emit(int particleCount)
    {
        if (!playing && count == 0) random.Reset(useAutoRandomSeed ? (uint)Device.Device.Current.Random.Range(int.MinValue, int.MaxValue) : randomSeed);
        EmitNow(particleCount);
        RefreshView();
        if (IsActiveAndEnabled) ParticleSimulation.Of(World).Add(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play(false);
        if (playing || count > 0) ParticleSimulation.Of(World).Add(this);
    }

    protected override void OnDisable() => ParticleSimulation.Of(World).Remove(this);

    // ---- simulation ----

    /// <summary>Advances by <paramref name="dt"/> seconds of game time; false once there is nothing left to simulate.</summary>
    internal bool Step(float dt)
    {
        dt *= simulationSpeed;
        if (dt > 0f)
        {
            UpdateParticles(dt);
            if (emitting) AdvanceEmission(dt);
        }

        if (playing && !emitting && count == 0) playing = false;
        RefreshView();
        return playing || count > 0;
    }

    private void UpdateParticles(float dt)
    {
        var gravity = simulationSpace == ParticleSimulationSpace.World
            ? Gravity
            : Vector3.Transform(Gravity, Quaternion.Conjugate(Transform.Rotation));
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The newest takes the dead one's slot; it has not moved yet this step, so step it now.
                particles[i] = particles[--count];
                i--;
                continue;
            }

            p.Velocity += gravity * (p.GravityScale * dt);
            p.SimulationPosition += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    private void AdvanceEmission(float dt)
    {
        float remaining = dt;
        if (delayLeft > 0f)
        {
            float wait = MathF.Min(delayLeft, remaining);
            delayLeft -= wait;
            remaining -= wait;
            if (delayLeft > 0f) return;
        }

        float loopLength = MathF.Max(0.05f, duration);
        // A long frame may cross the end of a loop (or several); each piece emits what falls in it.
        for (int guard = 0; remaining > 0f && emitting && guard < 1000; guard++)
        {
            float piece = MathF.Min(remaining, loopLength - time);
            EmitBetween(time, time + piece, piece);
            time += piece;
            remaining -= piece;
            if (time < loopLength) continue;
            if (looping)
            {
                time = 0f;
            }
            else
            {
                time = loopLength;
                emitting = false;
            }
        }
    }

    private void EmitBetween(float from, float to, float seconds)
    {
        if (!emissionEnabled) return;
        emitDebt += random.Range(rateOverTime) * seconds;
        int due = (int)emitDebt;
        emitDebt -= due;
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            int cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            float interval = MathF.Max(0.0001f, burst.Interval);
            // Cycles are at Time + k·Interval; find those in [from, to).
            int first = burst.Time >= from ? 0 : (int)MathF.Ceiling((from - burst.Time) / interval);
            for (int k = first; k < cycles; k++)
            {
                float at = burst.Time + k * interval;
                if (at >= to) break;
                if (at < from) continue;
                if (burst.Probability < 1f && random.Value() >= burst.Probability) continue;
                due += Math.Max(0, (int)MathF.Round(random.Range(burst.Count)));
            }
        }

        EmitNow(due);
    }

    private void EmitNow(int n)
    {
        n = Math.Min(n, maxParticles - count);
        if (n <= 0) return;
        if (particles.Length < count + n) Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(count + n, Math.Max(16, particles.Length * 2))));
        var localToWorld = Transform.LocalToWorldMatrix;
        var worldRotation = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            Vector3 point, direction;
            if (shapeEnabled) shape.Sample(ref random, out point, out direction);
            else (point, direction) = (Vector3.Zero, Vector3.UnitZ);
            ref var p = ref particles[count++];
            p = default;
            float speed = random.Range(startSpeed);
            if (simulationSpace == ParticleSimulationSpace.World)
            {
                p.SimulationPosition = Vector3.Transform(point, localToWorld);
                p.Velocity = Vector3.Transform(direction, worldRotation) * speed;
            }
            else
            {
                p.SimulationPosition = point;
                p.Velocity = direction * speed;
            }

            p.Lifetime = MathF.Max(1e-4f, random.Range(startLifetime));
            p.StartSize = startSize3D
                ? new Vector3(random.Range(startSizeX), random.Range(startSizeY), random.Range(startSizeZ))
                : new Vector3(random.Range(startSize));
            p.Size = p.StartSize;
            p.Rotation = startRotation3D
                ? new Vector3(random.Range(startRotationX), random.Range(startRotationY), random.Range(startRotationZ))
                : new Vector3(0f, 0f, random.Range(startRotation));
            p.AngularVelocity = startRotation3D
                ? new Vector3(random.Range(angularVelocity), random.Range(angularVelocity), random.Range(angularVelocity))
                : new Vector3(0f, 0f, random.Range(angularVelocity));
            p.StartColor = startColor.At(random.Value());
            p.GravityScale = random.Range(gravityModifier);
        }
    }

    /// <summary>Recomputes what is drawn: world positions, sizes and colours over lifetime, and the bounds.</summary>
    private void RefreshView()
    {
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float age = p.NormalizedAge;
            p.Position = local ? Vector3.Transform(p.SimulationPosition, toWorld) : p.SimulationPosition;
            p.Size = sizeOverLifetimeEnabled ? p.StartSize * sizeOverLifetime.At(age) : p.StartSize;
            p.Color = colorOverLifetimeEnabled ? p.StartColor * colorOverLifetime.Evaluate(age) : p.StartColor;
            var reach = new Vector3(MathF.Max(MathF.Abs(p.Size.X), MathF.Max(MathF.Abs(p.Size.Y), MathF.Abs(p.Size.Z))) * 0.5f);
            min = Vector3.Min(min, p.Position - reach);
            max = Vector3.Max(max, p.Position + reach);
        }

        bounds = count == 0 ? new Bounds(Transform.Position, Vector3.Zero) : Bounds.FromMinMax(min, max);
    }

    internal void OnFinished()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                World.Destroy(SceneObject);
                break;
        }
    }
}
