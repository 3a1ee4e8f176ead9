using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Orbisk;

/// <summary>
/// One voice of the sound manager: its own scene object with one audio source, created once and reused.
/// States: idle → requested (waiting for its delay, its clip and, for a reserved BGM, the end of the
/// pause) → playing → idle again when stopped, faded out to silence or ended by itself. Volumes are dB;
/// the source gets 10^(dB/20) of the faded level plus the group's modifier.
/// </summary>
public sealed class Channel : IDisposable
{
    /// <summary>End time of a loop: never ends, so it is never stolen.</summary>
    public const double NeverEnds = double.MaxValue;

    private readonly AudioSource source;
    private readonly GameTime time;
    private bool playRequested;
    private bool actuallyStarted;
    private bool sourceSeenPlaying;
    private float delay;
    private float fadeSpeed;
    private float fadedVolume;
    private bool paused;
    private bool disposed;

    public Channel(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.World.CreateObject(name, parent);
        source = obj.AddComponent<AudioSource>();
        time = parent.World.Time;
    }

    public bool Playing { get; private set; }

    public Clip? Clip { get; private set; }

    /// <summary>dB of the requested sound.</summary>
    public float BaseVolume { get; private set; }

    /// <summary>dB last applied to the source (fade position plus the group's modifier).</summary>
    public float Volume { get; private set; }

    /// <summary>
    /// When the sound should end, in unscaled seconds of the world's clock (the device plays in unscaled
    /// time): the start time plus the clip length for a one-shot (the request time until it starts),
    /// <see cref="NeverEnds"/> for a loop.
    /// </summary>
    public double EstimatedEndTime { get; private set; }

    public bool Busy => playRequested || Playing;

    public string ClipName => Clip?.Name ?? "";

    public bool Looping => source.Loop;

    /// <summary>A reserved BGM waits here until the manager lets it go.</summary>
    public bool Paused => paused;

    public AudioSource Source => source;

    public SceneObject SceneObject => source.SceneObject;

    public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay, float fadeDuration, bool startWithPaused, float silenceDb)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || clip.Exception != null) return;
        StopImmediately();
        BaseVolume = Volume = baseVolume;
        source.Loop = loop;
        source.Pitch = pitch;
        Clip = clip;
        clip.Refer();
        playRequested = true;
        if (fadeDuration > 0)
        {
            fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
            fadedVolume = silenceDb;
        }
        else
        {
            fadeSpeed = 0f;
            fadedVolume = baseVolume;
        }

        source.Volume = SoundManager.FromDecibel(fadedVolume + volumeModifier);
        paused = startWithPaused;
        this.delay = delay;
        ManualUpdate(0f, volumeModifier, silenceDb);
        EstimatedEndTime = loop ? NeverEnds : time.UnscaledTime + clip.Length;
    }

    public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
    {
        if (paused || disposed) return;
        if (playRequested)
        {
            float before = delay;
            delay -= deltaTime;
            if (before > 0f || Clip!.Loading) return;
            playRequested = false;
            // A clip that failed to load leaves the channel idle; the reference goes when the channel is reused.
            if (Clip.AudioClip is { } audio)
            {
                source.Clip = audio;
                source.Play();
                Playing = true;
                // A clip that was still loading at the request had no length then; without this its sound
                // would look finished and be the first one stolen however long it really is.
                if (!source.Loop) EstimatedEndTime = time.UnscaledTime + audio.Length;
            }
        }

        if (!Playing) return;
        if (fadeSpeed != 0f)
        {
            // A zero-length fade-out is an infinite speed: stop now even when this frame took no time.
            if (float.IsNegativeInfinity(fadeSpeed))
            {
                StopImmediately();
                return;
            }

            float ceiling = fadeSpeed > 0f ? Math.Min(BaseVolume, 0f) : 0f;
            fadedVolume = Math.Clamp(fadedVolume + fadeSpeed * deltaTime, silenceDb, Math.Max(ceiling, silenceDb));
            if (fadeSpeed < 0f && fadedVolume <= silenceDb)
            {
                StopImmediately();
                return;
            }

            if (fadeSpeed > 0f && fadedVolume >= ceiling) fadeSpeed = 0f;
        }

        if (source.IsPlaying)
        {
            float level = fadedVolume + volumeModifier;
            if (level != Volume)
            {
                source.Volume = SoundManager.FromDecibel(level);
                Volume = level;
            }

            sourceSeenPlaying = true;
            if (!actuallyStarted && source.Time != 0f) actuallyStarted = true;
        }
        else if (actuallyStarted || sourceSeenPlaying)
        {
            // Ended by itself. A clip shorter than a frame ends before its playback time is ever seen to move,
            // so having seen the source play counts as well; otherwise it would hold the channel for good.
            StopImmediately();
        }
    }

    /// <summary>Starts fading out from the current level; it reaches silence <paramref name="fadeDuration"/> seconds after a full-level start.</summary>
    public void Stop(float fadeDuration, float silenceDb) => fadeSpeed = FadeOutSpeed(BaseVolume, fadeDuration, silenceDb);

    public void StopImmediately()
    {
        source.Stop();
        source.Clip = null;
        if (Clip != null)
        {
            Clip.Release();
            Clip = null;
        }

        actuallyStarted = false;
        sourceSeenPlaying = false;
        playRequested = false;
        Playing = false;
    }

    public void EndPause() => paused = false;

    /// <summary>dB per second from <paramref name="baseVolume"/> down to silence.</summary>
    internal static float FadeOutSpeed(float baseVolume, float fadeDuration, float silenceDb)
    {
        float span = silenceDb - baseVolume;
        // No time to fade in, or nothing to fade through: stop at the next update.
        if (fadeDuration <= 0f || span >= 0f) return float.NegativeInfinity;
        return span / fadeDuration;
    }

    public void Dispose()
    {
        if (disposed) return;
        if (Clip != null)
        {
            Clip.Release();
            Clip = null;
        }

        playRequested = false;
        Playing = false;
        disposed = true;
        if (!source.SceneObject.IsDestroyed) source.World.Destroy(source.SceneObject);
    }

    public override string ToString() => $"{SceneObject.Name}: {(Playing ? "playing" : playRequested ? "requested" : "idle")} {ClipName}";
}
