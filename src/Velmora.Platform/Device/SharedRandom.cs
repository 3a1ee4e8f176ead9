namespace Velmora.Platform.Device;

/// <summary>
/// The one random generator of the game. Seeded, every draw of a run repeats, which is how a seeded
/// launch reproduces a session; unseeded, it starts from an arbitrary seed. Main thread only.
/// </summary>
public sealed class SharedRandom
{
    private Random random;

    public SharedRandom(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        random = new Random(Seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    public double NextDouble() => random.NextDouble();

    public void NextBytes(Span<byte> buffer) => random.NextBytes(buffer);
}
