/*
 * Checks how Gradient evaluates separate colour and alpha keys, in Blend and Fixed mode, and how
 * its key arrays behave. Keys are kept sorted by time, and times outside them take the nearest end
 * key. Callers get a copy of the keys, so an edit counts only once the array is assigned back.
 */
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tests.Maths;

public class GradientTests
{
    /// <summary>
    /// The colour keys are passed out of time order, so the results below hold only if Gradient
    /// sorts them.
    /// </summary>
    private static Gradient RedGreenBlue(GradientMode mode = GradientMode.Blend) => new(
        [new(Color.Blue, 1f), new(Color.Red, 0f), new(Color.Green, 0.5f)],
        [new(1f, 0f), new(0f, 1f)])
    { Mode = mode };

    /// <summary>
    /// Blend at 0.25 lies halfway from red to green, and alpha has fallen from 1 to 0.75. Fixed
    /// takes the first key at or after the time: 0.25 gives green, 0.6 blue, and alpha comes from
    /// the key at 1.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, -1f, 1, 0, 0, 1)]
    [InlineData(GradientMode.Blend, 0f, 1, 0, 0, 1)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0, 0.75f)]
    [InlineData(GradientMode.Blend, 0.5f, 0, 1, 0, 0.5f)]
    [InlineData(GradientMode.Blend, 0.75f, 0, 0.5f, 0.5f, 0.25f)]
    [InlineData(GradientMode.Blend, 1f, 0, 0, 1, 0)]
    [InlineData(GradientMode.Blend, 2f, 0, 0, 1, 0)]
    [InlineData(GradientMode.Fixed, 0.25f, 0, 1, 0, 0)]
    [InlineData(GradientMode.Fixed, 0.5f, 0, 1, 0, 0)]
    [InlineData(GradientMode.Fixed, 0.6f, 0, 0, 1, 0)]
    public void Evaluates_sorted_keys_with_clamped_time(GradientMode mode, float t, float r, float g, float b, float a)
    {
        var c = RedGreenBlue(mode).Evaluate(t);
        Assert.True(c == new Color(r, g, b, a), c.ToString());
    }

    [Fact]
    public void Key_arrays_are_copies_until_written_back()
    {
        var gradient = RedGreenBlue();
        var keys = gradient.ColorKeys;
        Assert.Equal([0f, 0.5f, 1f], keys.Select(k => k.Time));
        keys[1].Color = Color.Yellow;
        Assert.True(gradient.Evaluate(0.5f) == Color.Green.WithAlpha(0.5f), "an unwritten copy changes nothing");

        gradient.ColorKeys = keys;
        Assert.True(gradient.Evaluate(0.5f) == Color.Yellow.WithAlpha(0.5f));
        Assert.Equal(2, gradient.AlphaKeyCount);
        Assert.Equal(0.5f, gradient.Evaluate(0.5f).A);
    }

    [Fact]
    public void No_keys_means_opaque_white_and_one_key_is_constant()
    {
        Assert.True(new Gradient([], []).Evaluate(0.3f) == Color.White);
        var single = new Gradient([new(Color.Red, 0.7f)], [new(0.5f, 0.2f)]);
        // A lone key applies before and after its own time.
        Assert.True(single.Evaluate(0f) == Color.Red.WithAlpha(0.5f));
        Assert.True(single.Evaluate(1f) == Color.Red.WithAlpha(0.5f));
    }
}
