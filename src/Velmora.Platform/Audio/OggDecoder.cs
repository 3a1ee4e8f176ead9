/*
 * Pulls interleaved float samples out of the Vorbis reader into one growing array, trims it to
 * whole frames and wraps it in an AudioClip; the caller's stream stays open.
 */
using NVorbis;

namespace Velmora.Platform.Audio;

/// <summary>Ogg Vorbis reader; decodes the whole stream into memory (our clips are short effects and loops).</summary>
public static class OggDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            long expected = Math.Max(0, reader.TotalSamples) * channels;
            var samples = new float[Math.Clamp(expected, channels * 1024L, Array.MaxLength)];
            int count = 0;
            while (true)
            {
                // Keeps room for 1024 frames per read. The end shows only as a read of 0, so an
                // array that is exactly full still grows once more: in stereo, 2048 floats become
                // 4096.
                if (samples.Length - count < channels * 1024)
                {
                    if (samples.Length == Array.MaxLength) throw new InvalidDataException($"{name}: too long");
                    Array.Resize(ref samples, (int)Math.Min(Array.MaxLength, samples.Length * 2L));
                }

                int read = reader.ReadSamples(samples, count, samples.Length - count);
                if (read <= 0) break;
                count += read;
            }

            // Drops a trailing partial frame, so 7 stereo floats become 6.
            count -= count % channels;
            Array.Resize(ref samples, count);
            return new AudioClip(name, samples, channels, rate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"{name}: bad Ogg Vorbis file: {e.Message}", e);
        }
    }
}
