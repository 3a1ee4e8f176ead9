using Velmora.Platform.Templates;

namespace Velmora.Platform.Particles;

/// <summary>
/// A number of particles emitted at once at <see cref="Time"/> seconds into each loop of the system, repeated
/// <see cref="Cycles"/> times <see cref="Interval"/> seconds apart (0 cycles: until the loop ends).
/// </summary>
public struct ParticleBurst
{
    [Stored("time")]
    public float Time;

    [Stored("count")]
    public RandomRange Count;

    [Stored("cycles")]
    public int Cycles;

    [Stored("interval")]
    public float Interval;

    /// <summary>Chance 0..1 that a cycle emits at all.</summary>
    [Stored("probability")]
    public float Probability;

    public ParticleBurst(float time, RandomRange count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
        Probability = 1f;
    }
}
