/*
 * Drives the sound manager through its public calls and reads the outcome from its channels, their
 * audio sources and the clip cache. A request is first checked against muting and the silence
 * level, then gets a channel, and starts at once if its clip is loaded or on an update after the
 * load. Most tests start sounds, step the rig's world in frames of 0.125 s and compare times,
 * levels in decibels or reference counts. Levels add up as decibels and become linear only at the
 * source. The strings given to CreateManager are JSON fields that override the manager's settings.
 */
using Orbisk;
using Velmora.Platform.Audio;
using Velmora.Platform.Logging;
using Velmora.Testing;

namespace Velmora.Tests.sound;

public class SoundManagerTests
{
    [Fact]
    public void ChannelsAreChildObjectsWithOneSourceEachAndTheManagerIsTheInstanceUntilDestroyed()
    {
        using var rig = new SoundRig();
        var manager = rig.CreateManager("\"seChannelCount\": 3");

        var names = manager.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        // The order matters: music channels come first, then the effect channels, whose number
        // follows the field set above.
        Assert.Equal(new[] { "BgmChannel0", "BgmChannel1", "SeChannel0", "SeChannel1", "SeChannel2" }, names);
        Assert.All(manager.Transform.Children, c => Assert.Single(c.SceneObject.GetComponents<AudioSource>()));
        Assert.Same(manager, SoundManager.Instance);

        manager.SceneObject.World.Destroy(manager.SceneObject);
        // The destruction is checked after a step; by then the instance is cleared and the child
        // channels have gone with their parent.
        rig.Step();
        Assert.Null(SoundManager.Instance);
        Assert.Null(rig.World.FindObject("SeChannel0"));
    }

    /// <summary>
    /// The scale is for amplitude, linear = 10^(dB / 20): −20 gives 10^−1 = 0.1, and 20 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0.0001f)]
    [InlineData(20f, 10f)]
    public void DecibelsConvertBothWays(float decibel, float linear)
    {
        // The tolerance scales with the value; a fixed one of 1e-4 would let the 0.0001 case pass
        // even with a result of zero.
        Assert.Equal(linear, SoundManager.FromDecibel(decibel), linear * 1e-4f);
        Assert.Equal(decibel, SoundManager.ToDecibel(linear), 1e-3f);
    }

    /// <summary>
    /// A plain logarithm would give negative infinity for 0 and NaN for −1, so values at or below
    /// zero get a finite result of their own.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void SilenceHasTheMostNegativeFiniteDecibel(float value) => Assert.Equal(float.MinValue, SoundManager.ToDecibel(value));

    [Fact]
    public void AClipLoadsAsynchronouslyAndStartsOnTheUpdateAfterItArrives()
    {
        using var rig = new SoundRig().WithClip("Se/a", 1);
        var manager = rig.CreateManager();

        manager.PlaySe("Se/a", volume: -6f);
        var channel = manager.SeChannels[0];
        // Busy covers the time spent loading, so the channel is taken from the request on; Playing
        // turns true only once the sound starts.
        Assert.True(channel.Busy);
        Assert.False(channel.Playing);
        Assert.True(manager.IsClipLoading("Se/a"));
        // Se/b was never requested, so one loading name among those asked about is enough.
        Assert.True(manager.IsAnyClipLoading(new[] { "Se/b", "Se/a" }));

        rig.Step();
        Assert.False(manager.IsClipLoading("Se/a"));
        Assert.True(channel.Playing);
        Assert.True(channel.Source.IsPlaying);
        Assert.Equal("a", channel.Source.Clip!.Name);
        Assert.Equal(SoundManager.FromDecibel(-6f), channel.Source.Volume, 1e-6f);
        Assert.Equal(1f, manager.ClipManager!.GetClipLength("Se/a"));

        // Already loaded: starts within the request.
        manager.PlaySe("Se/a", stopSame: false);
        // No step lies between the request and this check. Without stopSame: false the sound would
        // have restarted on channel 0.
        Assert.True(manager.SeChannels[1].Playing);
    }

    [Fact]
    public void WhenEveryChannelIsBusyTheOneShotEndingFirstIsReplaced()
    {
        using var rig = new SoundRig().WithClip("Se/long", 4).WithClip("Se/short", 1).WithClip("Se/mid", 2).WithClip("Se/new", 1);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/long");
        manager.PlaySe("Se/mid");
        rig.Step();
        manager.PlaySe("Se/long", stopSame: false);
        manager.PlaySe("Se/short");
        rig.Step();

        // A sound's end counts from when it starts, once its clip is in: the first two started at frame 1,
        // the loaded "long" within its request, "short" once loaded at frame 2.
        Assert.Equal(new[] { 4.125, 2.125, 4.125, 1.25 }, manager.SeChannels.Select(c => c.EstimatedEndTime));
        // The ends are 0.125 + 4, 0.125 + 2, 0.125 + 4 and 0.25 + 1, so channel 3 with 1.25 is the
        // first to finish and gives way.
        manager.PlaySe("Se/new");
        Assert.Equal(new[] { "Se/long", "Se/mid", "Se/long", "Se/new" }, manager.SeChannels.Select(c => c.ClipName));
        // The replaced sound hands its reference back, but its clip stays in the cache.
        Assert.Equal(0, manager.ClipManager!.Find("Se/short")!.ReferenceCount);
    }

    [Fact]
    public void EqualEndTimesGiveTheLowerChannel()
    {
        using var rig = new SoundRig().WithClip("Se/a", 1).WithClip("Se/new", 1);
        var manager = rig.CreateManager("\"seChannelCount\": 2");
        manager.PlaySe("Se/a");
        rig.Step();
        manager.PlaySe("Se/a", stopSame: false);
        // Both channels are busy by now, with ends at 0.125 + 1 = 1.125. The tie goes to channel
        // 0, which restarts in the same frame and so keeps the same end.
        manager.PlaySe("Se/a", stopSame: false);
        Assert.Equal(manager.SeChannels[0].EstimatedEndTime, manager.SeChannels[1].EstimatedEndTime);

        manager.PlaySe("Se/new");
        Assert.Equal(new[] { "Se/new", "Se/a" }, manager.SeChannels.Select(c => c.ClipName));
    }

    [Fact]
    public void WhenEveryChannelLoopsTheRequestIsDropped()
    {
        using var rig = new SoundRig().WithClip("Se/loop", 1).WithClip("Se/new", 1);
        var manager = rig.CreateManager();
        // stopSame has to be off here, or the four requests would restart one channel instead of
        // filling four.
        for (int i = 0; i < 4; i++) manager.PlaySe("Se/loop", loop: true, stopSame: false);
        rig.Step();

        manager.PlaySe("Se/new");
        rig.Step();
        Assert.All(manager.SeChannels, c => Assert.Equal("Se/loop", c.ClipName));
        // The count stays at one because the request is dropped before its clip is loaded.
        Assert.Equal(1, manager.ClipManager!.Count);
    }

    [Fact]
    public void StopSameRestartsOnTheSameChannelAndWithoutItAnotherChannelIsTaken()
    {
        using var rig = new SoundRig().WithClip("Se/a", 2).WithClip("Se/b", 2);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/a");
        manager.PlaySe("Se/b");
        rig.Step(3);
        var first = manager.SeChannels[0];
        // The sound started at frame 1, so after three steps it has played two frames: 2 × 0.125 =
        // 0.25 s.
        Assert.Equal(0.25f, first.Source.Time, 1e-4f);

        manager.PlaySe("Se/a");
        Assert.Equal("Se/a", first.ClipName);
        Assert.Equal(0f, first.Source.Time);
        Assert.True(first.Playing);
        Assert.False(manager.SeChannels[2].Busy);
        // The restart releases the old reference and takes a new one, so the count is still one; a
        // leak here would show as two.
        Assert.Equal(1, manager.ClipManager!.Find("Se/a")!.ReferenceCount);

        manager.PlaySe("Se/a", stopSame: false);
        Assert.Equal("Se/a", manager.SeChannels[2].ClipName);
        // Two channels now play the clip, and each holds a reference.
        Assert.Equal(2, manager.ClipManager.Find("Se/a")!.ReferenceCount);
    }

    [Fact]
    public void StopSeWithoutFadeStopsAtTheNextUpdateEvenWhenItTakesNoTime()
    {
        using var rig = new SoundRig().WithClip("Se/a", 1).WithClip("Se/b", 1);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/a", loop: true);
        manager.PlaySe("Se/a", loop: true, stopSame: false);
        manager.PlaySe("Se/b", loop: true);
        rig.Step();

        manager.StopSe("Se/a");
        Assert.True(manager.SeChannels[0].Playing);
        // A step of zero length: a stop without fade must complete although no time passes. The
        // name matches two channels, and both are freed, while the loop of b goes on.
        rig.World.Step(0);
        Assert.False(manager.SeChannels[0].Busy);
        Assert.False(manager.SeChannels[1].Busy);
        Assert.False(manager.SeChannels[0].Source.IsPlaying);
        Assert.True(manager.SeChannels[2].Playing);
        Assert.Equal(0, manager.ClipManager!.Find("Se/a")!.ReferenceCount);
    }

    [Fact]
    public void AFadeOutStepsDownInDecibelsAndStopsOnTheFrameItReachesSilence()
    {
        using var rig = new SoundRig().WithClip("Se/a", 10);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/a", volume: -20f);
        rig.Step();
        var channel = manager.SeChannels[0];

        // From −20 dB to the −80 dB floor over 0.5 s: −120 dB/s, −15 dB a frame.
        manager.StopSe("Se/a", 0.5f);
        var levels = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.Step();
            levels.Add(channel.Volume);
        }

        // Exact comparison works because the frame of 0.125 s and steps of 15 dB have no rounding
        // error in a float.
        Assert.Equal(new[] { -35f, -50f, -65f }, levels);
        Assert.Equal(SoundManager.FromDecibel(-65f), channel.Source.Volume, 1e-6f);
        Assert.True(channel.Playing);
        // The fourth step reaches −80 dB, and the channel is freed in that same frame instead of
        // lingering in silence.
        rig.Step();
        Assert.False(channel.Busy);
    }

    [Fact]
    public void GroupAndMasterLevelsAddUpAndFollowChangesAtTheNextUpdate()
    {
        using var rig = new SoundRig().WithClip("Se/a", 10);
        var manager = rig.CreateManager("\"seVolume\": -6, \"masterVolume\": -4");
        manager.PlaySe("Se/a", volume: -10f, loop: true);
        rig.Step();
        var channel = manager.SeChannels[0];
        // −10 for the sound, −6 for the group and −4 for the master make −20 dB, a factor of 0.1.
        Assert.Equal(-20f, channel.Volume);
        Assert.Equal(0.1f, channel.Source.Volume, 1e-5f);

        manager.SeVolume = -26f;
        manager.MasterVolume = 0f;
        rig.Step();
        // −10 − 26 + 0 = −36 dB: the sound keeps its own level, and the sum is taken again on
        // update.
        Assert.Equal(-36f, channel.Volume);
        Assert.Equal(SoundManager.FromDecibel(-36f), channel.Source.Volume, 1e-6f);
    }

    /// <summary>
    /// The sum of the levels is compared with the silence level: −50 − 30 = −80 is refused since it
    /// equals the default floor, while −70 − 20 = −90 plays because the floor was lowered to −100.
    /// </summary>
    [Theory]
    [InlineData("", -80f, false)]
    [InlineData("", -79.9f, true)]
    [InlineData("\"masterVolume\": -50", -30f, false)]
    [InlineData("\"seVolume\": -70, \"silenceDb\": -100", -20f, true)]
    [InlineData("\"muted\": true", 0f, false)]
    public void RequestsAtOrBelowSilenceOrWhileMutedAreIgnored(string fields, float volume, bool plays)
    {
        using var rig = new SoundRig().WithClip("Se/a", 1);
        var manager = rig.CreateManager(fields);
        manager.PlaySe("Se/a", volume);
        Assert.Equal(plays, manager.SeChannels[0].Busy);
        // A refused request does not load its clip either, hence the count of zero.
        Assert.Equal(plays ? 1 : 0, manager.ClipManager!.Count);
    }

    [Fact]
    public void MutingLeavesPlayingSoundsAloneAndIgnoresNewOnes()
    {
        using var rig = new SoundRig().WithClip("Se/loop", 1).WithClip("Se/b", 1);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/loop", loop: true);
        rig.Step();

        manager.Muted = true;
        manager.PlaySe("Se/b");
        manager.PlayBgm("Se/b");
        // Twenty frames are 2.5 s, longer than the 1 s clip, so the loop has wrapped while muted
        // and was not cut off.
        rig.Step(20);
        Assert.True(manager.SeChannels[0].Playing);
        Assert.False(manager.SeChannels[1].Busy);
        Assert.False(manager.BgmPlaying);

        manager.Muted = false;
        manager.PlaySe("Se/b");
        Assert.True(manager.SeChannels[1].Busy);
    }

    [Fact]
    public void OneShotsFreeTheirChannelWhenTheyEndEvenWhenShorterThanAFrame()
    {
        using var rig = new SoundRig().WithClip("Se/tick", 0.01).WithClip("Se/blip", 0.3);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/tick");
        manager.PlaySe("Se/blip");
        rig.Step();
        // Although 10 ms fit well inside one frame, the tick is still seen playing on the frame it
        // starts and ends on the next.
        Assert.True(manager.SeChannels[0].Playing);

        rig.Step();
        Assert.False(manager.SeChannels[0].Busy);
        Assert.True(manager.SeChannels[1].Playing);
        // The blip starts at 0.125 s and ends at 0.425 s, so it still plays at frame 3 (0.375 s)
        // and is gone at frame 4 (0.5 s).
        rig.Step(2);
        Assert.False(manager.SeChannels[1].Busy);
        // A sound that ends by itself must give its reference back just as a stopped one does, or
        // its clip could never be trimmed.
        Assert.All(new[] { "Se/tick", "Se/blip" }, n => Assert.Equal(0, manager.ClipManager!.Find(n)!.ReferenceCount));
    }

    [Fact]
    public void StopAllLoopSeStopsOnlyLoopsAndStopAllSeStopsEverything()
    {
        using var rig = new SoundRig().WithClip("Se/a", 5).WithClip("Se/b", 5);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/a", loop: true);
        manager.PlaySe("Se/b");
        rig.Step();

        manager.StopAllLoopSe();
        // The loop is already stopped when the call returns, unlike with StopSe, which waits for
        // the next update.
        Assert.Equal(new[] { false, true }, manager.SeChannels.Take(2).Select(c => c.Playing));
        manager.StopAllSe();
        Assert.DoesNotContain(manager.SeChannels, c => c.Busy);
    }

    [Fact]
    public void AMissingClipIsLoggedOnceAndLaterRequestsForItAreIgnored()
    {
        using var rig = new SoundRig().WithClip("Se/a", 5);
        var manager = rig.CreateManager();
        using var log = Log.Capture();

        manager.PlaySe("Se/missing");
        rig.Step();
        Assert.False(manager.SeChannels[0].Busy);
        // The cache keeps the failed entry along with its exception, so these requests neither
        // load again nor add a second line to the log.
        manager.PlaySe("Se/missing");
        manager.PlaySe("Se/missing", loop: true);
        rig.Step(3);

        var line = Assert.Single(log.Messages(LogLevel.Exception));
        Assert.Contains("can't load asset name=Se/missing", line);
        Assert.DoesNotContain(manager.SeChannels, c => c.Busy);
        Assert.NotNull(manager.ClipManager!.Find("Se/missing")!.Exception);
        Assert.False(manager.IsClipLoading("Se/missing"));

        // The failed request does not take a channel from sounds that are playing.
        for (int i = 0; i < 4; i++) manager.PlaySe("Se/a", stopSame: false);
        // Four one-shots fill the channels, and one would normally be replaced. The known failure
        // is refused before a channel is chosen.
        manager.PlaySe("Se/missing");
        Assert.All(manager.SeChannels, c => Assert.Equal("Se/a", c.ClipName));
        Assert.All(manager.SeChannels, c => Assert.True(c.Busy));
    }

    [Fact]
    public void AnAssetThatIsNotAClipIsLoggedWithItsType()
    {
        using var rig = new SoundRig().WithFile("Se/notes.txt", "not a sound");
        var manager = rig.CreateManager();
        using var log = Log.Capture();

        // The name resolves to the text file, so the load itself succeeds and only the type check
        // fails.
        manager.PlaySe("Se/notes");
        rig.Step();
        Assert.Contains("the asset is not AudioClip type=TextAsset", Assert.Single(log.Messages(LogLevel.Exception)));
        Assert.False(manager.SeChannels[0].Playing);
    }

    [Fact]
    public void TheRootPathIsPrefixedToLoadsButNotToNames()
    {
        using var rig = new SoundRig().WithClip("Sounds/Se/a", 1);
        // The file lies under Sounds/Se/a, while callers and channels keep using Se/a.
        var manager = rig.CreateManager("\"assetRootPath\": \"Sounds\"");
        manager.PlaySe("Se/a");
        rig.Step();
        Assert.True(manager.SeChannels[0].Playing);
        Assert.Equal("Se/a", manager.SeChannels[0].ClipName);
    }

    [Fact]
    public void WithoutAutoUpdateOnlyManualUpdatesMoveChannels()
    {
        using var rig = new SoundRig().WithClip("Se/a", 5);
        var manager = rig.CreateManager("\"autoUpdate\": false");
        manager.PlaySe("Se/a");
        rig.Step(3);
        // Three steps give the load time to finish, so only the missing manager update holds the
        // sound back.
        Assert.False(manager.SeChannels[0].Playing);

        manager.ManualUpdate(0.1f);
        Assert.True(manager.SeChannels[0].Playing);
    }

    [Fact]
    public void DisposeReleasesEveryClipDestroysTheChannelsAndIgnoresLaterRequests()
    {
        using var rig = new SoundRig().WithClip("Se/a", 5).WithClip("Se/b", 5);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/a", loop: true);
        manager.PlayBgm("Se/b");
        rig.Step();
        // One clip is held by an effect channel and one by a music channel, so disposal has to
        // release both kinds.
        Assert.Equal(2, rig.Loader.LoadedCount);

        manager.Dispose();
        rig.Step();
        Assert.Equal(0, rig.Loader.LoadedCount);
        Assert.Empty(manager.Transform.Children);
        Assert.Equal(0, rig.Audio.PlayingVoiceCount);
        // Requests and updates after disposal must return quietly, and must not load a clip that
        // nobody would release.
        manager.PlaySe("Se/a");
        manager.PlayBgm("Se/a");
        manager.ManualUpdate(0.1f);
        Assert.Equal(0, rig.Loader.LoadedCount);
    }

    [Fact]
    public void PlayingALoadedClipAndUpdatingAllocateNothing()
    {
        using var rig = new SoundRig().WithClip("Se/a", 5).WithClip("Se/b", 5).WithClip("Se/bgm", 5);
        var manager = rig.CreateManager("\"autoUpdate\": false");
        manager.PlaySe("Se/a");
        manager.PlaySe("Se/b");
        manager.PlayBgm("Se/bgm");
        // Loading and the first start happen before the measurement, so the probe sees only the
        // steady state. Automatic updates are off, which leaves the loop below as the only driver.
        rig.Step();
        manager.ManualUpdate(0.01f);

        AllocationProbe.AssertNone(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Bit 0 of i alternates the clips and bit 1 switches stopSame every two requests,
                // so restarts on the same channel mix with requests that take another one. The
                // volume runs from 0 to −6 dB, well above silence, so no request is refused early.
                manager.PlaySe((i & 1) == 0 ? "Se/a" : "Se/b", volume: -(i % 7), stopSame: (i & 2) == 0);
                manager.ManualUpdate(0.01f);
            }
        });
    }
}
