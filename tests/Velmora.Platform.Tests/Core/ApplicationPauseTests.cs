/*
 * Checks that an application's pause state is announced only when it changes, and that each
 * listener's failure is contained and logged.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora.Platform.Tests.Core;

public sealed class ApplicationPauseTests
{
    [Fact]
    public void Listeners_hear_each_change_once_and_a_failing_one_does_not_silence_the_rest()
    {
        var world = new World(new FixedStepClock(0.25));
        var pause = ApplicationPause.Of(world);
        var heard = new List<bool>();
        // Added before the recording listener, so an exception that escaped would keep the list
        // empty.
        pause.Changed += _ => throw new InvalidOperationException("listener broke");
        pause.Changed += heard.Add;
        using var log = Log.Capture();

        // The host reports every frame; only changes go out, and the app starts in the foreground.
        foreach (bool paused in new[] { false, true, true, false, false, true }) pause.Set(paused);

        // Starting from false, the six reports hold three changes. The throwing listener fails on
        // each, hence three logged exceptions.
        Assert.Equal([true, false, true], heard);
        Assert.True(pause.IsPaused);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Exception && l.Message.StartsWith("application pause: ", StringComparison.Ordinal)));
        Assert.Same(pause, ApplicationPause.Of(world));
    }
}
