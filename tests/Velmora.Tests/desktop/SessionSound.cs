using Orbisk;
using Velmora.Desktop.Backend;
using Velmora.Platform.Core;

namespace Velmora.Tests.desktop;

/// <summary>
/// What a player hears of a headless session: after every frame it pulls exactly one frame's worth of the desktop
/// mix, as the output would, and notes which effect each sound-manager channel was playing, so the render can be
/// cut by cue afterwards.
/// </summary>
internal sealed class SessionSound : IFrameSystem
{
    public const int Rate = 44100;
    public const int FramesPerStep = Rate / 60;

    private readonly MixingAudioDevice device;
    private readonly Func<SoundManager?> manager;
    private readonly float[] buffer = new float[FramesPerStep * VoiceMixer.Channels];
    private readonly Dictionary<string, int> openCues = new(StringComparer.Ordinal);
    private readonly List<string> playingNow = new();

    public SessionSound(World world, MixingAudioDevice device, Func<SoundManager?> manager)
    {
        this.device = device;
        this.manager = manager;
        world.AddSystem(FramePhase.EndOfFrame, this, order: int.MaxValue);
    }

    /// <summary>Interleaved stereo, the whole session.</summary>
    public List<float> Samples { get; } = new(FramesPerStep * VoiceMixer.Channels * 4000);

    /// <summary>Every stretch a channel played a clip, in output frames [start, end).</summary>
    public List<(string Clip, int Start, int End)> Cues { get; } = new();

    public int Frames => Samples.Count / VoiceMixer.Channels;

    public void RunPhase(World world, FramePhase phase)
    {
        int at = Frames;
        device.Mixer.Mix(buffer);
        Samples.AddRange(buffer);

        playingNow.Clear();
        if (manager() is { } sounds)
        {
            foreach (var channel in sounds.SeChannels)
            {
                if (channel.Playing) playingNow.Add(channel.ClipName);
            }
        }

        foreach (string clip in playingNow)
        {
            openCues.TryAdd(clip, at);
        }

        foreach (var (clip, start) in openCues.ToArray())
        {
            if (playingNow.Contains(clip)) continue;
            Cues.Add((clip, start, at));
            openCues.Remove(clip);
        }
    }

    /// <summary>Writes the render as 16-bit stereo PCM.</summary>
    public static void WriteWav(string path, IReadOnlyList<float> interleaved)
    {
        using var writer = new BinaryWriter(File.Create(path));
        int bytes = interleaved.Count * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)VoiceMixer.Channels);
        writer.Write(Rate);
        writer.Write(Rate * VoiceMixer.Channels * 2);
        writer.Write((short)(VoiceMixer.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        foreach (float s in interleaved) writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
