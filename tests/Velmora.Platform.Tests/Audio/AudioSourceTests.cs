/*
 * Checks playback timing, volume, pausing and voice lifetime of audio sources against a device
 * that makes no sound. Setup builds a world with a fixed step and puts the null device into that
 * world's audio system, so playback advances only when a test steps the world and positions can be
 * worked out exactly. Tests then read the source for play state and time, and the device for
 * audible volume and voice count.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Tests.Audio;

public class AudioSourceTests
{
    private static (World World, AudioSource Source, NullAudioDevice Device) Setup(double step = 0.1)
    {
        var world = new World(new FixedStepClock(step));
        var device = new NullAudioDevice();
        AudioSystem.Of(world).Device = device;
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        return (world, source, device);
    }

    /// <summary>
    /// A one-shot ends on the first step that reaches the clip's length. At 0.1 s per step, 0.95 s
    /// is not reached after 9 steps (0.9 s) but is after 10; pitch 2 covers 0.2 s per step and
    /// needs 5. An empty clip still counts as playing until the first step.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 10)]
    [InlineData(1.0f, 2.0f, 5)]
    [InlineData(0.95f, 1.0f, 10)]
    [InlineData(0.0f, 1.0f, 1)]
    public void NullDeviceOneShotEndsAtClipLength(float length, float pitch, int framesToEnd)
    {
        var (world, source, _) = Setup(0.1);
        source.Clip = AudioClip.CreateSilent("blip", length, frequency: 1000);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        world.StepFrames(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.1f * pitch * (framesToEnd - 1) - 1e-4f, 0.1f * pitch * (framesToEnd - 1) + 1e-4f);
        world.Step();
        Assert.False(source.IsPlaying);
        // Ending on its own puts the position back to the start.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopWrapsAroundAndKeepsPlayingUntilStopped()
    {
        var (world, source, _) = Setup(0.25);
        source.Clip = AudioClip.CreateSilent("loop", 1.0f, frequency: 1000);
        source.Loop = true;
        source.Play();
        world.StepFrames(5);
        Assert.True(source.IsPlaying);
        // Five steps of 0.25 s make 1.25 s, which wraps in a 1 s clip to 0.25 s.
        Assert.InRange(source.Time, 0.249f, 0.251f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndVolumeIsClamped()
    {
        var (world, source, device) = Setup();
        source.Clip = AudioClip.CreateSilent("bgm", 5f, frequency: 1000);
        source.Volume = 1.7f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -2f;
        Assert.Equal(0f, source.Volume);
        source.Volume = 0.5f;
        source.Play();
        // Starting a voice applies the source's volume at once, with no step in between.
        Assert.Equal(0.5f, device.AudibleVolume(0));
        source.Mute = true;
        world.Step();
        Assert.True(source.IsPlaying);
        // Muting affects only what is heard: the voice keeps running and Volume keeps its 0.5 for
        // later.
        Assert.Equal(0f, device.AudibleVolume(0));
        source.Mute = false;
        AudioSystem.Of(world).MasterVolume = 0.5f;
        // The source's 0.5 times the master's 0.5, again effective without a step.
        Assert.Equal(0.25f, device.AudibleVolume(0));
    }

    [Fact]
    public void PauseHoldsEveryVoiceWhereItStandsAndResumeGoesOnFromThere()
    {
        var (world, source, device) = Setup(0.1);
        var audio = AudioSystem.Of(world);
        source.Clip = AudioClip.CreateSilent("se", 1f, frequency: 1000);
        source.Play();
        world.StepFrames(3);
        audio.Paused = true;
        // Started during the pause, this source must count as playing yet stay at time 0.
        var late = world.CreateObject("late").AddComponent<AudioSource>();
        late.Clip = AudioClip.CreateSilent("late", 0.15f, frequency: 1000);
        late.Play();
        // Far past both clips' ends: a paused one-shot must neither advance nor end.
        world.StepFrames(30);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.299f, 0.301f);
        Assert.True(late.IsPlaying);
        Assert.Equal(0f, late.Time);
        Assert.Equal(0f, device.AudibleVolume(0));

        audio.Paused = false;
        Assert.Equal(1f, device.AudibleVolume(0));
        // Two steps add 0.2 s: the first source goes from 0.3 to 0.5 s, while the late one passes
        // its 0.15 s length and ends.
        world.StepFrames(2);
        Assert.InRange(source.Time, 0.499f, 0.501f);
        Assert.False(late.IsPlaying);
    }

    [Fact]
    public void ADeviceSetWhileAudioIsPausedStartsPaused()
    {
        var world = new World();
        var audio = AudioSystem.Of(world);
        audio.Paused = true;
        var device = new NullAudioDevice();
        // The pause came before this device existed, so assigning it has to hand over the current
        // state; otherwise the new device would play through the pause.
        audio.Device = device;
        Assert.True(device.Paused);
        audio.Paused = false;
        Assert.False(device.Paused);
    }

    [Fact]
    public void PlayRestartsDisablingStopsAndDestroyFreesTheVoice()
    {
        var (world, source, device) = Setup();
        source.Clip = AudioClip.CreateSilent("se", 1f, frequency: 1000);
        source.Play();
        world.StepFrames(3);
        // Play on a source that is already playing starts it over from 0.
        source.Play();
        Assert.Equal(0f, source.Time);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        source.Play();
        // Restarting and disabling must not leave old voices behind, so exactly one is in use
        // after three calls to Play.
        Assert.Equal(1, device.PlayingVoiceCount);
        world.Destroy(source.SceneObject);
        // Destroy takes effect during a step, so the voice is released only after this one.
        world.Step();
        Assert.Equal(0, device.PlayingVoiceCount);
    }

    [Fact]
    public void PlayWithoutClipOrOnAnInactiveObjectWarnsAndDoesNothing()
    {
        var (world, source, device) = Setup();
        using var log = Log.Capture();
        source.Play();
        source.Clip = AudioClip.CreateSilent("se", 1f, frequency: 1000);
        source.SceneObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        // One warning for the missing clip and one for the inactive object.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(0, device.PlayingVoiceCount);
    }
}
