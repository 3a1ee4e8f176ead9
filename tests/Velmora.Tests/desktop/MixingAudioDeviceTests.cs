/*
 * Tests the audio device against its two separate clocks. Update moves the playback time that the
 * game sees, while Pull takes mixed samples as the sound output would. The tests move the two
 * independently to show where they may differ, as when a stopped voice is still fading out. The
 * last test drives the device through a world and its audio source.
 */
using Velmora.Desktop.Backend;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Tests.desktop;

public class MixingAudioDeviceTests
{
    /// <summary>
    /// At this rate one sample frame is one millisecond, so 0.25 seconds is 250 frames.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>
    /// A constant signal makes a gap, fade or volume change directly visible in the samples.
    /// </summary>
    private static AudioClip Constant(float value, float seconds) => new("dc", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), 1, Rate);

    /// <summary>
    /// The mixer interleaves its channels; keeping the first one gives one value for each frame.
    /// </summary>
    private static float[] Pull(MixingAudioDevice device, int frames)
    {
        var buffer = new float[frames * VoiceMixer.Channels];
        device.Mixer.Mix(buffer);
        return buffer.Where((_, i) => i % VoiceMixer.Channels == 0).ToArray();
    }

    [Fact]
    public void A_loop_reports_wrapped_time_and_keeps_sounding_across_its_seam()
    {
        var device = new MixingAudioDevice(Rate);
        int voice = device.CreateVoice();
        device.SetLoop(voice, true);
        device.Play(voice, Constant(0.5f, 1f), 0f);

        // Nine steps of 0.25 seconds make 2.25, so the one second clip wraps twice and its time
        // ends at 0.25. The exact comparison in each step would catch a dip at the seam.
        for (int frame = 0; frame < 9; frame++)
        {
            device.Update(0.25f);
            Assert.Equal(Enumerable.Repeat(0.5f, 250), Pull(device, 250));
        }

        Assert.True(device.IsPlaying(voice));
        Assert.Equal(0.25f, device.GetTime(voice), 4);
        Assert.True(device.Mixer.IsSounding(voice));
    }

    [Fact]
    public void A_stop_is_seen_at_once_while_the_sound_fades_out_behind_it()
    {
        var device = new MixingAudioDevice(Rate);
        int voice = device.CreateVoice();
        device.SetLoop(voice, true);
        device.Play(voice, Constant(0.5f, 1f), 0f);
        device.Update(0.1f);
        Pull(device, 100);
        device.Stop(voice);

        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0f, device.GetTime(voice));
        var tail = Pull(device, 20);
        Assert.True(tail[0] > 0.3f, "no cut");
        // The fade covers the frames before this index, so this is the first silent one. The 20
        // frames pulled must outlast the ramp.
        Assert.Equal(0f, tail[device.Mixer.RampFrames]);
        Assert.Equal(0, device.Mixer.SoundingCount);
    }

    [Fact]
    public void A_one_shot_the_frame_clock_has_ended_still_plays_its_last_samples()
    {
        var device = new MixingAudioDevice(Rate);
        int voice = device.CreateVoice();
        device.Play(voice, Constant(0.5f, 0.1f), 0f);
        // The frame clock runs ahead of the output by up to one buffer.
        device.Update(0.2f);
        Assert.False(device.IsPlaying(voice));

        // The clip is 100 frames long and none has been mixed yet. All 100 must still be heard
        // though the voice already reports that it stopped, followed by 50 of silence.
        var heard = Pull(device, 150);
        Assert.All(heard[..100], s => Assert.Equal(0.5f, s));
        Assert.All(heard[100..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_seek_restarts_the_mix_there_and_fades_the_old_position_out()
    {
        // Each sample holds its own index divided by 1000, so a value that is heard tells the
        // position it came from.
        var samples = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var device = new MixingAudioDevice(Rate);
        int voice = device.CreateVoice();
        device.Play(voice, new AudioClip("ramp", samples, 1, Rate), 0f);
        Pull(device, 100);
        device.SetTime(voice, 0.5f);

        Assert.Equal(0.5f, device.GetTime(voice));
        Assert.Equal(0.5, device.Mixer.PositionOf(voice), 6);
        // Two sounds are expected: the new position and the old one fading out.
        Assert.Equal(2, device.Mixer.SoundingCount);
        var heard = Pull(device, 20);
        int ramp = device.Mixer.RampFrames;
        // Once the ramp is over only the new position remains, so the sample must be the one that
        // many frames after 500.
        Assert.Equal(samples[500 + ramp], heard[ramp], 5);
    }

    [Fact]
    public void Mute_silences_the_mix_without_changing_the_games_master_volume()
    {
        var device = new MixingAudioDevice(Rate) { MasterVolume = 0.5f };
        int voice = device.CreateVoice();
        device.SetLoop(voice, true);
        device.Play(voice, Constant(1f, 1f), 0f);
        // The last of the ten samples is compared, which leaves the earlier ones for any change of
        // gain.
        Assert.Equal(0.5f, Pull(device, 10)[^1]);

        device.Muted = true;
        Assert.Equal(0f, Pull(device, 10)[^1]);
        Assert.Equal(0.5f, device.MasterVolume);
        device.Muted = false;
        Assert.Equal(0.5f, Pull(device, 10)[^1]);
    }

    [Fact]
    public void A_reused_voice_starts_with_fresh_settings_and_unloading_stops_what_plays_the_clip()
    {
        var device = new MixingAudioDevice(Rate);
        var clip = Constant(0.5f, 1f);
        int first = device.CreateVoice();
        device.SetVolume(first, 0.2f);
        device.SetLoop(first, true);
        device.Play(first, clip, 0f);
        device.DestroyVoice(first);
        int reused = device.CreateVoice();
        // The test relies on getting the same number back. If the old volume of 0.2 survived, the
        // output below would be 0.1 and not 0.5.
        Assert.Equal(first, reused);
        device.Play(reused, clip, 0f);
        Assert.Equal(0.5f, Pull(device, 20)[^1]);

        device.Unload(clip);
        Assert.False(device.IsPlaying(reused));
        // The last sample is checked because a stopped voice fades before it falls silent.
        Assert.Equal(0f, Pull(device, 20)[^1]);
        Assert.Equal(0, device.Mixer.SoundingCount);
    }

    [Fact]
    public void Sources_in_a_world_see_the_same_playback_as_with_the_null_device()
    {
        // With steps of 0.1 seconds, a clip of 0.35 is still playing at 0.3 after three steps and
        // has ended after the fourth. Nothing is pulled from the mixer, so the result depends on
        // the frame clock alone.
        var world = new World(new FixedStepClock(0.1));
        var device = new MixingAudioDevice(Rate);
        AudioSystem.Of(world).Device = device;
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 0.35f);
        source.Play();

        world.StepFrames(3);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.299f, 0.301f);
        world.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }
}
