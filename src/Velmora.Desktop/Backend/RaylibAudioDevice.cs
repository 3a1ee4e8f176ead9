using Raylib_cs;
using Velmora.Platform.Audio;

namespace Velmora.Desktop.Backend;

// The game's own Velmora.Sound would otherwise win over the window library's type.
using Sound = Raylib_cs.Sound;

/// <summary>
/// Sound output through the window library's audio device. Playback state and time are kept by a
/// <see cref="NullAudioDevice"/> (so sources behave exactly as headless); this device mirrors each voice onto a
/// sound alias of the clip's uploaded buffer: started on play, restarted when a loop wraps, stopped with the voice.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The mixer cannot resample at a pitch of 0; the clock still sees the real value.</summary>
    private const float MinPitch = 0.01f;

    private readonly NullAudioDevice clock = new();
    private readonly List<VoiceOutput> outputs = new();
    private float masterVolume = 1f;
    private bool muted;

    private sealed class VoiceOutput
    {
        public bool Alive;
        public Sound Sound;
        public bool HasSound;
        public bool OwnsBuffer;
        public float Volume = 1f;
        public float Pitch = 1f;
        public float LastTime;
    }

    private sealed class ClipBuffer(Sound sound)
    {
        public Sound Sound { get; } = sound;
    }

    /// <summary>Opens the audio device; null when none opens (servers, CI), and the caller falls back to the null device.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Raylib.CloseAudioDevice();
        return null;
    }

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

    public bool Paused
    {
        get => clock.Paused;
        set
        {
            if (value == clock.Paused) return;
            clock.Paused = value;
            for (int i = 0; i < outputs.Count; i++)
            {
                var o = outputs[i];
                if (!o.Alive || !o.HasSound || !clock.IsPlaying(i)) continue;
                if (value) Raylib.PauseSound(o.Sound);
                else Raylib.ResumeSound(o.Sound);
            }
        }
    }

    private void ApplyMaster() => Raylib.SetMasterVolume(muted ? 0f : masterVolume);

    public int CreateVoice()
    {
        int id = clock.CreateVoice();
        while (outputs.Count <= id) outputs.Add(new VoiceOutput());
        outputs[id] = new VoiceOutput { Alive = true };
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (Output(voice) is { } o) ReleaseSound(o);
        if ((uint)voice < (uint)outputs.Count) outputs[voice].Alive = false;
        clock.DestroyVoice(voice);
    }

    public void Play(int voice, AudioClip clip, float startTime)
    {
        clock.Play(voice, clip, startTime);
        var o = Output(voice)!;
        ReleaseSound(o);
        // A sound cannot seek, so a late start plays from a copy cut at that point.
        o.OwnsBuffer = startTime > 0;
        o.Sound = o.OwnsBuffer ? Upload(clip, startTime) : Raylib.LoadSoundAlias(BufferOf(clip).Sound);
        o.HasSound = true;
        o.LastTime = clock.GetTime(voice);
        Raylib.SetSoundVolume(o.Sound, o.Volume);
        Raylib.SetSoundPitch(o.Sound, Math.Max(MinPitch, o.Pitch));
        Raylib.PlaySound(o.Sound);
        // Started while paused: it waits at its first sample, as the clock does.
        if (clock.Paused) Raylib.PauseSound(o.Sound);
    }

    public void Stop(int voice)
    {
        clock.Stop(voice);
        if (Output(voice) is { HasSound: true } o) Raylib.StopSound(o.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        clock.SetVolume(voice, volume);
        var o = Output(voice)!;
        o.Volume = volume;
        if (o.HasSound) Raylib.SetSoundVolume(o.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        clock.SetPitch(voice, pitch);
        var o = Output(voice)!;
        o.Pitch = pitch;
        if (o.HasSound) Raylib.SetSoundPitch(o.Sound, Math.Max(MinPitch, pitch));
    }

    public void SetLoop(int voice, bool loop) => clock.SetLoop(voice, loop);

    public bool IsPlaying(int voice) => clock.IsPlaying(voice);

    public float GetTime(int voice) => clock.GetTime(voice);

    public void SetTime(int voice, float seconds)
    {
        if (clock.ClipOf(voice) is { } clip && clock.IsPlaying(voice)) Play(voice, clip, seconds);
        else clock.SetTime(voice, seconds);
    }

    public void Update(float deltaSeconds)
    {
        clock.Update(deltaSeconds);
        for (int i = 0; i < outputs.Count; i++)
        {
            var o = outputs[i];
            if (!o.Alive || !o.HasSound) continue;
            float now = clock.GetTime(i);
            bool playing = clock.IsPlaying(i);
            if (!playing)
            {
                if (Raylib.IsSoundPlaying(o.Sound)) Raylib.StopSound(o.Sound);
            }
            else if (now < o.LastTime)
            {
                // The loop wrapped on the clock: start the sound over so output and time agree.
                Raylib.StopSound(o.Sound);
                Raylib.PlaySound(o.Sound);
            }

            o.LastTime = now;
        }
    }

    public void Unload(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipBuffer buffer)
        {
            for (int i = 0; i < outputs.Count; i++)
            {
                if (!outputs[i].Alive || clock.ClipOf(i) != clip) continue;
                Stop(i);
                ReleaseSound(outputs[i]);
            }

            Raylib.UnloadSound(buffer.Sound);
        }

        clip.DeviceHandle = null;
    }

    public void Dispose()
    {
        foreach (var o in outputs) ReleaseSound(o);
        outputs.Clear();
        Raylib.CloseAudioDevice();
    }

    private VoiceOutput? Output(int voice) => (uint)voice < (uint)outputs.Count && outputs[voice].Alive ? outputs[voice] : null;

    private static void ReleaseSound(VoiceOutput o)
    {
        if (!o.HasSound) return;
        Raylib.StopSound(o.Sound);
        if (o.OwnsBuffer) Raylib.UnloadSound(o.Sound);
        else Raylib.UnloadSoundAlias(o.Sound);
        o.HasSound = false;
    }

    private static ClipBuffer BufferOf(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipBuffer existing) return existing;
        var buffer = new ClipBuffer(Upload(clip, 0));
        clip.DeviceHandle = buffer;
        return buffer;
    }

    private static Sound Upload(AudioClip clip, float fromSeconds)
    {
        int firstFrame = Math.Clamp((int)(fromSeconds * clip.Frequency), 0, clip.SampleFrames);
        var samples = clip.Samples[(firstFrame * clip.Channels)..];
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
