namespace Velmora.Platform.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in −1..1 at <see cref="Frequency"/> frames per second. An audio
/// device that needs its own copy (an uploaded buffer) keeps it in <see cref="DeviceHandle"/> and frees it in
/// <see cref="IAudioDevice.Unload"/>. Clips come from WAV (PCM 8/16/24/32-bit or float) and Ogg Vorbis files.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be positive");
        Name = name ?? "";
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = samples.Length / channels;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)SampleFrames / Frequency);

    /// <summary>Interleaved samples, channel after channel within each frame.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The device's own resource for this clip (set and read by the device only).</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>A clip of silence; handy where only the length matters (tests, placeholders).</summary>
    public static AudioClip CreateSilent(string name, float seconds, int channels = 1, int frequency = 44100)
    {
        int frames = (int)Math.Round(Math.Max(0, seconds) * frequency);
        return new AudioClip(name, new float[frames * channels], channels, frequency);
    }

    /// <summary>Loads a WAV or Ogg Vorbis file; the format is told by its first bytes, the name is the file name without extension.</summary>
    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Decode(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes WAV ("RIFF…WAVE") or Ogg ("OggS") data. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip Decode(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var seekable = stream.CanSeek ? stream : Buffer(stream);
        long start = seekable.Position;
        Span<byte> magic = stackalloc byte[4];
        int read = seekable.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
        seekable.Position = start;
        if (read == 4 && magic.SequenceEqual("RIFF"u8)) return WavDecoder.Decode(seekable, name);
        if (read == 4 && magic.SequenceEqual("OggS"u8)) return OggDecoder.Decode(seekable, name);
        throw new InvalidDataException($"{name}: not a WAV or Ogg Vorbis file");
    }

    private static MemoryStream Buffer(Stream stream)
    {
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        copy.Position = 0;
        return copy;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
