/*
 * Checks the praise texts that fly up after a finished floor: which text a progress value may
 * pick, how the pooled items take turns, and how one item rises and fades. FlyTextManager.Play
 * takes the item at CurrentIndex, places it near the given screen point and moves the index on, so
 * the tests find the item just played one slot behind that index.
 */
using System.Numerics;
using Velmora.Platform.UI;

namespace Velmora.Tests.Ui;

public class FlyTextTests
{
    /// <summary>
    /// Progress, then the first and last index of the band in Contents, both inclusive. The values
    /// next to a third and two thirds pin the edges: the edge itself belongs to the warmer band.
    /// </summary>
    public static TheoryData<float, int, int> Bands => new()
    {
        { 0f, 0, 3 },
        { 0.2f, 0, 3 },
        { 0.33333331f, 0, 3 },
        { 1f / 3f, 4, 5 },
        { 0.5f, 4, 5 },
        { 0.6666666f, 4, 5 },
        { 2f / 3f, 6, 9 },
        { 1f, 6, 9 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void ThePraiseGetsWarmerWithProgress(float progress, int first, int last)
    {
        using var rig = new UiRig();
        var manager = rig.FlyTexts(poolSize: 3);
        var expected = FlyTextManager.Contents.Skip(first).Take(last - first + 1).ToHashSet();
        var seen = new HashSet<string>();

        // Repeated plays give the pick room to show the whole band; the sets must be equal, so a
        // text from another band fails as well.
        for (int i = 0; i < 60; i++)
        {
            manager.Play(progress, new Vector2(500, 800));
            // Adding 2 modulo 3 steps back one slot without going negative: after the first play
            // the index is 1, and (1 + 2) % 3 is item 0.
            seen.Add(manager.Pools[(manager.CurrentIndex + 2) % 3]!.Text);
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The order counts as much as the wording, since the bands pick by index: 4 and 5 are the
    /// middle band.
    /// </summary>
    [Fact]
    public void TheTenTextsAreFixed()
    {
        Assert.Equal(
            new[] { "不错!", "好!", "做的好!", "厉害!", "哇!", "极好!", "不可思议!", "牛!", "完美!", "大师!" },
            FlyTextManager.Contents);
    }

    [Fact]
    public void ItemsAreUsedInTurnAndAReusedOneRestartsFromItsNewPlace()
    {
        using var rig = new UiRig();
        var manager = rig.FlyTexts(poolSize: 3);
        var items = manager.Pools.Select(p => p!).ToArray();
        Assert.All(items, i => Assert.False(i.SceneObject.ActiveSelf));

        manager.Play(0f, new Vector2(300, 400));
        rig.Run(0.5f);
        var midRise = items[0].Rect.AnchoredPosition;
        Assert.InRange(midRise.Y, 450f, 899f);
        manager.Play(0.5f, new Vector2(300, 400));
        manager.Play(0.9f, new Vector2(300, 400));
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveSelf));

        // The fourth play on a pool of three comes round to item 0, which is still rising from the
        // first.
        manager.Play(0.9f, new Vector2(100, 1200));
        var restart = items[0].Rect.AnchoredPosition;
        Assert.InRange(restart.X, 50f, 150f);
        Assert.Equal(1200f, restart.Y);
        Assert.Equal(1, manager.CurrentIndex);

        rig.Run(1f);
        Assert.True(items[0].SceneObject.ActiveSelf); // the old rise's end no longer hides it
        // Item 0 restarted at 0.5 s, so its own two seconds end here, at 2.5 s.
        rig.Run(1f);
        Assert.False(items[0].SceneObject.ActiveSelf);
        Assert.Equal(restart + new Vector2(0, 500), items[0].Rect.AnchoredPosition);
    }

    [Fact]
    public void AnItemRisesFiveHundredUnitsInTwoSecondsWhileItsLayersFadeAtTheirOwnPace()
    {
        using var rig = new UiRig();
        var manager = rig.FlyTexts(poolSize: 1);
        var item = manager.Pools[0]!;

        manager.Play(0f, new Vector2(540, 600));
        var start = item.Rect.AnchoredPosition;
        Assert.InRange(start.X, 490f, 590f);
        Assert.Equal(600f, start.Y);
        Assert.All(new[] { item.BaseLabel!.Text, item.MidLabel!.Text, item.TopLabel!.Text }, t => Assert.Equal(item.Text, t));
        Assert.Equal(1f, item.BaseOutline!.Alpha);

        rig.Run(1f);
        Assert.Equal(0f, item.BaseOutline.Alpha);
        Assert.Equal(0f, item.MidOutline!.Alpha);
        Assert.InRange(item.BaseLabel.Alpha, 0.01f, 0.5f);
        Assert.True(item.TopLabel.Alpha > item.BaseLabel.Alpha);
        // At 1.95 s the item is still up and the next 0.05 s completes the rise. The top label has
        // alpha left even then, so it is the end of the rise that hides the item, not the fade.
        rig.Run(0.95f);
        Assert.True(item.SceneObject.ActiveSelf);
        rig.Run(0.05f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(0f, item.MidLabel.Alpha);
        Assert.True(item.TopLabel.Alpha > 0f);
        Assert.Equal(start + new Vector2(0, 500), item.Rect.AnchoredPosition);
    }

    [Fact]
    public void PositionsAreScreenPixelsWhateverTheCanvasScale()
    {
        using var rig = new UiRig();
        rig.Canvas.ReferenceResolution = new Vector2(540, 960); // two pixels per canvas unit
        var manager = rig.FlyTexts(poolSize: 1);
        var item = manager.Pools[0]!;

        manager.Play(0f, new Vector2(300, 500));
        // The pivot is the local origin, so this is where the item stands in pixels. Canvas units
        // taken for pixels would put it at 1000 instead of 500.
        var pivot = Vector2.Transform(Vector2.Zero, item.Rect.LocalToScreen);

        Assert.InRange(pivot.X, 250f, 350f);
        Assert.Equal(500f, pivot.Y, 2);
    }
}
