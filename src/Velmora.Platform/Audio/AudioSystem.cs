using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// The audio output of a world: which <see cref="IAudioDevice"/> plays (the null device until the backend sets its
/// own) and the once-per-frame device update. The update runs at the start of each frame (Input phase) with that
/// frame's unscaled time, so a sound started during frame n has advanced by one frame when frame n+1 ticks.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private IAudioDevice device = new NullAudioDevice();
    private bool paused;

    public static AudioSystem Of(World world) => world.GetService(static w =>
    {
        var system = new AudioSystem();
        w.AddSystem(FramePhase.Input, system, order: 100);
        return system;
    });

    /// <summary>Set by the backend before any source plays; sources already holding voices keep the old device.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            device = value ?? throw new ArgumentNullException(nameof(value));
            device.Paused = paused;
        }
    }

    /// <summary>Holds all sound where it is (the game's pause); cleared, everything goes on from there.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            paused = value;
            device.Paused = value;
        }
    }

    /// <summary>Listener volume, linear 0..1 (the desktop's global mute sets it to 0).</summary>
    public float MasterVolume
    {
        get => device.MasterVolume;
        set => device.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public void RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.Input) device.Update(world.Time.UnscaledDeltaTime);
    }
}
