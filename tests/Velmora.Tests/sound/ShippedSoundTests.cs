/*
 * Tests the real asset files rather than made-up clips. One test instantiates the sound manager's
 * template in a world and plays an effect through it; the rest read the wave files straight from
 * disk and measure their samples. One-shots must begin and end near silence, while loops must
 * start softly, wrap without a jump and match one another in loudness. LoopNames feeds both the
 * loop theories and the loudness comparison, so a new loop belongs there as well as in the inline
 * data.
 */
using Orbisk;
using Velmora.Platform.Assets;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Templates;

namespace Velmora.Tests.sound;

/// <summary>What ships in assets/: the sound manager's template and the synthesised effects.</summary>
public class ShippedSoundTests
{
    /// <summary>
    /// Resolved beside the test binaries, so the assets folder has to be copied to the output
    /// directory before these tests run.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Reads the file without an AssetLoader or a world, and gives a fresh clip on each call.
    /// </summary>
    private static AudioClip Effect(string name) => AudioClip.Load(Path.Combine(Assets, "Sounds", "Se", name + ".wav"));

    [Fact]
    public void TheTemplateBuildsAManagerWithTheDefaultSettings()
    {
        using var scope = Device.Use(new Device());
        var world = new World();
        var loader = new AssetLoader(Assets).AttachTo(world);

        var manager = loader.Load<ObjectTemplate>("Prefabs/SoundManager")!.Instantiate(world).GetComponent<SoundManager>()!;
        Assert.Equal(4, manager.SeChannels.Count);
        Assert.Equal(2, manager.BgmChannels.Count);
        Assert.Equal((0f, 0f, 0f, -80f), (manager.MasterVolume, manager.SeVolume, manager.BgmVolume, manager.SilenceDb));
        Assert.False(manager.Muted);
        Assert.True(manager.AutoUpdate);

        manager.PlaySe("Sounds/Se/ink_goal");
        world.Step();
        Assert.True(manager.SeChannels[0].Playing);
        // The manager's clip and this one are separate loads, so they are compared by length and
        // not by identity.
        Assert.Equal(Effect("ink_goal").SampleFrames, manager.SeChannels[0].Source.Clip!.SampleFrames);
    }

    [Theory]
    [InlineData("ink_goal", false)]
    [InlineData("level_complete", false)]
    [InlineData("flow_in", true)]
    [InlineData("flow_out", true)]
    [InlineData("pop_in", true)]
    [InlineData("pop_out", true)]
    public void EffectsAreAudibleUnclippedAndModest(string name, bool loops)
    {
        var clip = Effect(name);
        var s = clip.Samples;
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, loops ? 1f : 0.3f, 3f);
        float peak = 0;
        double energy = 0;
        foreach (var x in s)
        {
            peak = Math.Max(peak, Math.Abs(x));
            energy += x * x;
        }

        // The effects are mono, so dividing by the sample count gives the mean over time. A steady
        // level of 0.1 has an rms of 0.1.
        double rms = Math.Sqrt(energy / s.Length);
        Assert.InRange(peak, 0.25f, 0.8f);
        Assert.InRange(rms, 0.02, 0.25);
        if (!loops)
        {
            // One-shots rise from and settle into silence: no click at either end.
            Assert.True(Math.Abs(s[0]) < 1e-3f && Math.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]}, ends at {s[^1]}");
        }
    }

    private static readonly string[] LoopNames = { "flow_in", "flow_out", "pop_in", "pop_out" };

    public static TheoryData<string> Loops => new(LoopNames);

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsStartAtRestSoStartingOneFromSilenceDoesNotClick(string name)
    {
        var s = Effect(name).Samples;
        // The n samples have n - 1 steps between them, hence the divisor below.
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;

        // The jump from silence into the first sample, and the first step, no bigger than a typical step inside.
        Assert.True(Math.Abs(s[0]) <= meanStep, $"{name} starts at {s[0]} (mean step {meanStep})");
        Assert.True(Math.Abs(s[1] - s[0]) <= meanStep, $"{name} first step {s[1] - s[0]} (mean step {meanStep})");
    }

    [Fact]
    public void TheFlowAndPopLoopsAreEquallyLoudSoNeitherInkSoundGroupHearsTheGameQuieter()
    {
        // Loudest 0.4 s stretch, taken round the loop as it plays.
        static double Loudest(ReadOnlySpan<float> s)
        {
            // 0.4 × 44100 = 17640 samples, which presumes 44.1 kHz mono. The modulo below wraps
            // the window round the loop, and also copes with a clip shorter than the window.
            int window = (int)(0.4 * 44100);
            double energy = 0, top = 0;
            for (int i = 0; i < window; i++) energy += s[i % s.Length] * s[i % s.Length];
            for (int i = 0; i < s.Length; i++)
            {
                // Recorded before the window slides, so the starts 0 to n - 1 are measured once
                // each. Sliding adds one sample and drops one instead of summing 17640 again.
                top = Math.Max(top, energy);
                float leaving = s[i], entering = s[(i + window) % s.Length];
                energy += entering * entering - leaving * leaving;
            }

            return 10 * Math.Log10(top / window);
        }

        var levels = LoopNames.ToDictionary(n => n, n => Loudest(Effect(n).Samples));
        // A spread of 3 dB is about a factor of two in power between the loudest and the quietest
        // loop.
        Assert.True(levels.Values.Max() - levels.Values.Min() <= 3, string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:F1} dB")));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinTheirEndToTheirStartWithoutAClick(string name)
    {
        var s = Effect(name).Samples;
        int n = s.Length;

        // The wrap from the last sample to the first must look like any step inside the clip, in value and in slope.
        float maxStep = 0, maxBend = 0;
        for (int i = 1; i < n - 1; i++)
        {
            maxStep = Math.Max(maxStep, Math.Abs(s[i + 1] - s[i]));
            // The second difference measures a change of slope: 0, 0.1, 0.3 has steps of 0.1 and
            // 0.2, so a bend of 0.1.
            maxBend = Math.Max(maxBend, Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]));
        }

        float seamStep = Math.Abs(s[0] - s[n - 1]);
        // Two bends straddle the seam, one centred on the last sample and one on the first, and
        // the worse one counts.
        float seamBend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        Assert.True(seamStep <= maxStep, $"{name}: seam step {seamStep} vs largest inner step {maxStep}");
        Assert.True(seamBend <= maxBend, $"{name}: seam bend {seamBend} vs largest inner bend {maxBend}");

        // Also near the typical step, not merely under the worst one.
        double meanStep = 0;
        for (int i = 1; i < n; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= n - 1;
        // The small constant, about 0.00006, keeps the limit above zero for a loop whose mean step
        // is tiny.
        Assert.True(seamStep <= 6 * meanStep + 2f / 32767, $"{name}: seam step {seamStep} vs mean step {meanStep}");
    }
}
