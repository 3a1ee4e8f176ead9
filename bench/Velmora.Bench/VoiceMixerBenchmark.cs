using BenchmarkDotNet.Attributes;
using Velmora.Desktop.Backend;
using Velmora.Platform.Audio;

namespace Velmora.Bench;

/// <summary>
/// One audio callback of the desktop mix: a 44.1 kHz stereo buffer filled from looped clips. Every other voice is a
/// 22.05 kHz mono clip at a changed pitch, so half the voices take the interpolating path.
/// </summary>
[MemoryDiagnoser]
public class VoiceMixerBenchmark
{
    private const int Rate = 44100;

    private VoiceMixer mixer = null!;
    private float[] buffer = null!;

    [Params(512, 1024)]
    public int Frames { get; set; }

    [Params(4, 16)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = new VoiceMixer(Rate);
        buffer = new float[Frames * VoiceMixer.Channels];
        var plain = Tone("plain", seconds: 1.3, channels: 2, rate: Rate);
        var resampled = Tone("resampled", seconds: 0.7, channels: 1, rate: Rate / 2);
        for (int v = 0; v < Voices; v++)
        {
            mixer.SetLoop(v, true);
            mixer.SetVolume(v, 0.2f);
            if (v % 2 == 1) mixer.SetPitch(v, 0.75f + 0.1f * (v % 5));
            mixer.Start(v, v % 2 == 0 ? plain : resampled, startSeconds: 0);
        }

        // Past the start ramps, into the steady state a running game spends its time in.
        for (int i = 0; i < 8; i++) mixer.Mix(buffer);
    }

    [Benchmark]
    public void Mix() => mixer.Mix(buffer);

    private static AudioClip Tone(string name, double seconds, int channels, int rate)
    {
        int frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            float s = MathF.Sin(2 * MathF.PI * 440f * f / rate);
            for (int c = 0; c < channels; c++) samples[f * channels + c] = s;
        }

        return new AudioClip(name, samples, channels, rate);
    }
}
