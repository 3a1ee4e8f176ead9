using Velmora.Platform.Audio;

namespace Velmora.Desktop.Backend;

/// <summary>
/// Software mix of every voice into one interleaved stereo float stream. The audio thread pulls it with
/// <see cref="Mix"/> while the main thread starts, stops and adjusts voices; one lock guards both sides, and nothing
/// here calls the window library, so the audio thread never waits on it while holding the lock.
/// Loops wrap inside the mix, sample-exact. Every change of level — a new volume, a stop, a sound replaced or
/// seeked, the master volume — is a straight ramp of <see cref="DeclickSeconds"/>, so nothing jumps mid-waveform.
/// A stopped sound fades out on its own as a tail; its voice is free for the next sound at once.
/// </summary>
internal sealed class VoiceMixer
{
    public const int Channels = 2;

    /// <summary>Long enough to hide a step in the waveform, short enough to be heard as instant.</summary>
    public const float DeclickSeconds = 0.005f;

    private struct Playback
    {
        /// <summary>Null while the slot is free.</summary>
        public AudioClip? Clip;

        /// <summary>The voice it sounds for; -1 once stopped and fading out.</summary>
        public int Voice;

        /// <summary>In source frames; fractional when the pitch or the rates differ.</summary>
        public double Position;

        /// <summary>Source frames per output frame.</summary>
        public double Step;

        public bool Loop;
        public float Gain;
        public float Target;

        /// <summary>Signed change of <see cref="Gain"/> per frame while <see cref="RampLeft"/> counts down.</summary>
        public float GainStep;

        public int RampLeft;
    }

    private struct VoiceState
    {
        public float Volume;
        public float Pitch;
        public bool Loop;
        public int Playback;
    }

    private readonly object gate = new();
    private readonly int rampFrames;
    private Playback[] playbacks = new Playback[16];
    private VoiceState[] voices = new VoiceState[16];
    private float master = 1f;
    private float masterTarget = 1f;
    private float masterStep;
    private int masterRampLeft;
    private bool paused;
    private int holdFrames; // how far the pause fade stands: rampFrames is fully heard, 0 silent and held

    public VoiceMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        rampFrames = Math.Max(1, (int)MathF.Round(DeclickSeconds * sampleRate));
        holdFrames = rampFrames;
        for (int i = 0; i < voices.Length; i++) voices[i] = NewVoice();
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length of every level ramp in output frames.</summary>
    public int RampFrames => rampFrames;

    public float MasterVolume
    {
        get
        {
            lock (gate) return masterTarget;
        }
        set
        {
            lock (gate)
            {
                masterTarget = Math.Clamp(value, 0f, 1f);
                masterStep = (masterTarget - master) / rampFrames;
                masterRampLeft = rampFrames;
            }
        }
    }

    /// <summary>
    /// Holds the whole mix where it is: the output fades to silence over one ramp and then no sound moves on until it
    /// is cleared, when everything fades back in from where it stood.
    /// </summary>
    public bool Paused
    {
        get
        {
            lock (gate) return paused;
        }
        set
        {
            lock (gate) paused = value;
        }
    }

    /// <summary>Sounds still heard, stopped ones fading out included.</summary>
    public int SoundingCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (ref readonly var p in playbacks.AsSpan())
                {
                    if (p.Clip != null) n++;
                }

                return n;
            }
        }
    }

    /// <summary>Whether the voice's own sound (not a fading tail) is still being mixed.</summary>
    public bool IsSounding(int voice)
    {
        lock (gate) return (uint)voice < (uint)voices.Length && voices[voice].Playback >= 0;
    }

    /// <summary>Where the voice's sound is in its clip, in seconds; 0 when it sounds nothing.</summary>
    public double PositionOf(int voice)
    {
        lock (gate)
        {
            if ((uint)voice >= (uint)voices.Length || voices[voice].Playback < 0) return 0;
            ref var p = ref playbacks[voices[voice].Playback];
            return p.Position / p.Clip!.Frequency;
        }
    }

    /// <summary>A fresh voice: default settings, and whatever it still played fades out.</summary>
    public void ResetVoice(int voice)
    {
        lock (gate)
        {
            ref var v = ref Voice(voice);
            ReleasePlayback(ref v);
            v = NewVoice();
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            ref var v = ref Voice(voice);
            v.Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
            if (v.Playback >= 0) RampTo(ref playbacks[v.Playback], v.Volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            ref var v = ref Voice(voice);
            v.Pitch = float.IsFinite(pitch) ? Math.Max(0f, pitch) : 1f;
            if (v.Playback >= 0) playbacks[v.Playback].Step = StepOf(playbacks[v.Playback].Clip!, v.Pitch);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        lock (gate)
        {
            ref var v = ref Voice(voice);
            v.Loop = loop;
            if (v.Playback >= 0) playbacks[v.Playback].Loop = loop;
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> on the voice at <paramref name="startSeconds"/> with the voice's settings; what
    /// the voice played fades out under it. A start inside the clip ramps in, since it is unlikely to be a quiet point.
    /// </summary>
    public void Start(int voice, AudioClip clip, double startSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            ref var v = ref Voice(voice);
            ReleasePlayback(ref v);
            if (clip.SampleFrames == 0) return;
            double position = Math.Clamp(startSeconds * clip.Frequency, 0, clip.SampleFrames);
            if (position >= clip.SampleFrames)
            {
                if (!v.Loop) return;
                position = 0;
            }

            int slot = FreeSlot();
            ref var p = ref playbacks[slot];
            p = new Playback
            {
                Clip = clip,
                Voice = voice,
                Position = position,
                Step = StepOf(clip, v.Pitch),
                Loop = v.Loop,
                Gain = position > 0 ? 0f : v.Volume,
            };
            RampTo(ref p, v.Volume);
            v.Playback = slot;
        }
    }

    /// <summary>Stops the voice's sound with a short fade; the voice itself is free again at once.</summary>
    public void Release(int voice)
    {
        lock (gate)
        {
            if ((uint)voice < (uint)voices.Length) ReleasePlayback(ref voices[voice]);
        }
    }

    /// <summary>Fades out everything that plays <paramref name="clip"/>, tails included.</summary>
    public void ReleaseClip(AudioClip clip)
    {
        lock (gate)
        {
            for (int i = 0; i < playbacks.Length; i++)
            {
                ref var p = ref playbacks[i];
                if (p.Clip != clip) continue;
                if (p.Voice >= 0) voices[p.Voice].Playback = -1;
                p.Voice = -1;
                RampTo(ref p, 0f);
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next stretch of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / Channels;
        lock (gate)
        {
            // Faded out and held: every sound stays where it stands.
            if (paused && holdFrames == 0) return;
            for (int i = 0; i < playbacks.Length; i++)
            {
                if (playbacks[i].Clip != null) MixOne(ref playbacks[i], output, frames);
            }

            for (int f = 0; f < frames; f++)
            {
                if (masterRampLeft > 0) master = --masterRampLeft == 0 ? masterTarget : master + masterStep;
                holdFrames = paused ? Math.Max(0, holdFrames - 1) : Math.Min(rampFrames, holdFrames + 1);
                float hold = (float)holdFrames / rampFrames;
                for (int c = 0; c < Channels; c++)
                {
                    ref float s = ref output[f * Channels + c];
                    s = Math.Clamp(s * master * hold, -1f, 1f);
                }
            }
        }
    }

    private void MixOne(ref Playback p, Span<float> output, int frames)
    {
        var samples = p.Clip!.Samples;
        int channels = p.Clip.Channels;
        int length = p.Clip.SampleFrames;
        for (int f = 0; f < frames; f++)
        {
            if (p.RampLeft > 0) p.Gain = --p.RampLeft == 0 ? p.Target : p.Gain + p.GainStep;
            else if (p.Voice < 0)
            {
                Free(ref p);
                return;
            }

            int i = (int)p.Position;
            float t = (float)(p.Position - i);
            int next = i + 1 < length ? i + 1 : p.Loop ? 0 : -1;
            int a = i * channels;
            float left = samples[a], right = channels > 1 ? samples[a + 1] : left;
            if (t > 0f)
            {
                // Past the end of a one-shot the waveform continues as silence.
                float nextLeft = 0f, nextRight = 0f;
                if (next >= 0)
                {
                    int b = next * channels;
                    nextLeft = samples[b];
                    nextRight = channels > 1 ? samples[b + 1] : nextLeft;
                }

                left += (nextLeft - left) * t;
                right += (nextRight - right) * t;
            }

            output[f * Channels] += left * p.Gain;
            output[f * Channels + 1] += right * p.Gain;

            p.Position += p.Step;
            if (p.Position < length) continue;
            if (p.Loop)
            {
                p.Position -= length;
                if (p.Position >= length) p.Position %= length;
            }
            else
            {
                Free(ref p);
                return;
            }
        }
    }

    private void Free(ref Playback p)
    {
        if (p.Voice >= 0) voices[p.Voice].Playback = -1;
        p = default;
    }

    private void ReleasePlayback(ref VoiceState v)
    {
        if (v.Playback < 0) return;
        ref var p = ref playbacks[v.Playback];
        v.Playback = -1;
        p.Voice = -1;
        if (p.Gain <= 0f && p.RampLeft == 0) p = default;
        else RampTo(ref p, 0f);
    }

    private void RampTo(ref Playback p, float target)
    {
        p.Target = target;
        p.GainStep = (target - p.Gain) / rampFrames;
        p.RampLeft = target == p.Gain ? 0 : rampFrames;
    }

    private double StepOf(AudioClip clip, float pitch) => (double)clip.Frequency / SampleRate * pitch;

    private int FreeSlot()
    {
        for (int i = 0; i < playbacks.Length; i++)
        {
            if (playbacks[i].Clip == null) return i;
        }

        int slot = playbacks.Length;
        Array.Resize(ref playbacks, slot * 2);
        return slot;
    }

    private ref VoiceState Voice(int voice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voice);
        if (voice >= voices.Length)
        {
            int old = voices.Length;
            Array.Resize(ref voices, Math.Max(voice + 1, old * 2));
            for (int i = old; i < voices.Length; i++) voices[i] = NewVoice();
        }

        return ref voices[voice];
    }

    private static VoiceState NewVoice() => new() { Volume = 1f, Pitch = 1f, Playback = -1 };
}
