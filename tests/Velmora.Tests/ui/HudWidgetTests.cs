/*
 * Tests the number, objective picture, key row and coin widgets, built in code instead of from
 * templates. Most tests create child graphics with `UiRig`, hand them over through `Bind`, call a
 * setter and read the children straight away, since those setters need no world step. The
 * objective comes ready-made from `rig.Objective`, and its fades and its move advance as the rig
 * runs, so those tests alternate running time with asserts.
 */
using System.Numerics;
using Velmora.Platform.Routines;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Tests.Ui;

public class HudWidgetTests
{
    /// <summary>
    /// Two digits is the limit: 123 drops its hundreds and shows 2 and 3. Negative numbers show as
    /// 0, so -4 does not become 4. Ten is the smallest number that shows the tens.
    /// </summary>
    [Theory]
    [InlineData(7, "digit7", null)]
    [InlineData(10, "digit0", "digit1")]
    [InlineData(99, "digit9", "digit9")]
    [InlineData(123, "digit3", "digit2")]
    [InlineData(0, "digit0", null)]
    [InlineData(-4, "digit0", null)]
    public void NumbersShowOnesAndTensWithTheTensHiddenBelowTen(int number, string ones, string? tens)
    {
        using var rig = new UiRig();
        var widget = rig.Widget<NumberImageUI>("Number", new Vector2(100, 100));
        var onesImage = rig.Widget<Image>("Ones", new Vector2(50, 100), widget.Transform);
        var tensImage = rig.Widget<Image>("Tens", new Vector2(50, 100), widget.Transform);
        widget.Bind(onesImage, tensImage, UiRig.Sprites(10, "digit"));

        widget.SetNumber(number);

        Assert.Equal(ones, onesImage.Sprite?.Name);
        Assert.Equal(tens != null, tensImage.SceneObject.ActiveSelf);
        // A hidden tens image may keep any sprite, so its name is checked just when it is shown.
        if (tens != null) Assert.Equal(tens, tensImage.Sprite?.Name);
    }

    [Fact]
    public void AOneDigitNumberMovesItsDigitToTheMiddleAndBackWithoutDrifting()
    {
        using var rig = new UiRig();
        var widget = rig.Widget<NumberImageUI>("Number", new Vector2(100, 100));
        var ones = rig.Widget<Image>("Ones", new Vector2(50, 100), widget.Transform);
        ones.Rect.AnchoredPosition = new Vector2(20, 0);
        var tens = rig.Widget<Image>("Tens", new Vector2(50, 100), widget.Transform);
        // The shift counts from the authored X of 20, so a lone digit sits at 20 - 20 = 0 and a
        // pair puts it back at 20. Adding the shift to the current position without restoring it
        // would reach -20 by the third number.
        widget.Bind(ones, tens, UiRig.Sprites(10, "digit"), shiftWhenAlone: -20f);

        // `Select` is lazy: the numbers are set one after another while `Assert.Equal` walks the
        // sequence, and each position is read right after its number.
        var positions = new[] { 7, 12, 3, 45, 9 }.Select(n =>
        {
            widget.SetNumber(n);
            return ones.Rect.AnchoredPosition.X;
        });

        Assert.Equal(new[] { 0f, 20f, 0f, 20f, 0f }, positions);
    }

    [Fact]
    public void ObjectivePictureShowsTheTextureFadesInAndHidesAfterItsFadeOut()
    {
        using var rig = new UiRig();
        var (objective, picture, group) = rig.Objective(new Vector2(-300, 700));
        var texture = new RenderTexture(8, 8);
        // Starts from a faint tint so that `Show` has to reset it. Otherwise the picture would
        // stay at 0.2 even with its group fully faded in.
        picture.Color = new Color(1, 1, 1, 0.2f);
        objective.SceneObject.SetActive(false);

        objective.Show(texture, 0.5f);
        Assert.True(objective.SceneObject.ActiveSelf);
        Assert.Same(texture, picture.Texture);
        Assert.True(picture.Color == Color.White);
        // Read before any step: the fade has to start at zero at once, or the picture would flash
        // at its old alpha.
        Assert.Equal(0f, group.Alpha);
        rig.Run(0.5f);
        Assert.Equal(1f, group.Alpha);

        objective.Hide(0.25f);
        // At 0.2 of 0.25 seconds the object must still be active, since deactivating it early
        // would cut the fade short. The next 0.05 seconds complete both.
        rig.Run(0.2f);
        Assert.True(objective.SceneObject.ActiveSelf);
        rig.Run(0.05f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(objective.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowingTheObjectiveDuringItsFadeOutKeepsItShown()
    {
        using var rig = new UiRig();
        var (objective, _, group) = rig.Objective(Vector2.Zero);
        objective.Hide(0.25f);
        rig.Run(0.1f);

        objective.Show(new RenderTexture(8, 8), 0.5f);
        // Runs past the 0.15 seconds left of the broken-off fade-out as well as the 0.5 second
        // fade-in, so a hide that was not cancelled would switch the object off before the
        // asserts.
        rig.Run(0.6f);

        Assert.True(objective.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void AnimationStartsLargeElsewhereAndSettlesOnTheAuthoredPlace()
    {
        using var rig = new UiRig();
        var origin = new Vector2(-300, 700);
        var (objective, _, group) = rig.Objective(origin);
        objective.SceneObject.SetActive(false);

        objective.InitializeForAnimation(new RenderTexture(8, 8), new Vector2(0, -200));
        Assert.Equal(new Vector3(5), objective.Transform.LocalScale);
        Assert.Equal(new Vector2(0, -200), UiRect.Of(objective.SceneObject).AnchoredPosition);
        Assert.Equal(1f, group.Alpha);

        // `AnimateToOrigin` returns a routine that has to be started on the world. At 0.25 of 0.5
        // seconds the scale must lie strictly between 5 and 1, which rules out a jump at either
        // end.
        var routine = rig.World.StartRoutine(objective.AnimateToOrigin(0.5f));
        rig.Run(0.25f);
        Assert.True(routine.IsRunning);
        Assert.InRange(objective.Transform.LocalScale.X, 1.01f, 4.99f);
        rig.Run(0.25f);
        Assert.Equal(Vector3.One, objective.Transform.LocalScale);
        // The scale must land exactly on one, while the position is compared with a tolerance.
        Assert.True(MathEx.Approximately(origin, UiRect.Of(objective.SceneObject).AnchoredPosition));
        rig.World.Step(); // the routine sees the finished move in the next routine pass
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// With three keys, -1 lights none and 9 lights all three, so values outside the row are
    /// clamped and do not throw.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    public void KeysLightTheFirstValueKeysClampedToTheRow(int value, int lit)
    {
        using var rig = new UiRig();
        var row = rig.Widget<KeysUI>("Keys", new Vector2(300, 100));
        // `ToArray` matters: without it, every pass over `keys` would create new widgets, and the
        // asserts would look at keys the row was never given.
        var keys = Enumerable.Range(0, 3).Select(i =>
        {
            var key = rig.Widget<KeyUI>("Key" + i, new Vector2(100, 100), row.Transform);
            var on = rig.Widget<Image>("On", new Vector2(100, 100), key.Transform);
            var off = rig.Widget<Image>("Off", new Vector2(100, 100), key.Transform);
            key.Bind(on, off);
            return (key, on, off);
        }).ToArray();
        row.Bind(keys.Select(k => k.key));

        row.SetValue(value);

        // Both images are checked, as a key shows its state by swapping them. Value 2 means keys 0
        // and 1 show `On` and key 2 shows `Off`.
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i < lit, keys[i].on.SceneObject.ActiveSelf);
            Assert.Equal(i >= lit, keys[i].off.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void CoinsShowPlainDigits()
    {
        using var rig = new UiRig();
        var coin = rig.Widget<CoinUI>("Coin", new Vector2(200, 80));
        var label = rig.Widget<TextLabel>("Amount", new Vector2(200, 80), coin.Transform);
        coin.Bind(label);

        // Five digits are enough to reveal a thousands separator or a shortened form.
        coin.SetAmount(12500);

        Assert.Equal("12500", label.Text);
    }
}
