using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the world's audio device. Driven by whoever owns it (the sound manager's
/// channels): set clip, loop, pitch and volume, then <see cref="Play"/>; <see cref="IsPlaying"/> turns false when
/// a one-shot clip has played to its end or on <see cref="Stop"/>. Volume is linear 0..1; mute silences without
/// stopping. Disabling the source stops it; destroying it frees its voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioDevice? device;
    private int voice = -1;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;

    public AudioClip? Clip { get; set; }

    /// <summary>Play <see cref="Clip"/> each time the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice >= 0) device!.SetLoop(voice, value);
        }
    }

    /// <summary>Playback speed factor (1 = normal); negative values are treated as 0.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            if (voice >= 0) device!.SetPitch(voice, pitch);
        }
    }

    /// <summary>Linear volume, clamped to 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            PushVolume();
        }
    }

    public bool IsPlaying => voice >= 0 && device!.IsPlaying(voice);

    /// <summary>Playback position in seconds; 0 when stopped. Setting it seeks within the clip.</summary>
    public float Time
    {
        get => voice >= 0 ? device!.GetTime(voice) : 0f;
        set
        {
            if (voice >= 0) device!.SetTime(voice, Math.Max(0f, value));
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"{this}: Play without a clip");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play a disabled or inactive audio source");
            return;
        }

        EnsureVoice();
        device!.SetLoop(voice, loop);
        device.SetPitch(voice, pitch);
        PushVolume();
        device.Play(voice, Clip, 0f);
    }

    public void Stop()
    {
        if (voice >= 0) device!.Stop(voice);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (voice < 0) return;
        device!.DestroyVoice(voice);
        voice = -1;
    }

    private void EnsureVoice()
    {
        if (voice >= 0) return;
        device = AudioSystem.Of(World).Device;
        voice = device.CreateVoice();
    }

    private void PushVolume()
    {
        if (voice >= 0) device!.SetVolume(voice, mute ? 0f : volume);
    }
}
