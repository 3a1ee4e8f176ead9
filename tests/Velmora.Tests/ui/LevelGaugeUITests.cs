/*
 * Tests the level gauge on a rig-built bar, group and number. `Setup` cuts the bar into segments
 * and resets it, `SetLevelProgress` starts a quarter-second move, `Show` fades in, and `Hide` is a
 * routine that waits for the bar before fading out. Time passes when the rig runs or its world
 * steps, so asserts placed before that see the immediate effect of a call.
 */
using System.Numerics;
using Velmora.Platform.Routines;

namespace Velmora.Tests.Ui;

public class LevelGaugeUITests
{
    /// <summary>
    /// With n colours the separators sit at 800 * k / n for k from 1 to n - 1, so four give 200,
    /// 400 and 600. Zero and one both leave the bar uncut.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(1, new float[0])]
    [InlineData(2, new float[] { 400 })]
    [InlineData(4, new float[] { 200, 400, 600 })]
    public void SetupCutsTheBarIntoOneSegmentPerFloor(int colorCount, float[] expected)
    {
        using var rig = new UiRig();
        var (gauge, _, _, root, _) = rig.Gauge(width: 800);

        gauge.Setup(5, 3);
        // Copied before the second `Setup`, so the old separators can still be examined once the
        // gauge has replaced them.
        var first = gauge.Separators.ToArray();
        gauge.Setup(5, colorCount);
        rig.World.Step();

        Assert.All(first, s => Assert.True(s.IsDestroyed));
        Assert.Equal(expected, gauge.Separators.Select(s => Platform.UI.UiRect.Of(s).AnchoredPosition.X));
        Assert.All(gauge.Separators, s => Assert.Same(root.Transform, s.Transform.Parent));
    }

    [Fact]
    public void SetupHidesEmptiesAndNumbersTheGauge()
    {
        using var rig = new UiRig();
        var (gauge, bar, group, _, number) = rig.Gauge();
        gauge.Show();
        gauge.SetLevelProgress(0.5f);
        // Leaves the fade and the bar move both unfinished. `Setup` has to stop them, or the next
        // half second would carry them on to 1 and 0.5.
        rig.Run(0.1f);

        gauge.Setup(12, 3);
        rig.Run(0.5f);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, bar.Value);
        Assert.Equal("digit2", number.Transform.Find("Ones")!.SceneObject.GetComponent<Platform.UI.Image>()!.Sprite!.Name);
    }

    [Fact]
    public void AProgressValueAnimatesTheBarOverAQuarterSecond()
    {
        using var rig = new UiRig();
        var (gauge, bar, _, _, _) = rig.Gauge();
        gauge.Setup(1, 4);

        gauge.SetLevelProgress(0.5f);
        rig.Run(0.1f);
        Assert.InRange(bar.Value, 0.1f, 0.49f);
        rig.Run(0.15f);
        Assert.Equal(0.5f, bar.Value);
        Assert.False(gauge.IsBarMoving);
    }

    [Fact]
    public void ASecondValueFinishesTheFirstMoveAtOnceThenAnimatesFromThere()
    {
        using var rig = new UiRig();
        var (gauge, bar, _, _, _) = rig.Gauge();
        gauge.Setup(1, 4);
        gauge.SetLevelProgress(0.25f);
        rig.Run(0.05f);
        Assert.True(bar.Value < 0.25f);

        gauge.SetLevelProgress(0.5f);
        // Read without a step in between: the second call itself puts the bar on the first target.
        // The new move then takes its own full quarter second, 0.2 + 0.05.
        Assert.Equal(0.25f, bar.Value);
        rig.Run(0.2f);
        Assert.InRange(bar.Value, 0.26f, 0.4999f);
        rig.Run(0.05f);
        Assert.Equal(0.5f, bar.Value);
    }

    [Fact]
    public void ShowFadesInOverHalfASecond()
    {
        using var rig = new UiRig();
        var (gauge, _, group, _, _) = rig.Gauge();
        gauge.Setup(1, 2);
        gauge.SceneObject.SetActive(false);

        gauge.Show();
        Assert.True(gauge.SceneObject.ActiveSelf);
        rig.Run(0.25f);
        // Halfway through, the alpha may be linear or ahead of linear, but not complete.
        Assert.InRange(group.Alpha, 0.5f, 0.95f);
        rig.Run(0.25f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void HideWaitsForTheLastBarMoveThenFadesAndHides()
    {
        using var rig = new UiRig();
        var (gauge, bar, group, _, _) = rig.Gauge();
        gauge.Setup(1, 2);
        gauge.Show();
        rig.Run(0.5f);

        gauge.SetLevelProgress(1f);
        var hide = rig.World.StartRoutine(gauge.Hide(0.25f));
        // The bar needs 0.25 seconds, so 0.05 remain here. The next 0.1 seconds finish it and
        // begin the fade, and the final 0.25 cover the rest.
        rig.Run(0.2f);
        Assert.Equal(1f, group.Alpha); // the bar still moves: no fade yet
        Assert.True(bar.Value < 1f);

        rig.Run(0.1f);
        Assert.Equal(1f, bar.Value);
        Assert.True(group.Alpha < 1f);
        Assert.True(hide.IsRunning);
        rig.Run(0.25f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(gauge.SceneObject.ActiveSelf);
        Assert.False(hide.IsRunning);
    }
}
