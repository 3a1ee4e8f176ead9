namespace Velmora.Platform.Audio;

/// <summary>
/// What plays sound: the desktop backend's audio output, or <see cref="NullAudioDevice"/> where there is none.
/// Each <see cref="AudioSource"/> owns one voice (an integer id) that plays one clip at a time. Volumes are linear
/// 0..1 and already include the source's mute. <see cref="Update"/> runs once per frame with the unscaled frame
/// time; a one-shot voice stops by itself at the end of its clip (playing false, time back to 0).
/// </summary>
public interface IAudioDevice
{
    /// <summary>Multiplies every voice (the listener's volume), linear 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Holds every voice where it is: nothing is heard and <see cref="Update"/> advances no playback time until it is
    /// cleared, when each voice goes on from where it stood. A voice started meanwhile waits the same way.
    /// </summary>
    bool Paused { get; set; }

    int CreateVoice();

    void DestroyVoice(int voice);

    /// <summary>Starts <paramref name="clip"/> on the voice from <paramref name="startTime"/> seconds, replacing what it played.</summary>
    void Play(int voice, AudioClip clip, float startTime);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    bool IsPlaying(int voice);

    /// <summary>Playback position in seconds within the clip.</summary>
    float GetTime(int voice);

    void SetTime(int voice, float seconds);

    void Update(float deltaSeconds);

    /// <summary>Frees what the device holds for the clip (its <see cref="AudioClip.DeviceHandle"/>).</summary>
    void Unload(AudioClip clip);
}
