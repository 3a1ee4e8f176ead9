/*
 * Steers voices as a game would, pulls the mix in pieces as an audio callback would, and compares
 * the samples with values worked out by hand. Ramp clips make the play position visible, since
 * each sample differs; Constant clips make the gain visible, since only fades can change them. The
 * mixer keeps its state between pulls, so many tests first pull a few frames to get a voice
 * running, then act on it and check the next pull. Expected fades are written in terms of
 * RampFrames, not a fixed length.
 */
using Velmora.Desktop.Backend;
using Velmora.Platform.Audio;
using Velmora.Testing;

namespace Velmora.Tests.desktop;

public class VoiceMixerTests
{
    /// <summary>
    /// At 1000 Hz a frame lasts 1 ms, so 30.0 / Rate seconds is frame 30. A clip of this rate at
    /// pitch 1 advances one whole sample per frame, which is why many checks can ask for exact
    /// equality.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>A mono clip whose every sample differs, so a skipped, repeated or restarted frame shows.</summary>
    private static AudioClip Ramp(int frames, int rate = Rate)
    {
        var samples = new float[frames];
        // Values run from 1/frames up to 1 and never touch 0, so a silent frame cannot pass for a
        // clip sample.
        for (int i = 0; i < frames; i++) samples[i] = (i + 1f) / frames;
        return new AudioClip("ramp", samples, 1, rate);
    }

    private static AudioClip Constant(float value, int frames) => new("dc", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    /// <summary>Pulls the mix in pieces of the given sizes, as the audio thread does, and returns the left channel.</summary>
    private static float[] Pull(VoiceMixer mixer, params int[] pieces)
    {
        var left = new List<float>();
        foreach (int frames in pieces)
        {
            var buffer = new float[frames * VoiceMixer.Channels];
            mixer.Mix(buffer);
            // The left side is enough here because the clips pulled this way are mono and feed
            // both sides alike; the stereo test reads its buffer directly.
            for (int f = 0; f < frames; f++) left.Add(buffer[f * VoiceMixer.Channels]);
        }

        return left.ToArray();
    }

    private static VoiceMixer LoopOn(int voice, AudioClip clip, float volume = 1f, double startSeconds = 0)
    {
        var mixer = new VoiceMixer(Rate);
        // Loop flag and volume are set before Start, so no frame is mixed with other settings.
        mixer.SetLoop(voice, true);
        mixer.SetVolume(voice, volume);
        mixer.Start(voice, clip, startSeconds);
        return mixer;
    }

    [Theory]
    [InlineData(new[] { 250 })]
    [InlineData(new[] { 7, 13, 64, 1, 99, 66 })]
    [InlineData(new[] { 37, 37, 37, 37, 37, 37, 28 })]
    public void A_loop_runs_on_across_its_seam_without_a_gap_or_a_repeat_however_the_mix_is_pulled(int[] pieces)
    {
        var clip = Ramp(40);
        var mixer = LoopOn(0, clip);
        var heard = Pull(mixer, pieces);

        Assert.Equal(250, heard.Length);
        // 250 frames of a 40-frame clip cross six seams (at 40, 80, up to 240). Equality from k =
        // 0 also shows that a sound begun at its clip's first frame gets no fade-in.
        for (int k = 0; k < heard.Length; k++) Assert.Equal(clip.Samples[k % 40], heard[k]);
        Assert.True(mixer.IsSounding(0));
    }

    [Fact]
    public void A_loop_started_inside_its_clip_wraps_from_there_after_ramping_in()
    {
        var clip = Ramp(40);
        var mixer = LoopOn(0, clip, startSeconds: 30.0 / Rate);
        var heard = Pull(mixer, 100);

        int ramp = mixer.RampFrames;
        // Starting at frame 30 would jump from silence straight to 31/40, so the gain climbs in
        // steps of 1/ramp and is full at k = ramp - 1. The position moves on meanwhile: k = 10
        // reads sample 0 again.
        for (int k = 0; k < ramp; k++) Assert.Equal(clip.Samples[(30 + k) % 40] * (k + 1f) / ramp, heard[k], 5);
        for (int k = ramp; k < heard.Length; k++) Assert.Equal(clip.Samples[(30 + k) % 40], heard[k]);
    }

    [Theory]
    [InlineData(1.5f, Rate)]
    [InlineData(0.75f, Rate)]
    [InlineData(1f, 1600)]
    public void A_resampled_loop_stays_continuous_across_the_seam(float pitch, int clipRate)
    {
        // Whole periods of a sine: any gap or jump at the seam is a step far beyond the sine's own slope.
        const int frames = 200, periods = 5;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = MathF.Sin(2 * MathF.PI * periods * i / frames);
        var clip = new AudioClip("sine", samples, 1, clipRate);
        var mixer = new VoiceMixer(Rate);
        mixer.SetLoop(0, true);
        mixer.SetPitch(0, pitch);
        mixer.Start(0, clip, 0);

        var heard = Pull(mixer, 333, 333, 334);
        // Source frames consumed per output frame: 1.5, 0.75, or 1600/1000 = 1.6. The 1000 frames
        // pulled therefore cross the 200-frame seam several times, seven at 1.5.
        double step = (double)clipRate / Rate * pitch;
        float slope = 2 * MathF.PI * periods / frames * (float)step;
        for (int k = 1; k < heard.Length; k++) Assert.InRange(MathF.Abs(heard[k] - heard[k - 1]), 0f, slope * 1.01f);
        for (int k = 0; k < heard.Length; k++)
        {
            // The source position wraps at the clip length. At step 1.5, k = 150 stands at 225 %
            // 200 = 25, where the sine is about -0.707.
            double expected = Math.Sin(2 * Math.PI * periods * (k * step % frames) / frames);
            // Linear interpolation of this sine is off by at most (2π·5/200)²/8 ≈ 0.003.
            Assert.Equal(expected, heard[k], tolerance: 0.004);
        }
    }

    [Fact]
    public void A_one_shot_plays_every_frame_once_then_falls_silent_and_frees_its_voice()
    {
        var clip = Ramp(50);
        var mixer = new VoiceMixer(Rate);
        mixer.Start(3, clip, 0);
        // The 50-frame clip ends 20 frames into the second piece, so the switch to silence has to
        // happen in the middle of a Mix call.
        var heard = Pull(mixer, 30, 30, 30);

        Assert.Equal(clip.Samples.ToArray(), heard[..50]);
        Assert.All(heard[50..], s => Assert.Equal(0f, s));
        Assert.False(mixer.IsSounding(3));
        Assert.Equal(0, mixer.SoundingCount);
    }

    [Fact]
    public void A_stop_frees_the_voice_at_once_and_fades_the_sound_out_in_a_few_milliseconds()
    {
        var mixer = LoopOn(0, Constant(0.8f, 64));
        Pull(mixer, 20);
        mixer.Release(0);

        // IsSounding answers for the voice itself, while SoundingCount also includes sounds still
        // fading out. After a release the two disagree until the fade has ended.
        Assert.False(mixer.IsSounding(0));
        Assert.Equal(1, mixer.SoundingCount);
        int ramp = mixer.RampFrames;
        Assert.Equal((int)MathF.Round(VoiceMixer.DeclickSeconds * Rate), ramp);
        var heard = Pull(mixer, ramp + 10);
        // The first frame after the release is already one step down and the last one of the ramp
        // is exactly 0. With a ramp of 5 frames it would read 0.64, 0.48, 0.32, 0.16, 0.
        for (int k = 0; k < ramp; k++) Assert.Equal(0.8f * (ramp - 1 - k) / ramp, heard[k], 5);
        Assert.All(heard[ramp..], s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.SoundingCount);
    }

    [Fact]
    public void Whatever_a_voice_played_fades_out_under_its_next_sound()
    {
        var mixer = LoopOn(0, Constant(0.5f, 64));
        Pull(mixer, 10);
        mixer.Start(0, Constant(0.25f, 64), 0);

        Assert.Equal(2, mixer.SoundingCount);
        var heard = Pull(mixer, 20);
        int ramp = mixer.RampFrames;
        // The new clip enters at its full 0.25 in the same frame in which the old 0.5 takes its
        // first step down; both are summed until the old one has gone.
        Assert.Equal(0.25f + 0.5f * (ramp - 1) / ramp, heard[0], 5);
        Assert.Equal(0.25f, heard[ramp], 5);
        Assert.Equal(1, mixer.SoundingCount);
        Assert.True(mixer.IsSounding(0));
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(1f, 0f)]
    public void A_volume_change_is_a_ramp_not_a_step(float from, float to)
    {
        var mixer = LoopOn(0, Constant(1f, 64), from);
        Pull(mixer, 5);
        mixer.SetVolume(0, to);
        var heard = Pull(mixer, 40);

        int ramp = mixer.RampFrames;
        // The first frame has already moved one step and frame ramp - 1 reaches the target. From 1
        // to 0.2 over 4 frames that would be 0.8, 0.6, 0.4, 0.2.
        for (int k = 0; k < ramp; k++) Assert.Equal(from + (to - from) * (k + 1f) / ramp, heard[k], 5);
        Assert.All(heard[ramp..], s => Assert.Equal(to, s, 5));
        Assert.True(mixer.IsSounding(0), "a voice at volume 0 still plays");
    }

    [Fact]
    public void The_master_volume_ramps_over_every_voice()
    {
        var mixer = LoopOn(0, Constant(0.4f, 64));
        mixer.SetLoop(1, true);
        mixer.Start(1, Constant(0.4f, 64), 0);
        Pull(mixer, 5);
        mixer.MasterVolume = 0f;
        var heard = Pull(mixer, 20);

        int ramp = mixer.RampFrames;
        // Two voices of 0.4 add up to 0.8, which the master's first step then scales.
        Assert.Equal(0.8f * (ramp - 1) / ramp, heard[0], 5);
        Assert.All(heard[ramp..], s => Assert.Equal(0f, s));
        Assert.True(mixer.IsSounding(0) && mixer.IsSounding(1), "silenced, not stopped");
    }

    [Fact]
    public void A_pause_fades_out_holds_the_place_and_fades_back_in_from_there()
    {
        var clip = Ramp(400);
        var mixer = LoopOn(0, clip);
        Pull(mixer, 50);
        mixer.Paused = true;
        int ramp = mixer.RampFrames;
        var fading = Pull(mixer, ramp);
        double held = mixer.PositionOf(0);

        // The clip holds at least 51/400, about 0.13, from here on, so a value below 0.01 can only
        // come from the gain.
        Assert.True(fading[^1] < 0.01f, "faded out within one ramp");
        Assert.All(Pull(mixer, 100, 37), s => Assert.Equal(0f, s));
        // Taken after the fade, since the voice still advances while fading; the 137 silent frames
        // that follow must not move it at all.
        Assert.Equal(held, mixer.PositionOf(0));
        Assert.True(mixer.IsSounding(0), "held, not stopped");

        mixer.Paused = false;
        var back = Pull(mixer, ramp + 5);
        // Goes on from the held sample, not from where it would have been without the pause.
        Assert.Equal(clip.Samples[(int)Math.Round(held * Rate) + ramp + 2], back[ramp + 2], 5);
        Assert.True(back[0] < back[ramp], "fades back in");
    }

    [Fact]
    public void Unloading_a_clip_fades_out_every_sound_of_it_and_leaves_the_others()
    {
        var shared = Constant(0.5f, 64);
        var mixer = LoopOn(0, shared);
        mixer.SetLoop(1, true);
        mixer.Start(1, shared, 0);
        mixer.SetLoop(2, true);
        mixer.Start(2, Constant(0.1f, 64), 0);
        mixer.ReleaseClip(shared);

        Assert.False(mixer.IsSounding(0) || mixer.IsSounding(1));
        var heard = Pull(mixer, 20);
        // Two fading sounds of 0.5 make the 1f, on top of the untouched 0.1. The sum stays within
        // the clip limit only while the ramp is 10 frames or shorter: 0.1 + 9/10 = 1.
        Assert.Equal(0.1f + 1f * (mixer.RampFrames - 1) / mixer.RampFrames, heard[0], 5);
        Assert.Equal(0.1f, heard[^1], 5);
        Assert.Equal(1, mixer.SoundingCount);
    }

    [Fact]
    public void Stereo_keeps_its_sides_and_mono_feeds_both_and_the_sum_is_clipped()
    {
        var mixer = new VoiceMixer(Rate);
        mixer.Start(0, new AudioClip("lr", [0.25f, -0.5f, 0.25f, -0.5f], 2, Rate), 0);
        mixer.Start(1, new AudioClip("m", [0.1f, 0.9f], 1, Rate), 0);
        mixer.Start(2, new AudioClip("m2", [0f, 0.9f], 1, Rate), 0);
        var buffer = new float[4];
        mixer.Mix(buffer);

        // First frame: 0.25 + 0.1 + 0 on the left, -0.5 + 0.1 + 0 on the right. The second would
        // reach 2.05 and 1.3, and both are cut to 1.
        Assert.Equal([0.35f, -0.4f, 1f, 1f], buffer.Select(s => MathF.Round(s, 5)));
    }

    [Fact]
    public void Mixing_and_steering_voices_allocate_nothing_once_warm()
    {
        // The audio thread must never cause a collection, which would stall it.
        var loop = Ramp(40);
        var shot = Ramp(25);
        var mixer = LoopOn(0, loop);
        var buffer = new float[64 * VoiceMixer.Channels];
        // Each round covers a volume ramp, a changed pitch, a loop seam (64 frames over a 40-frame
        // clip), and the release of a 25-frame shot that has already run out.
        void Window()
        {
            for (int i = 0; i < 20; i++)
            {
                mixer.SetVolume(0, i % 2 == 0 ? 0.5f : 1f);
                mixer.SetPitch(0, 1f + i * 0.01f);
                mixer.Start(1, shot, 0);
                mixer.Mix(buffer);
                mixer.Release(1);
                mixer.Mix(buffer);
            }
        }

        // The first run lets one-time allocations happen, so that the probe measures only the
        // steady state.
        Window();
        AllocationProbe.AssertNone(Window);
    }

    [Fact]
    public async Task The_audio_thread_can_mix_while_the_game_starts_and_stops_voices()
    {
        var clips = new[] { Ramp(40), Ramp(7), Constant(-0.9f, 300) };
        var mixer = new VoiceMixer(Rate);
        float worst = 0f;
        var audio = Task.Run(() =>
        {
            var buffer = new float[32 * VoiceMixer.Channels];
            for (int n = 0; n < 3000; n++)
            {
                mixer.Mix(buffer);
                // A NaN or infinity is turned into positive infinity, which Math.Max then keeps to
                // the end, so one bad sample is enough to fail the range check.
                foreach (float s in buffer) worst = float.IsFinite(s) ? Math.Max(worst, Math.Abs(s)) : float.PositiveInfinity;
            }
        });

        // Runs at least 3000 rounds and for as long as the mixing task does, so the mixer is being
        // steered during all of its Mix calls.
        for (int n = 0; !audio.IsCompleted || n < 3000; n++)
        {
            // More voices than the tables start with, so they grow while the mix runs.
            int voice = n % 40;
            mixer.SetLoop(voice, n % 3 == 0);
            // Offsets go from 0 to 12 ms, so the 7-frame clip is at times started past its own
            // end.
            mixer.Start(voice, clips[n % clips.Length], n % 5 * 0.003);
            mixer.SetVolume((n * 7) % 40, (n % 10) / 10f);
            if (n % 4 == 0) mixer.Release((n * 3) % 40);
            if (n % 97 == 0) mixer.ReleaseClip(clips[1]);
            mixer.MasterVolume = n % 50 == 0 ? 0.3f : 1f;
        }

        // The await rethrows whatever the mixing task threw, and only after it is worst read,
        // which that task alone writes.
        await audio;
        Assert.InRange(worst, 0f, 1f);
    }
}
