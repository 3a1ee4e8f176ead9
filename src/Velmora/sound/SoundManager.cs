using Velmora.Platform.Assets;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Templates;

namespace Orbisk;

/// <summary>
/// Plays background music (BGM) and sound effects (SE) from clips loaded by asset path. A fixed pool of
/// channels — two for BGM so one can fade out while the next fades in, <c>seChannelCount</c> for SE — is
/// made once as child objects, so playing never creates scene objects. Volumes are dB throughout (0 = full
/// level). When every SE channel is busy the one-shot that ends first is stolen; loops are never stolen.
/// Built from the "Prefabs/SoundManager" template at start-up and kept for the whole run; updates itself
/// every frame tick with the scaled frame time unless <c>autoUpdate</c> is off.
/// </summary>
public sealed class SoundManager : Behaviour, IDisposable
{
    /// <summary>The overlap that means: start the new BGM when the current one ends by itself.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    [Stored] private int seChannelCount = 4;
    [Stored] private float masterVolume;
    [Stored] private float bgmVolume;
    [Stored] private float seVolume;
    [Stored] private bool muted;
    [Stored] private string assetRootPath = "";
    [Stored] private float silenceDb = -80f;
    [Stored] private int clipCacheSize = 32;
    [Stored] private bool autoUpdate = true;

    private Channel[] seChannels = Array.Empty<Channel>();
    private Channel[] bgmChannels = Array.Empty<Channel>();
    private int nextBgmChannelIndex;
    private ClipManager? clipManager;
    private bool bgmReserved;
    private bool disposed;

    /// <summary>The live manager of the current device (tests get their own through an isolated device).</summary>
    public static SoundManager? Instance => Device.Current.Find<InstanceSlot>()?.Manager;

    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = value;
    }

    /// <summary>Level of every SE in dB; playing sounds follow at the next update.</summary>
    public float SeVolume
    {
        get => seVolume;
        set => seVolume = value;
    }

    /// <summary>Level of the music in dB; playing music follows at the next update.</summary>
    public float BgmVolume
    {
        get => bgmVolume;
        set => bgmVolume = value;
    }

    public float SilenceDb => silenceDb;

    public bool AutoUpdate
    {
        get => autoUpdate;
        set => autoUpdate = value;
    }

    public bool BgmPlaying => bgmChannels.Length == 2 && (bgmChannels[0].Playing || bgmChannels[1].Playing);

    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };

    /// <summary>Clip of the current BGM (a reserved one once reserved), or empty.</summary>
    public string BgmName => CurrentBgm?.ClipName ?? "";

    public IReadOnlyList<Channel> SeChannels => seChannels;

    public IReadOnlyList<Channel> BgmChannels => bgmChannels;

    public ClipManager? ClipManager => clipManager;

    private Channel? CurrentBgm => bgmChannels.Length == 2 ? bgmChannels[1 - nextBgmChannelIndex] : null;

    // ---- life ----

    protected override void OnCreate()
    {
        bgmChannels = new[] { new Channel("BgmChannel0", Transform), new Channel("BgmChannel1", Transform) };
        seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (int i = 0; i < seChannels.Length; i++) seChannels[i] = new Channel("SeChannel" + i, Transform);
        clipManager = new ClipManager(AssetLoader.Of(World), AudioSystem.Of(World).Device, assetRootPath, clipCacheSize);
        Device.Current.GetOrAdd(static _ => new InstanceSlot()).Manager = this;
    }

    protected override void OnUpdate()
    {
        if (autoUpdate) ManualUpdate(World.Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        Dispose();
        var slot = Device.Current.Find<InstanceSlot>();
        if (slot?.Manager == this) slot.Manager = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var channel in bgmChannels) channel.Dispose();
        foreach (var channel in seChannels) channel.Dispose();
        bgmChannels = Array.Empty<Channel>();
        seChannels = Array.Empty<Channel>();
        clipManager?.Dispose();
        clipManager = null;
        bgmReserved = false;
    }

    // ---- SE ----

    public void PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1.0f, float delay = 0f)
    {
        if (clipManager == null || !Audible(seVolume, volume)) return;
        Channel? chosen = null, free = null, endsFirst = null;
        double earliest = Channel.NeverEnds;
        foreach (var channel in seChannels)
        {
            if (!channel.Busy)
            {
                free ??= channel;
                continue;
            }

            if (stopSame && channel.ClipName == name)
            {
                channel.StopImmediately();
                chosen = channel;
                break;
            }

            if (channel.EstimatedEndTime < earliest)
            {
                earliest = channel.EstimatedEndTime;
                endsFirst = channel;
            }
        }

        chosen ??= free ?? endsFirst;
        if (chosen == null) return;
        chosen.RequestPlay(clipManager.Load(name), volume, masterVolume + seVolume, loop, pitch, delay, 0f, false, silenceDb);
    }

    /// <summary>Fades out every SE playing <paramref name="name"/>; with no fade it stops at the next update.</summary>
    public void StopSe(string name, float fadeDuration = 0f)
    {
        foreach (var channel in seChannels)
        {
            if (channel.ClipName == name) channel.Stop(fadeDuration, silenceDb);
        }
    }

    public void StopAllLoopSe()
    {
        foreach (var channel in seChannels)
        {
            if (channel.Looping) channel.StopImmediately();
        }
    }

    public void StopAllSe()
    {
        foreach (var channel in seChannels) channel.StopImmediately();
    }

    // ---- BGM ----

    /// <summary>
    /// Fades the current BGM out over <paramref name="fadeOutDuration"/> and starts <paramref name="name"/> when it
    /// has gone, or <paramref name="overlapDuration"/> seconds earlier for a cross-fade.
    /// </summary>
    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 0.5f, float fadeInDuration = 0f, float overlapDuration = 0f, bool ignoreSame = true)
    {
        if (!Audible(bgmVolume, volume)) return;
        ChangeBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Queues <paramref name="name"/> to start once the current BGM ends by itself (at once when none plays).</summary>
    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true)
    {
        if (!Audible(bgmVolume, volume)) return;
        PlayBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    public void StopBgm(float fadeDuration = 0.5f) => ChangeBgm("", 0f, false, fadeDuration, 0f, 0f, ignoreSame: false);

    public void StopAll(bool immediately = false)
    {
        StopBgm(immediately ? 0f : 0.5f);
        StopAllSe();
    }

    private void ChangeBgm(string clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration, float overlapDuration, bool ignoreSame)
    {
        if (clipManager == null || bgmChannels.Length != 2) return;
        if (ignoreSame && clipName == BgmName) return;
        // A reservation still waiting is dropped; the music that was playing is the current one again, so a
        // stop fades it and a new reservation waits for it (otherwise one of the two channels would stay stuck).
        if (bgmReserved)
        {
            bgmReserved = false;
            bgmChannels[1 - nextBgmChannelIndex].StopImmediately();
            nextBgmChannelIndex = 1 - nextBgmChannelIndex;
        }

        if (float.IsNegativeInfinity(overlapDuration))
        {
            bgmReserved = true;
            overlapDuration = 0f;
            fadeOutDuration = 0f;
        }
        else
        {
            var current = bgmChannels[1 - nextBgmChannelIndex];
            if (current.Busy)
            {
                current.Stop(fadeOutDuration, silenceDb);
            }
            else
            {
                if (overlapDuration > 0f) overlapDuration = 0f;
                fadeOutDuration = 0f;
            }
        }

        if (clipName.Length > 0)
        {
            bgmChannels[nextBgmChannelIndex].RequestPlay(clipManager.Load(clipName), volume, masterVolume + bgmVolume, loop, 1.0f,
                fadeOutDuration - overlapDuration, fadeInDuration, bgmReserved, silenceDb);
        }

        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    // ---- updates and queries ----

    public void ManualUpdate(float deltaTime)
    {
        if (clipManager == null) return;
        clipManager.ManualUpdate(deltaTime);
        float seModifier = masterVolume + seVolume;
        for (int i = 0; i < seChannels.Length; i++) seChannels[i].ManualUpdate(deltaTime, seModifier, silenceDb);
        float bgmModifier = masterVolume + bgmVolume;
        bgmChannels[0].ManualUpdate(deltaTime, bgmModifier, silenceDb);
        bgmChannels[1].ManualUpdate(deltaTime, bgmModifier, silenceDb);
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    public bool IsClipLoading(string name) => clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
        {
            if (IsClipLoading(name)) return true;
        }

        return false;
    }

    public void UnloadUnused() => clipManager?.UnloadUnused();

    private bool Audible(float groupVolume, float volume) => !muted && masterVolume + groupVolume + volume > silenceDb;

    // ---- decibels ----

    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);

    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    private sealed class InstanceSlot
    {
        public SoundManager? Manager;
    }
}
