using Velmora.Platform.Audio;

namespace Velmora.Desktop.Backend;

/// <summary>
/// The desktop's audio device without the output itself: what the game sees (playing, time, the end of a one-shot)
/// is kept by a <see cref="NullAudioDevice"/> on the frame clock, so sources behave exactly as headless, and every
/// voice is mirrored onto a <see cref="VoiceMixer"/> that the output pulls. A stop frees the voice for the game at
/// once while the mix fades the sound out; a one-shot the clock has ended plays out its last samples in the mix.
/// </summary>
public sealed class MixingAudioDevice : IAudioDevice
{
    private readonly NullAudioDevice clock = new();
    private float masterVolume = 1f;
    private bool muted;
    private int voiceCount;

    public MixingAudioDevice(int sampleRate)
    {
        Mixer = new VoiceMixer(sampleRate);
    }

    internal VoiceMixer Mixer { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            clock.MasterVolume = masterVolume;
            ApplyMaster();
        }
    }

    /// <summary>The desktop's M key: silences output without touching what the game set.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyMaster();
        }
    }

    /// <summary>The game's pause: the frame clock stands and the mix fades out and holds.</summary>
    public bool Paused
    {
        get => clock.Paused;
        set
        {
            clock.Paused = value;
            Mixer.Paused = value;
        }
    }

    private void ApplyMaster() => Mixer.MasterVolume = muted ? 0f : masterVolume;

    public int CreateVoice()
    {
        int id = clock.CreateVoice();
        voiceCount = Math.Max(voiceCount, id + 1);
        Mixer.ResetVoice(id);
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (voice < 0) return;
        Mixer.ResetVoice(voice);
        clock.DestroyVoice(voice);
    }

    public void Play(int voice, AudioClip clip, float startTime)
    {
        clock.Play(voice, clip, startTime);
        Mixer.Start(voice, clip, clock.GetTime(voice));
    }

    public void Stop(int voice)
    {
        clock.Stop(voice);
        Mixer.Release(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        clock.SetVolume(voice, volume);
        Mixer.SetVolume(voice, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        clock.SetPitch(voice, pitch);
        Mixer.SetPitch(voice, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        clock.SetLoop(voice, loop);
        Mixer.SetLoop(voice, loop);
    }

    public bool IsPlaying(int voice) => clock.IsPlaying(voice);

    public float GetTime(int voice) => clock.GetTime(voice);

    public void SetTime(int voice, float seconds)
    {
        clock.SetTime(voice, seconds);
        // A seek is a jump in the waveform: restart the mix there, the old position fading out under it.
        if (clock.IsPlaying(voice) && clock.ClipOf(voice) is { } clip) Mixer.Start(voice, clip, clock.GetTime(voice));
    }

    public void Update(float deltaSeconds) => clock.Update(deltaSeconds);

    public void Unload(AudioClip clip)
    {
        for (int i = 0; i < voiceCount; i++)
        {
            if (clock.ClipOf(i) == clip) clock.Stop(i);
        }

        Mixer.ReleaseClip(clip);
        clip.DeviceHandle = null;
    }
}
