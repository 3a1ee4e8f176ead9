/*
 * Turns a WAV stream into an AudioClip of interleaved floats. Decode checks the RIFF and WAVE ids,
 * then walks the chunks: a format chunk fills the locals, and the first data chunk ends the walk
 * by passing them to ReadSamples, which validates and converts. The format chunk therefore has to
 * come before the data. The stream must be seekable, since the walk uses its length and position,
 * and it is left open.
 */
using System.Buffers.Binary;

namespace Velmora.Platform.Audio;

/// <summary>
/// RIFF/WAVE reader: PCM 8 (unsigned), 16, 24 and 32-bit, IEEE float 32 and 64-bit, also in the extensible header.
/// Unknown chunks are skipped; a data chunk cut short by the end of the file keeps the whole frames that are there.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(Stream stream, string name)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        Span<byte> id = stackalloc byte[4];
        if (!TryReadId(reader, id) || !id.SequenceEqual("RIFF"u8)) throw Bad(name, "no RIFF header");
        reader.ReadUInt32();
        if (!TryReadId(reader, id) || !id.SequenceEqual("WAVE"u8)) throw Bad(name, "not a WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        bool haveFormat = false;
        while (TryReadId(reader, id))
        {
            // Fewer than 4 bytes cannot hold a chunk size, so the walk ends in the "no data chunk"
            // error instead of an end of stream exception.
            if (stream.Length - stream.Position < 4) break;
            uint size = reader.ReadUInt32();
            long bodyStart = stream.Position;
            long available = stream.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw Bad(name, "format chunk too short");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadUInt32();
                reader.ReadUInt32();
                blockAlign = reader.ReadUInt16();
                bits = reader.ReadUInt16();
                if (format == FormatExtensible)
                {
                    if (size < 40 || available < 40) throw Bad(name, "extensible format chunk too short");
                    reader.ReadBytes(8); // extension size, valid bits, channel mask
                    format = reader.ReadUInt16(); // first two bytes of the sub-format GUID
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Bad(name, "data before format");
                return ReadSamples(reader, name, format, channels, rate, bits, blockAlign, Math.Min(size, available));
            }

            // Counts from the body start, so unread format bytes are skipped too, and adds the pad
            // byte after an odd size: a 5-byte body at 100 leads to 106.
            long next = bodyStart + size + (size & 1);
            if (next > stream.Length) break;
            stream.Position = next;
        }

        throw Bad(name, "no data chunk");
    }

    private static AudioClip ReadSamples(BinaryReader reader, string name, ushort format, ushort channels, uint rate, ushort bits, ushort blockAlign, long size)
    {
        // The rate cap also keeps the final cast to int lossless.
        if (channels == 0 || rate == 0 || rate > 768_000) throw Bad(name, $"{channels} channels at {rate} Hz");
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool ieee = format == FormatFloat && bits is 32 or 64;
        if (!pcm && !ieee) throw Bad(name, $"unsupported sample format {format} with {bits} bits");
        int bytesPerSample = bits / 8;
        // 16-bit stereo needs 2 × 2 = 4. Passing this check also means blockAlign is not zero,
        // which the division below relies on.
        if (blockAlign != bytesPerSample * channels) throw Bad(name, $"block align {blockAlign} does not match {channels} × {bits} bits");

        // Rounds down, so 10 bytes at a block align of 4 give 2 frames.
        long frames = size / blockAlign;
        if (frames * channels > Array.MaxLength) throw Bad(name, "too long");
        var bytes = reader.ReadBytes((int)(frames * blockAlign));
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = bytes.AsSpan(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range. 8-bit is unsigned and centred first, so 0
            // gives -1 and 128 gives 0; in 24-bit the signed top byte carries the sign, so bytes
            // 00 00 80 give -1. Float samples pass unscaled and unclamped.
            samples[i] = (ieee, bits) switch
            {
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (false, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }

        return new AudioClip(name, samples, channels, (int)rate);
    }

    /// <summary>
    /// ReadAtLeast repeats short reads; fewer than 4 bytes left gives false, which ends the chunk
    /// walk.
    /// </summary>
    private static bool TryReadId(BinaryReader reader, Span<byte> id) => reader.BaseStream.ReadAtLeast(id, 4, throwOnEndOfStream: false) == 4;

    private static InvalidDataException Bad(string name, string why) => new($"{name}: bad WAV file: {why}");
}
