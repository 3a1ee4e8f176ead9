/*
 * Renders game audio without a sound card and searches the samples for clicks, clipping and sounds
 * that do not stop. Play drives a full session and returns its recording with the moments that
 * matter; Alone renders one clip by itself, and ClickLimit turns the scores of such solo renders
 * into the threshold the tests share. Further tests run each ink loop over its seam and plant a
 * known step to show that the threshold catches it. Positions are mostly output frames, each a
 * left and right sample, so a sample index is twice the frame.
 */
using System.Globalization;
using Orbisk;
using Velmora.Desktop.Backend;
using Velmora.Platform.Assets;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Tests.Game;
using Xunit.Abstractions;

namespace Velmora.Tests.desktop;

/// <summary>
/// Listens to the desktop mix of a real played session, headless: the game from its launch scene, the autoplayer
/// playing two levels with an ink loop on, paused once mid-loop. Set VELMORA_SESSION_WAV to a folder to keep the
/// renders as WAV files.
/// </summary>
public sealed class SessionSoundTests(ITestOutputHelper output)
{
    /// <summary>Jumps smaller than this (-50 dBFS) are not heard as a click whatever is around them.</summary>
    private const float AudibleJump = 0.003f;

    /// <summary>
    /// The first three numbers are positions in the recording, in output frames; the last two are
    /// counts taken after the final silence.
    /// </summary>
    private sealed record Session(SessionSound Sound, int PauseStart, int PauseEnd, int ListenFrom, int SoundingAtEnd, int BusyLoopsAtEnd);

    private static Session Play(InkSoundEffectTest ink)
    {
        using var rig = new GameRig(prepare: user =>
        {
            user.SetTestGroupCount((int)TestGroup.Count);
            user.SetTestGroup((int)TestGroup.NewDragInput, "NewDragInput_off");
            user.SetTestGroup((int)TestGroup.InkSoundEffect, $"InkSoundEffect_{(int)ink}");
            user.SetTestGroup((int)TestGroup.LevelBundle, "LevelBundle_1");
            user.SetTestGroup((int)TestGroup.FlyText, "FlyText_on");
            user.SetTestGroup((int)TestGroup.RewardPoint, "GetRewardPoint_off");
        });
        var device = new MixingAudioDevice(SessionSound.Rate);
        // Voices are made at the first play, so every source of the session sounds through the mix.
        AudioSystem.Of(rig.World).Device = device;
        // The sound manager is passed as a lookup that runs on every frame, and no cues are noted
        // while it returns null. Recording starts before the launch, so the launch scene is part
        // of the render.
        var sound = new SessionSound(rig.World, device, () => rig.Hub.soundManager);
        var channels = () => rig.Hub.soundManager.SeChannels;
        rig.LaunchToFirstLevel();
        var player = Autoplayer.Attach(rig.World, () => GameScenes.FindGameManager(rig.World));

        // Pause well inside the first loop while it is heard (pops leave gaps), hold, and go on.
        int looped = 0;
        // Measures just the last step's worth of sound, 44100 / 60 = 735 output frames, and calls
        // it heard above -40 dBFS.
        bool Heard() => SignalCheck.Loudness(sound.Samples, sound.Frames - SessionSound.FramesPerStep, sound.Frames).Rms > -40;
        // The order of the conditions matters: the counter rises only on frames where a loop
        // plays, and loudness is not measured until more than 20 such frames have gone by. They
        // need not be in a row.
        rig.StepUntil(() => channels().Any(c => c.Playing && c.Looping) && ++looped > 20 && Heard());
        int pauseStart = sound.Frames;
        GamePause.Of(rig.World).Pause();
        rig.World.StepFrames(30);
        int pauseEnd = sound.Frames;
        GamePause.Of(rig.World).Resume();

        for (int level = 0; level < 2; level++)
        {
            // A failure of the autoplayer also ends the wait, so the assertion below can report it
            // at once.
            rig.StepUntil(() => rig.Manager.IsCompleting || player.Failure != null);
            Assert.Null(player.Failure);
            // The player stops after the second level and listens to it ring out.
            if (level == 1) InputSystem.Of(rig.World).Source = rig.Script;
            rig.StepUntil(() => !rig.Manager.IsCompleting);
        }

        // Waits up to 600 frames for the channels to fall idle, then records 30 more, half a
        // second, which the test expects to be fully silent.
        rig.StepUntil(() => !channels().Any(c => c.Busy), maxFrames: 600);
        int listenFrom = sound.Frames;
        rig.World.StepFrames(30);
        return new Session(sound, pauseStart, pauseEnd, listenFrom, device.Mixer.SoundingCount, channels().Count(c => c.Busy && c.Looping));
    }

    /// <summary>Each clip alone through the same mix, framed by silence: what its own attacks and ends score.</summary>
    private static (List<float> Samples, double WorstScore) Alone(string clipPath)
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "assets", clipPath + ".wav"));
        var device = new MixingAudioDevice(SessionSound.Rate);
        int voice = device.CreateVoice();
        var samples = new List<float>();
        var buffer = new float[SessionSound.FramesPerStep * VoiceMixer.Channels];
        void Pull(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                device.Mixer.Mix(buffer);
                samples.AddRange(buffer);
            }
        }

        // Six silent steps on either side make the clip's start and end show up as jumps of their
        // own. A clip of 1.01 s gets 61 steps, its length rounded up, and then the 6 of the tail.
        Pull(6);
        device.Play(voice, clip, 0f);
        Pull((int)Math.Ceiling(clip.Length * 60) + 6);
        var jumps = SignalCheck.Jumps(samples, AudibleJump);
        // The first jump is taken as the worst, and a clip with no jump above the threshold scores
        // 0.
        return (samples, jumps.Count == 0 ? 0 : jumps[0].Score);
    }

    [Theory]
    [InlineData(InkSoundEffectTest.Flow)]
    [InlineData(InkSoundEffectTest.Pop)]
    public void Two_played_levels_with_an_ink_loop_sound_clean_through_the_desktop_mix(InkSoundEffectTest ink)
    {
        var session = Play(ink);
        var sound = session.Sound;
        var samples = sound.Samples;
        string? keep = Environment.GetEnvironmentVariable("VELMORA_SESSION_WAV");
        // Written before the assertions, so the WAV file is there to listen to even when the test
        // fails.
        if (!string.IsNullOrEmpty(keep)) SessionSound.WriteWav(Path.Combine(keep, $"session-{ink}.wav".ToLowerInvariant()), samples);

        var clips = sound.Cues.Select(c => c.Clip).Distinct().Order(StringComparer.Ordinal).ToList();
        foreach (string name in new[] { Sound.Se.InkGoal, Sound.Se.LevelComplete }.Select(s => s.FilePath()))
        {
            Assert.Contains(name, clips);
        }

        Assert.Contains(clips, c => c.EndsWith(ink == InkSoundEffectTest.Flow ? "flow_in" : "pop_in", StringComparison.Ordinal));
        // Cues are kept by clip name, so one clip on two channels at once makes a single span. Two
        // spans here mean one fanfare for each level.
        Assert.Equal(2, sound.Cues.Count(c => c.Clip == Sound.Se.LevelComplete.FilePath()));

        var whole = SignalCheck.Loudness(samples, 0, sound.Frames);
        output.WriteLine(Invariant($"{ink}: {sound.Frames / (double)SessionSound.Rate:0.0} s rendered, peak {whole.Peak:0.0} dBFS, RMS {whole.Rms:0.0} dBFS"));
        foreach (string clip in clips)
        {
            var spans = sound.Cues.Where(c => c.Clip == clip).ToList();
            // These figures cover all that sounded during the span, other clips included, which is
            // why the clip's solo figures are printed beside them.
            var heard = spans.Select(s => SignalCheck.Loudness(samples, s.Start, s.End)).ToList();
            var (alone, worst) = Alone(clip);
            var solo = SignalCheck.Loudness(alone, 0, alone.Count / 2);
            output.WriteLine(Invariant($"  {clip}: {spans.Count}x, in the mix peak {heard.Max(h => h.Peak):0.0} RMS {heard.Max(h => h.Rms):0.0} dBFS; alone peak {solo.Peak:0.0} RMS {solo.Rms:0.0} dBFS, worst jump score {worst:0.0}; heard {string.Join(", ", spans.Select(x => Invariant($"{x.Start / (double)SessionSound.Rate:0.00}+{(x.End - x.Start) / (double)SessionSound.Rate:0.00}")))} s"));
        }

        double limit = ClickLimit();
        var clicks = SignalCheck.Jumps(samples, AudibleJump);
        foreach (var j in clicks.Take(3)) output.WriteLine(Invariant($"  worst jump at {j.Frame / (double)SessionSound.Rate:0.0000} s: {j.Jump:0.0000}, score {j.Score:0.0} (limit {limit:0.0})"));
        Assert.Equal(0, SignalCheck.NonFinite(samples));
        Assert.Equal(0, SignalCheck.Clipped(samples));
        // The message is built even when the check passes, so it uses FirstOrDefault, which copes
        // with an empty list.
        Assert.True(clicks.Count == 0 || clicks[0].Score < limit, Invariant($"a click at {clicks.FirstOrDefault().Frame / (double)SessionSound.Rate:0.0000} s"));
        Assert.InRange(whole.Peak, -12, -1);
        Assert.InRange(whole.Rms, -30, -12);

        // The pause fades the loop out within one ramp, holds silence, and fades it back in.
        int ramp = (int)MathF.Round(VoiceMixer.DeclickSeconds * SessionSound.Rate);
        // The windows around the pause: the last step before it, the hold without its first ramp,
        // and the first step after resuming, again without the ramp. The last one needs a ramp
        // shorter than 735 frames, or nothing would be left to measure.
        var before = SignalCheck.Loudness(samples, session.PauseStart - SessionSound.FramesPerStep, session.PauseStart);
        var held = SignalCheck.Loudness(samples, session.PauseStart + ramp, session.PauseEnd);
        var after = SignalCheck.Loudness(samples, session.PauseEnd + ramp, session.PauseEnd + SessionSound.FramesPerStep);
        output.WriteLine(Invariant($"  pause: before RMS {before.Rms:0.0}, held peak {held.Peak}, after RMS {after.Rms:0.0} dBFS"));
        Assert.True(before.Rms > -50 && after.Rms > -50, "the pause is not mid-loop");
        // A peak of minus infinity decibels means that each sample is exactly zero; a merely quiet
        // hold would fail.
        Assert.Equal(double.NegativeInfinity, held.Peak);
        foreach (int edge in new[] { session.PauseStart, session.PauseEnd })
        {
            // Takes one step on each side of the edge: 1470 output frames, or 2940 samples. A
            // click there is reported as belonging to the pause and not to the session at large.
            var around = SignalCheck.Jumps(samples.GetRange((edge - SessionSound.FramesPerStep) * 2, SessionSound.FramesPerStep * 4), AudibleJump);
            Assert.True(around.Count == 0 || around[0].Score < limit, Invariant($"a click at the pause edge {edge / (double)SessionSound.Rate:0.000} s"));
        }

        // Every loop stopped with its move; once the last fanfare has rung out nothing sounds.
        Assert.All(sound.Cues.Where(c => !IsOneShot(c.Clip)), c => Assert.InRange(c.End - c.Start, 1, 10 * SessionSound.Rate));
        // Spans are half open and counted in output frames, so the lower bound of 1 rejects an
        // empty one. One-shots may last 2 s, the loops above 10 s.
        Assert.All(sound.Cues.Where(c => IsOneShot(c.Clip)), c => Assert.InRange(c.End - c.Start, 1, SessionSound.Rate * 2));
        Assert.Equal(0, session.SoundingAtEnd);
        Assert.Equal(0, session.BusyLoopsAtEnd);
        Assert.Equal(double.NegativeInfinity, SignalCheck.Loudness(samples, session.ListenFrom, sound.Frames).Peak);
    }

    /// <summary>
    /// Clips other than these two are held to the loop limit, so a new one-shot effect has to be
    /// added here.
    /// </summary>
    private static bool IsOneShot(string clip) => clip == Sound.Se.InkGoal.FilePath() || clip == Sound.Se.LevelComplete.FilePath();

    /// <summary>Twice the worst score any clip reaches on its own: its bright attacks are allowed, a step is not.</summary>
    private static double ClickLimit() => clickLimit.Value;

    /// <summary>
    /// Rendering all the effects takes time, so it happens once, on first use, and the tests share
    /// the result. A worst solo score of 4 would give a limit of 8. Each Sound.Se value needs a WAV
    /// file that loads, or the tests that ask for the limit fail.
    /// </summary>
    private static readonly Lazy<double> clickLimit = new(() => 2 * Enum.GetValues<Sound.Se>().Max(se => Alone(se.FilePath()).WorstScore));

    [Theory]
    [InlineData(Sound.Se.FlowIn)]
    [InlineData(Sound.Se.FlowOut)]
    [InlineData(Sound.Se.PopIn)]
    [InlineData(Sound.Se.PopOut)]
    public void An_ink_loop_wraps_its_seam_and_stops_without_a_click(Sound.Se loop)
    {
        // Moves are shorter than most loops, so the session alone rarely crosses a seam.
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "assets", loop.FilePath() + ".wav"));
        var device = new MixingAudioDevice(SessionSound.Rate);
        int voice = device.CreateVoice();
        device.SetLoop(voice, true);
        device.Play(voice, clip, 0f);
        var samples = new List<float>();
        var buffer = new float[SessionSound.FramesPerStep * VoiceMixer.Channels];
        // Two and a half lengths cross the seam twice and stop in the middle of the clip. A 2 s
        // clip plays for 300 steps, wraps at 120 and 240 and is stopped at 300; the six steps
        // after that leave room for the fade-out.
        int steps = (int)(clip.Length * 60 * 2.5);
        for (int i = 0; i < steps + 6; i++)
        {
            if (i == steps) device.Stop(voice);
            device.Update(1f / 60);
            device.Mixer.Mix(buffer);
            samples.AddRange(buffer);
        }

        var worst = SignalCheck.Jumps(samples, AudibleJump).FirstOrDefault();
        // With no jump found the score is the default 0, which passes.
        Assert.True(worst.Score < ClickLimit(), Invariant($"a click at {worst.Frame / (double)SessionSound.Rate:0.0000} s, score {worst.Score:0.0}"));
        Assert.Equal(0, device.Mixer.SoundingCount);
        Assert.Equal(0f, samples[^1]);
    }

    /// <summary>
    /// Tests the check itself: if the limit were too high to notice a planted step, the clean
    /// results of the other tests would prove nothing.
    /// </summary>
    [Theory]
    [InlineData("cut to silence", 0.2f, 0f)]
    [InlineData("volume halved at once", 0.2f, 0.5f)]
    public void The_click_check_hears_a_step_in_a_loop_that_its_own_attacks_never_reach(string fault, float level, float gainAfter)
    {
        var (samples, _) = Alone(Sound.Se.FlowIn.FilePath());
        // Well into the clip, where it sounds at about the given level.
        int at = Enumerable.Range(SessionSound.Rate / 2, samples.Count / 2).First(f => MathF.Abs(samples[f * 2]) > level && MathF.Abs(samples[f * 2]) < level * 1.5f);
        // Scales both channels from the chosen frame to the end, so the signal breaks exactly
        // there. At a level of 0.2 the chosen sample lies between 0.2 and 0.3; halving it takes
        // away 0.1 to 0.15, far above AudibleJump.
        for (int i = at * 2; i < samples.Count; i++) samples[i] *= gainAfter;

        var worst = SignalCheck.Jumps(samples, AudibleJump)[0];
        Assert.True(worst.Frame == at && worst.Score > ClickLimit(), $"{fault}: score {worst.Score:0.0} at {worst.Frame}, step at {at}");
    }

    /// <summary>
    /// Keeps a point as the decimal mark in the log and messages, whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
