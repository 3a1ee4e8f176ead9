/*
 * Follows background music through its two channels: one plays while the other takes the next
 * track, either after a fade-out or as a reservation that waits for the current track to end. The
 * Playing helper starts a first track on channel 0 and steps once, so it is already sounding when
 * a test begins. Timing is then counted in frames of 0.125 s, which makes the default half-second
 * fade four frames long. BgmName follows the latest request at once, even while the older track is
 * still heard.
 */
using Orbisk;

namespace Velmora.Tests.sound;

public class SoundManagerBgmTests
{
    /// <summary>
    /// The single step lets the clip load and start, so the track begins at frame 1. The rig is
    /// handed over undisposed, and the caller must dispose it.
    /// </summary>
    private static (SoundRig Rig, SoundManager Manager) Playing(string first = "Bgm/a", bool loop = true, params (string Path, double Seconds)[] clips)
    {
        var rig = new SoundRig().WithClip("Bgm/a", 10).WithClip("Bgm/b", 10).WithClip("Bgm/c", 10).WithClip("Bgm/jingle", 1);
        foreach (var (path, seconds) in clips) rig.WithClip(path, seconds);
        var manager = rig.CreateManager();
        manager.PlayBgm(first, loop: loop);
        rig.Step();
        return (rig, manager);
    }

    [Fact]
    public void TheSameNameIsIgnoredAndAnotherFadesTheCurrentOneOut()
    {
        var (rig, manager) = Playing();
        using var _ = rig;
        var a = manager.BgmChannels[0];
        Assert.True(a.Playing);
        Assert.Equal("Bgm/a", manager.BgmName);
        Assert.True(manager.BgmLooping);

        manager.PlayBgm("Bgm/a");
        rig.Step();
        // The level is still 0 dB, which shows that the repeated request began no fade.
        Assert.Equal(0f, a.Volume);
        Assert.False(manager.BgmChannels[1].Busy);

        // With the check off, the same track is started over on the other channel.
        manager.PlayBgm("Bgm/a", ignoreSame: false);
        Assert.Equal("Bgm/a", manager.BgmChannels[1].ClipName);
    }

    /// <summary>
    /// The wait is the 0.5 s fade less the overlap, never below zero, and the start comes one frame
    /// later: overlap 0.25 leaves 0.25 s, or two frames, so frame 3. An overlap of 1 acts like 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]     // old gone after 4 frames (0.5 s), the new one starts on the frame after
    [InlineData(0.25f, 3)]  // cross-fade: starts 0.25 s earlier
    [InlineData(0.5f, 1)]
    [InlineData(1f, 1)]
    public void TheNextBgmStartsAfterTheFadeOutLessTheOverlap(float overlap, int startFrame)
    {
        var (rig, manager) = Playing();
        using var _ = rig;
        var (a, b) = (manager.BgmChannels[0], manager.BgmChannels[1]);

        manager.PlayBgm("Bgm/b", overlapDuration: overlap);
        Assert.Equal("Bgm/b", manager.BgmName);
        var aStopped = 0;
        var bStarted = 0;
        for (int frame = 1; frame <= 8; frame++)
        {
            rig.Step();
            // Zero means "not yet", so only the first frame is kept; frames count from 1 for that
            // reason.
            if (aStopped == 0 && !a.Busy) aStopped = frame;
            if (bStarted == 0 && b.Playing) bStarted = frame;
        }

        Assert.Equal(4, aStopped);
        Assert.Equal(startFrame, bStarted);
        Assert.True(b.Source.IsPlaying);
        Assert.False(a.Source.IsPlaying);
    }

    [Fact]
    public void AFadeInRisesInDecibelsToTheRequestedLevel()
    {
        using var rig = new SoundRig().WithClip("Bgm/a", 10);
        var manager = rig.CreateManager();
        manager.PlayBgm("Bgm/a", volume: -20f, fadeInDuration: 0.5f);
        var channel = manager.BgmChannels[0];
        // The source sits at the floor before any update, so nothing is heard at full level before
        // the fade begins.
        Assert.Equal(SoundManager.FromDecibel(-80f), channel.Source.Volume, 1e-6f);

        // −80 → −20 dB over 0.5 s: +15 dB a frame, settling at the sound's own level.
        var levels = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.Step();
            levels.Add(channel.Volume);
        }

        Assert.Equal(new[] { -65f, -50f, -35f, -20f, -20f, -20f }, levels);
        Assert.Equal(0.1f, channel.Source.Volume, 1e-5f);
    }

    [Fact]
    public void StopBgmFadesOutAndStopAllImmediatelyStopsAtTheNextUpdate()
    {
        var (rig, manager) = Playing();
        using var _ = rig;
        manager.StopBgm();
        Assert.Equal("", manager.BgmName);
        rig.Step(3);
        Assert.True(manager.BgmPlaying);
        // From 0 to −80 dB in 0.5 s is 20 dB a frame: −60 after three frames, silent on the
        // fourth.
        rig.Step();
        Assert.False(manager.BgmPlaying);

        manager.PlayBgm("Bgm/b");
        manager.PlaySe("Bgm/c", loop: true);
        rig.Step();
        manager.StopAll(immediately: true);
        // Effects are freed inside the call, whereas music needs one more update, for which a step
        // of zero length is enough.
        Assert.DoesNotContain(manager.SeChannels, c => c.Busy);
        rig.World.Step(0);
        Assert.False(manager.BgmPlaying);
    }

    [Fact]
    public void AReservedBgmWaitsForTheCurrentOneToEndByItself()
    {
        var (rig, manager) = Playing("Bgm/jingle", loop: false);
        using var _ = rig;
        var (jingle, next) = (manager.BgmChannels[0], manager.BgmChannels[1]);

        manager.ReserveBgm("Bgm/b");
        Assert.Equal("Bgm/b", manager.BgmName);
        Assert.True(next.Paused);
        // The 1 s jingle started at frame 1: it ends at frame 9, the reserved one starts at frame 10.
        rig.Step(7);
        Assert.True(jingle.Playing);
        Assert.False(next.Playing);
        rig.Step();
        Assert.False(jingle.Busy);
        Assert.False(next.Playing);
        rig.Step();
        Assert.True(next.Playing);
        Assert.True(manager.BgmLooping);
        Assert.Equal(0f, next.Volume);
    }

    [Fact]
    public void ASecondReservationReplacesTheWaitingOneAndStillWaitsForTheCurrentBgm()
    {
        var (rig, manager) = Playing("Bgm/jingle", loop: false);
        using var _ = rig;
        var (jingle, next) = (manager.BgmChannels[0], manager.BgmChannels[1]);

        manager.ReserveBgm("Bgm/b");
        manager.ReserveBgm("Bgm/c");
        Assert.Equal("Bgm/c", manager.BgmName);
        Assert.True(jingle.Playing);
        Assert.Equal("Bgm/c", next.ClipName);
        Assert.True(next.Paused);
        Assert.Equal(1, manager.ClipManager!.Find("Bgm/c")!.ReferenceCount);
        // The replaced reservation gives its reference back, so b merely stays cached and can be
        // trimmed.
        Assert.Equal(0, manager.ClipManager.Find("Bgm/b")!.ReferenceCount);

        // Frames 2 to 10: the jingle ends at frame 9 and c starts at frame 10.
        rig.Step(9);
        Assert.False(jingle.Busy);
        Assert.True(next.Playing);
        Assert.True(manager.BgmLooping);
    }

    [Fact]
    public void AReservedBgmWithNothingPlayingStartsRightAway()
    {
        using var rig = new SoundRig().WithClip("Bgm/b", 10);
        var manager = rig.CreateManager();
        manager.ReserveBgm("Bgm/b");
        rig.Step();
        Assert.False(manager.BgmChannels[0].Paused);
        rig.Step();
        Assert.True(manager.BgmChannels[0].Playing);
    }

    [Fact]
    public void AnotherBgmOrAStopDropsAWaitingReservationAndFadesWhatIsPlaying()
    {
        var (rig, manager) = Playing();
        using var _ = rig;
        var (a, reserved) = (manager.BgmChannels[0], manager.BgmChannels[1]);
        // Track a loops and so never ends by itself; the reservation would wait for as long as a
        // plays.
        manager.ReserveBgm("Bgm/b");
        rig.Step(2);
        Assert.True(a.Playing);

        manager.PlayBgm("Bgm/c");
        Assert.Equal("Bgm/c", manager.BgmName);
        Assert.Equal("Bgm/c", reserved.ClipName);
        Assert.False(reserved.Paused);
        // c took over the reserved channel, but still waits out the four-frame fade of a and
        // starts on the fifth.
        rig.Step(4);
        Assert.False(a.Busy);
        rig.Step();
        Assert.True(reserved.Playing);

        manager.ReserveBgm("Bgm/b");
        manager.StopAll(immediately: true);
        // Stepping on shows that the channel freed by the stop does not set off the dropped
        // reservation.
        rig.Step(3);
        Assert.False(manager.BgmPlaying);
        Assert.DoesNotContain(manager.BgmChannels, c => c.Busy);
    }
}
