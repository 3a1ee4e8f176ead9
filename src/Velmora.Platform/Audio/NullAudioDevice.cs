namespace Velmora.Platform.Audio;

/// <summary>
/// A device without sound hardware: voices keep time with the frame clock — playback time advances by frame time ×
/// pitch each <see cref="Update"/>; a looping voice wraps, a one-shot voice stops once it reaches the clip's length —
/// so code that watches playback (the sound manager's channels) behaves exactly as with real output.
/// Used headless, in tests and when the backend finds no audio device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private struct Voice
    {
        public bool Alive;
        public bool Playing;
        public bool Loop;
        public float Pitch;
        public float Volume;
        public double Time;
        public AudioClip? Clip;
    }

    private Voice[] voices = new Voice[16];
    private readonly Stack<int> free = new();
    private int used;

    public float MasterVolume { get; set; } = 1f;

    public bool Paused { get; set; }

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < used; i++)
            {
                if (voices[i].Alive && voices[i].Playing) n++;
            }

            return n;
        }
    }

    public int CreateVoice()
    {
        int id;
        if (free.Count > 0)
        {
            id = free.Pop();
        }
        else
        {
            if (used == voices.Length) Array.Resize(ref voices, used * 2);
            id = used++;
        }

        voices[id] = new Voice { Alive = true, Pitch = 1f, Volume = 1f };
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!IsAlive(voice)) return;
        voices[voice] = default;
        free.Push(voice);
    }

    public void Play(int voice, AudioClip clip, float startTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ref var v = ref Get(voice);
        v.Clip = clip;
        v.Time = Math.Clamp(startTime, 0, clip.Length);
        v.Playing = true;
    }

    public void Stop(int voice)
    {
        ref var v = ref Get(voice);
        v.Playing = false;
        v.Time = 0;
    }

    public void SetVolume(int voice, float volume) => Get(voice).Volume = volume;

    public void SetPitch(int voice, float pitch) => Get(voice).Pitch = pitch;

    public void SetLoop(int voice, bool loop) => Get(voice).Loop = loop;

    public bool IsPlaying(int voice) => IsAlive(voice) && voices[voice].Playing;

    public float GetTime(int voice) => IsAlive(voice) ? (float)voices[voice].Time : 0f;

    public void SetTime(int voice, float seconds)
    {
        ref var v = ref Get(voice);
        v.Time = Math.Clamp(seconds, 0, v.Clip?.Length ?? 0);
    }

    /// <summary>The volume last set on the voice times <see cref="MasterVolume"/>: what a listener would hear.</summary>
    public float AudibleVolume(int voice) => IsAlive(voice) && voices[voice].Playing && !Paused ? voices[voice].Volume * MasterVolume : 0f;

    public AudioClip? ClipOf(int voice) => IsAlive(voice) ? voices[voice].Clip : null;

    public void Update(float deltaSeconds)
    {
        if (deltaSeconds <= 0 || Paused) return;
        for (int i = 0; i < used; i++)
        {
            ref var v = ref voices[i];
            if (!v.Alive || !v.Playing || v.Clip == null) continue;
            double length = v.Clip.Length;
            v.Time += deltaSeconds * Math.Max(0f, v.Pitch);
            if (v.Time < length) continue;
            if (v.Loop && length > 0)
            {
                v.Time %= length;
            }
            else
            {
                v.Playing = false;
                v.Time = 0;
            }
        }
    }

    public void Unload(AudioClip clip) => clip.DeviceHandle = null;

    private bool IsAlive(int voice) => (uint)voice < (uint)used && voices[voice].Alive;

    private ref Voice Get(int voice)
    {
        if (!IsAlive(voice)) throw new ArgumentException($"no voice {voice}", nameof(voice));
        return ref voices[voice];
    }
}
