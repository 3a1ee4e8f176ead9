/*
 * Checks audio decoding from WAV and Ogg Vorbis into interleaved float samples, and how clips come
 * out of the asset loader. The WAV inputs are assembled in memory by one helper whose arguments
 * can also produce inconsistent headers, so the valid and the malformed cases share one writer.
 * The theory tables feed those files to the decoder, while the Ogg test reads a tone file from the
 * test output directory. Bad input must surface as InvalidDataException, except that cut-off
 * sample data still yields the frames that are complete.
 */
using System.Buffers.Binary;
using Velmora.Platform.Audio;

namespace Velmora.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A RIFF/WAVE file with one fmt and one data chunk; <paramref name="junk"/> adds an odd-sized chunk before the data.</summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extensible = false, bool junk = false, int? blockAlign = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, which is known only at the end and patched into bytes 4
        // to 7 below.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the plain 16: a 2-byte extension size and the 22
        // bytes it announces.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        // The override lets a test state a frame size that disagrees with channels × bits / 8.
        w.Write((ushort)(blockAlign ?? channels * bits / 8));
        w.Write(bits);
        if (extensible)
        {
            // The 22 bytes are valid bits (2), channel mask (4) and a 16-byte sub-format whose
            // first two bytes hold the real format code. The header's own code is 0xFFFE, so the
            // decoder has to look here.
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }

        if (junk)
        {
            w.Write("LIST"u8);
            // The size says 3 while 4 bytes follow, because RIFF chunks are padded to an even
            // length and the pad is not counted. A reader that skipped only 3 bytes would misread
            // the next chunk id.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size + pad byte
        }

        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the id and the size field itself, hence the 8 bytes less.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Int16(params short[] values) => values.SelectMany(v => BitConverter.GetBytes(v)).ToArray();

    /// <summary>
    /// Integer samples are divided by half their range. 8-bit data is unsigned with silence at 128,
    /// so 255 gives (255 − 128) / 128 = 127/128; 16-bit 16384 gives 16384 / 32768 = 0.5; the 24-bit
    /// bytes 0, 0, 0x40 are little-endian 0x400000, again 0.5.
    /// </summary>
    public static TheoryData<string, byte[], float[]> Formats => new()
    {
        { "pcm8", Wav(1, 1, 8000, 8, new byte[] { 0, 128, 255 }), new[] { -1f, 0f, 127 / 128f } },
        { "pcm16", Wav(1, 1, 8000, 16, Int16(short.MinValue, 0, 16384)), new[] { -1f, 0f, 0.5f } },
        { "pcm24", Wav(1, 1, 8000, 24, new byte[] { 0, 0, 0x80, 0, 0, 0x40 }), new[] { -1f, 0.5f } },
        { "pcm32", Wav(1, 1, 8000, 32, BitConverter.GetBytes(int.MinValue)), new[] { -1f } },
        { "float32", Wav(3, 1, 8000, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray()), new[] { 0.25f, -0.75f } },
        { "float64", Wav(3, 1, 8000, 64, BitConverter.GetBytes(0.125)), new[] { 0.125f } },
        { "extensible16", Wav(1, 1, 8000, 16, Int16(8192), extensible: true), new[] { 0.25f } },
        { "junk chunk", Wav(1, 1, 8000, 16, Int16(-16384), junk: true), new[] { -0.5f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void WavSampleFormatsDecodeToUnitFloats(string name, byte[] file, float[] expected)
    {
        var clip = AudioClip.Decode(new MemoryStream(file), name);
        // Exact comparison works because each expected value is a fraction over a power of two,
        // which a float holds without rounding.
        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(name, clip.Name);
    }

    [Fact]
    public void StereoLengthCountsFramesNotSamples()
    {
        var clip = AudioClip.Decode(new MemoryStream(Wav(1, 2, 4, 16, Int16(1, 2, 3, 4, 5, 6, 7, 8, 9, 10))), "s");
        Assert.Equal(2, clip.Channels);
        // Ten samples over two channels make 5 frames, and 5 frames at 4 per second last 1.25 s.
        Assert.Equal(5, clip.SampleFrames);
        Assert.Equal(1.25f, clip.Length);
    }

    /// <summary>
    /// Each file breaks one rule. Two 16-bit channels need 4 bytes per frame, but "block align
    /// lies" states 2. Cutting the last 8 bytes of an empty WAV removes exactly the data chunk's id
    /// and size.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not riff", "NOPE0000WAVE"u8.ToArray() },
        { "unsupported bits", Wav(1, 1, 8000, 12, new byte[4]) },
        { "block align lies", Wav(1, 2, 8000, 16, new byte[8], blockAlign: 2) },
        { "no channels", Wav(1, 0, 8000, 16, new byte[8], blockAlign: 0) },
        { "no data chunk", Wav(1, 1, 8000, 16, Array.Empty<byte>())[..^8] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedFilesAreRejectedWithInvalidData(string name, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(new MemoryStream(file), name));
        // The caller's name has to lead the message, so that a log shows which clip failed.
        Assert.StartsWith(name, e.Message);
    }

    [Fact]
    public void TruncatedDataKeepsTheWholeFramesThatAreThere()
    {
        var file = Wav(1, 2, 8000, 16, Int16(1, 2, 3, 4));
        // Five of the 8 sample bytes remain. A stereo 16-bit frame takes 4, so one frame survives
        // and the odd byte is dropped.
        var cut = file[..^3]; // the header still claims 8 bytes
        var clip = AudioClip.Decode(new MemoryStream(cut), "cut");
        Assert.Equal(1, clip.SampleFrames);
    }

    [Fact]
    public void OggVorbisDecodesFromAFileAndFromANonSeekableStream()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Audio", "Data", "tone.ogg");
        var clip = AudioClip.Load(path);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.InRange(clip.Length, 0.49f, 0.51f);
        // Left carries a 440 Hz sine at about 0.37 of full scale, right is silent.
        float peakLeft = 0, peakRight = 0;
        // Samples are interleaved, so even indices are left and odd ones right.
        for (int i = 0; i < clip.Samples.Length; i += 2)
        {
            peakLeft = Math.Max(peakLeft, Math.Abs(clip.Samples[i]));
            peakRight = Math.Max(peakRight, Math.Abs(clip.Samples[i + 1]));
        }

        Assert.InRange(peakLeft, 0.3f, 0.45f);
        Assert.True(peakRight < 0.05f);

        using var pipe = new NonSeekable(File.ReadAllBytes(path));
        Assert.Equal(clip.SampleFrames, AudioClip.Decode(pipe, "piped").SampleFrames);
    }

    [Fact]
    public void CorruptOggIsReportedAsInvalidData()
    {
        // Only the capture pattern is valid; the zeros after it form no usable Ogg page.
        var bytes = "OggS"u8.ToArray().Concat(new byte[200]).ToArray();
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode(new MemoryStream(bytes), "bad"));
    }

    [Fact]
    public void AssetLoaderReadsWavClipsByPathSyncAndAsync()
    {
        using var folder = new Assets.AssetFolder();
        Directory.CreateDirectory(Path.Combine(folder.Root, "Sounds"));
        File.WriteAllBytes(Path.Combine(folder.Root, "Sounds/beep.wav"), Wav(1, 1, 8000, 16, Int16(0, 16384, -16384, 0)));
        var world = new Velmora.Platform.Core.World();
        var loader = new Velmora.Platform.Assets.AssetLoader(folder.Root).AttachTo(world);

        var clip = loader.Load<AudioClip>("Sounds/beep")!;
        Assert.Equal("beep", clip.Name);
        Assert.Equal(4, clip.SampleFrames);

        // Untyped, as callers that check the type themselves ask; the cached clip is handed back.
        var request = loader.LoadAsync("Sounds/beep");
        // Even with the clip already cached, the request completes only when the world steps.
        Assert.False(request.IsDone);
        world.Step();
        Assert.Same(clip, request.Asset);
    }

    /// <summary>
    /// Reports itself as unseekable, so the decoder has to manage without relying on rewinding or
    /// on a known length.
    /// </summary>
    private sealed class NonSeekable(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
