/*
 * Checks the sound effect cues from their file names to the channels that play them. StartServices
 * builds a world and hub, and the hub makes the SoundManager that the Play, PlayLoop and Stop
 * calls on a Sound.Se value reach through no explicit reference. Tests then step the world and
 * read the manager's channels, since a cue's effect is checked after a step. Two tests cover a
 * missing template and a missing hub.
 */
using Orbisk;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.game;

public sealed class SoundCueTests
{
    private static (World World, CoreServices Hub) StartServices(AssetLoader? loader = null)
    {
        var world = new World(new FixedStepClock(0.125));
        // The loader must be attached before Initialize, because the hub builds its sound manager
        // during that call.
        loader?.AttachTo(world);
        return (world, CoreServices.Initialize(world, new CloudWrapper(null, new FakeCloudClient())));
    }

    [Theory]
    [InlineData(Sound.Se.InkGoal, "ink_goal")]
    [InlineData(Sound.Se.LevelComplete, "level_complete")]
    [InlineData(Sound.Se.FlowIn, "flow_in")]
    [InlineData(Sound.Se.FlowOut, "flow_out")]
    [InlineData(Sound.Se.PopIn, "pop_in")]
    [InlineData(Sound.Se.PopOut, "pop_out")]
    public void EachEffectHasItsFileUnderSoundsSeAndItIsPackaged(Sound.Se se, string fileName)
    {
        Assert.Equal(fileName, se.FileName());
        Assert.Equal("Sounds/Se/" + fileName, se.FilePath());
        Assert.True(new AssetLoader(Path.Combine(AppContext.BaseDirectory, "assets")).Exists(se.FilePath()));
    }

    /// <summary>
    /// Both path helpers must reject a number with no named effect, so a bad cast fails at once and
    /// no path is made from it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void AValueOutsideTheEnumIsAnArgumentErrorNamingSelf(int value)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ((Sound.Se)value).FilePath());
        Assert.Equal("self", error.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => ((Sound.Se)value).FileName());
    }

    [Fact]
    public void TheHubBuildsTheManagerFromItsTemplateAndKeepsItAcrossScenes()
    {
        using var device = new TestDevice();
        var (world, hub) = StartServices();

        Assert.Same(hub.soundManager, SoundManager.Instance);
        Assert.Same(world.PersistentScene, hub.soundManager.SceneObject.Scene);
        Assert.Equal(4, hub.soundManager.SeChannels.Count);
        // The missing-template error names SoundManager, so a log without that word shows the
        // template was found.
        Assert.DoesNotContain(device.Log.Lines, l => l.Message.Contains("SoundManager", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutItsTemplateTheHubStillBuildsAManagerWithTheDefaults()
    {
        using var device = new TestDevice();
        // An empty folder as the asset root makes the template lookup fail while the rest of the
        // start-up runs as usual.
        var empty = Directory.CreateDirectory(Path.Combine(device.Folder, "no-assets"));
        var (_, hub) = StartServices(new AssetLoader(empty.FullName));

        Assert.Equal(4, hub.soundManager.SeChannels.Count);
        Assert.Contains(device.Log.Messages(LogLevel.Error), m => m.Contains("Prefabs/SoundManager", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayingALoopTwiceLeavesOneAndOneStopSilencesIt()
    {
        using var device = new TestDevice();
        var (world, hub) = StartServices();
        var channels = hub.soundManager.SeChannels;

        Sound.Se.FlowIn.PlayLoop();
        world.Step();
        Sound.Se.FlowIn.PlayLoop();
        // The half-second step gives a second copy of the loop time to show up; one playing
        // channel, the first, proves the repeat added none.
        world.Step(0.5);
        Assert.Single(channels, c => c.Playing);
        Assert.True(channels[0].Looping);
        Assert.Equal("Sounds/Se/flow_in", channels[0].ClipName);

        Sound.Se.FlowIn.Stop();
        // A step of zero moves no game time, so the silence comes from Stop and not from a clip
        // running out.
        world.Step(0);
        Assert.DoesNotContain(channels, c => c.Busy);
    }

    [Fact]
    public void APlayedEffectIsAOneShotThatEndsByItself()
    {
        using var device = new TestDevice();
        var (world, hub) = StartServices();

        Sound.Se.InkGoal.Play();
        Sound.Se.PopOut.PlayLoop();
        world.Step();
        var goal = hub.soundManager.SeChannels[0];
        Assert.True(goal.Playing);
        Assert.False(goal.Looping);
        // The channel counts as playing although its volume is 0 here, so Playing must not be
        // taken to mean audible.
        Assert.Equal(0f, goal.Volume);

        // Twelve steps of 0.125 make 1.5 seconds, enough for the one-shot to end, while the loop
        // started beside it on the second channel keeps going.
        world.StepFrames(12);
        Assert.False(goal.Busy);
        Assert.True(hub.soundManager.SeChannels[1].Playing);
    }

    /// <summary>
    /// A cue may be called before any hub exists: with no manager to reach, the three calls must
    /// return without throwing.
    /// </summary>
    [Fact]
    public void WithoutTheHubTheCuesDoNothing()
    {
        using var device = new TestDevice();
        Sound.Se.InkGoal.Play();
        Sound.Se.FlowOut.PlayLoop();
        Sound.Se.FlowOut.Stop();
        Assert.Null(SoundManager.Instance);
    }
}
