using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop.Backend;

/// <summary>
/// Sound output through the window library's audio device: one float stereo stream whose audio-thread callback
/// pulls the <see cref="MixingAudioDevice"/>'s mix. Mixing ourselves is what makes loops wrap without a gap and
/// lets a stop fade out in a few milliseconds instead of cutting mid-waveform.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IDisposable
{
    /// <summary>The rate our clips are made at, so they mix without resampling.</summary>
    private const int SampleRate = 44100;

    // The callback carries no user pointer; there is only ever one output.
    private static VoiceMixer? feeding;

    private AudioStream stream;
    private bool disposed;

    private RaylibAudioDevice(AudioStream stream, MixingAudioDevice device)
    {
        this.stream = stream;
        Device = device;
    }

    /// <summary>What the game plays through (set as the world's audio device).</summary>
    public MixingAudioDevice Device { get; }

    /// <summary>The desktop's M key: silences output without touching what the game set.</summary>
    public bool Muted
    {
        get => Device.Muted;
        set => Device.Muted = value;
    }

    /// <summary>Opens the audio device and the mix stream; null when either fails (servers, CI), and the caller falls back to the null device.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        // A failed start has already cleaned up after itself; closing again would only log a second warning.
        if (!Raylib.IsAudioDeviceReady()) return null;

        var stream = Raylib.LoadAudioStream(SampleRate, 32, VoiceMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        var device = new MixingAudioDevice(SampleRate);
        Volatile.Write(ref feeding, device.Mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice(stream, device);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unloading waits for a callback in progress, so none runs once the mixer is let go.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Volatile.Write(ref feeding, null);
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * VoiceMixer.Channels);
        try
        {
            if (Volatile.Read(ref feeding) is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // An exception must not cross into native code: that ends the process. A glitch of silence is better.
            output.Clear();
        }
    }
}
