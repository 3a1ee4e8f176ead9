namespace Velmora.Tests.desktop;

/// <summary>Faults a listener would hear in an interleaved stereo render, and how loud it is.</summary>
internal static class SignalCheck
{
    public const int Channels = 2;

    /// <summary>About 5 ms at 44.1 kHz each side: the neighbourhood a jump is judged against.</summary>
    public const int Window = 220;

    public static int NonFinite(IReadOnlyList<float> samples) => samples.Count(s => !float.IsFinite(s));

    /// <summary>Samples at or past full scale (the mixer clamps there, so this is where it clips).</summary>
    public static int Clipped(IReadOnlyList<float> samples) => samples.Count(s => MathF.Abs(s) >= 0.999f);

    /// <summary>Peak and RMS in dBFS over output frames [start, end), both channels.</summary>
    public static (double Peak, double Rms) Loudness(IReadOnlyList<float> samples, int start, int end)
    {
        double peak = 0, sum = 0;
        int count = 0;
        for (int i = start * Channels; i < end * Channels && i < samples.Count; i++)
        {
            double s = samples[i];
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * s;
            count++;
        }

        return (Db(peak), Db(count == 0 ? 0 : Math.Sqrt(sum / count)));
    }

    public static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    /// <summary>
    /// Every sample-to-sample jump of at least <paramref name="floor"/> against the RMS slope of the
    /// <see cref="Window"/> frames around it (the jump itself and its neighbours left out, so a step out of silence
    /// stands out however small the signal). A step in the waveform scores far above anything the signal's own
    /// motion reaches, bright attacks included. Returns (frame, channel, jump, score), worst first.
    /// </summary>
    public static List<(int Frame, int Channel, float Jump, double Score)> Jumps(IReadOnlyList<float> samples, float floor)
    {
        int frames = samples.Count / Channels;
        var found = new List<(int, int, float, double)>();
        for (int c = 0; c < Channels; c++)
        {
            // Prefix sums of the squared slope, so every window costs two lookups.
            var slope = new double[frames];
            var squares = new double[frames + 1];
            for (int n = 1; n < frames; n++)
            {
                slope[n] = samples[n * Channels + c] - samples[(n - 1) * Channels + c];
                squares[n + 1] = squares[n] + slope[n] * slope[n];
            }

            for (int n = 1; n < frames; n++)
            {
                double jump = Math.Abs(slope[n]);
                if (jump < floor) continue;
                int lo = Math.Max(1, n - Window), hi = Math.Min(frames, n + Window + 1);
                int skipLo = Math.Max(lo, n - 1), skipHi = Math.Min(hi, n + 2);
                double energy = squares[hi] - squares[lo] - (squares[skipHi] - squares[skipLo]);
                int count = hi - lo - (skipHi - skipLo);
                double typical = count > 0 ? Math.Sqrt(Math.Max(0, energy) / count) : 0;
                found.Add((n, c, (float)jump, typical > 0 ? jump / typical : double.PositiveInfinity));
            }
        }

        found.Sort((a, b) => b.Item4.CompareTo(a.Item4));
        return found;
    }
}
