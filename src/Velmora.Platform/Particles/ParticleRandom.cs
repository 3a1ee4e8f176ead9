using System.Numerics;

namespace Velmora.Platform.Particles;

/// <summary>A small seedable generator (xorshift*) per system, so a seed replays the same particles and draws never allocate.</summary>
internal struct ParticleRandom
{
    private ulong state;

    public ParticleRandom(uint seed) => Reset(seed);

    public void Reset(uint seed)
    {
        // Spread the seed so neighbouring seeds give unrelated sequences; never zero.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return ((state * 0x2545F4914F6CDD1DUL) >> 40) * (1f / (1 << 24));
    }

    public float Range(RandomRange range) => range.IsConstant ? range.Min : range.At(Value());

    public Vector3 OnUnitSphere()
    {
        float z = Value() * 2f - 1f;
        float a = Value() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
