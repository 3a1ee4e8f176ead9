/*
 * Compares Easing.Evaluate with known values, then samples whole curves for properties that single
 * points would miss: the end points, the overshoot of the Back curves and the range of the bounce.
 * A last check fixes the default ease, on which tweens without SetEase depend.
 */
using Velmora.Platform.Tweens;

namespace Velmora.Platform.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// InOutQuad at 0.75 is 1 - (2 × 0.25)² / 2 = 0.875, and OutBounce at 0.2 is 7.5625 × 0.04 =
    /// 0.3025.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453123f)]
    public void KnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Enumerating the enum puts a newly added ease under this check too.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(Math.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease} at 0");
            Assert.True(Math.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease} at 1");
        }
    }

    [Fact]
    public void OutBackOvershootsByAboutTenPercentAndInBackDipsBelowZero()
    {
        // The 1001 samples come close enough to the extremes for a tolerance of 0.001.
        float peak = 0, low = 0;
        for (int i = 0; i <= 1000; i++)
        {
            peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));
            low = Math.Min(low, Easing.Evaluate(Ease.InBack, i / 1000f));
        }

        Assert.InRange(peak, 1.099f, 1.101f);
        Assert.InRange(low, -0.101f, -0.099f);
    }

    [Fact]
    public void OutBounceTouchesOneAtEachBounceAndStaysWithinRange()
    {
        // The first bounce is 7.5625 × t², which reaches 1 at t = 1 / 2.75 because 2.75² is
        // 7.5625.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 5);
        for (int i = 0; i <= 1000; i++) Assert.InRange(Easing.Evaluate(Ease.OutBounce, i / 1000f), 0f, 1.00001f);
    }

    [Fact]
    public void DefaultEaseIsOutQuad() => Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
}
