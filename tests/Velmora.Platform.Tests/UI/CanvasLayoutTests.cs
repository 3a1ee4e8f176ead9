/*
 * Checks where UI rects land in screen pixels, against a reference layout of 1080 × 1920 units. A
 * test builds a UiWorld, sets anchors, offsets or a scale mode, and steps the world, which lays
 * out the canvas and fills the draw list; ScreenRect and DrawList are read after that step.
 * Positions are in canvas units until the scale factor turns them into pixels, with y growing
 * upwards from the bottom-left corner. The last two tests look at the draw list itself: its order,
 * and its colours after group alpha.
 */
using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class CanvasLayoutTests
{
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // A 100 × 50 badge 10 units in from the top-right corner of a 1080 × 1920 layout.
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 970, 1860, 100, 50)]
    [InlineData(540, 960, 0f, 0.5f, 485, 930, 50, 25)]
    // Taller window matched by width: same scale, the corner moves up with the top edge.
    [InlineData(1080, 2400, 0f, 1f, 970, 2340, 100, 50)]
    // Matched by height: 1.25 px per unit, the canvas is 864 units wide.
    [InlineData(1080, 2400, 1f, 1.25f, 942.5f, 2325, 125, 62.5f)]
    // Half way between width (×1) and height (×4) in log space: ×2.
    [InlineData(1080, 7680, 0.5f, 2f, 860, 7560, 200, 100)]
    public void CornerWidgetFollowsTheWindowUnderEachMatch(int width, int height, float match, float scale, float x, float y, float w, float h)
    {
        var ui = new UiWorld(width, height);
        ui.Canvas.MatchFactor = match;
        // The same offset serves every window size. At 1.25 px per unit the left edge is (864 - 10
        // - 100) × 1.25 = 942.5 and the bottom edge (1920 - 10 - 50) × 1.25 = 2325.
        var badge = ui.AddGraphic<Image>("badge", new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -10));
        ui.World.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var item = Assert.Single(ui.Ui.DrawList.ToArray());
        Assert.Same(badge, item.Graphic);
        AssertRect(new Rect(x, y, w, h), item.ScreenRect);
    }

    [Fact]
    public void ResizingTheWindowRelaysOutStretchedAndAnchoredChildren()
    {
        var ui = new UiWorld(1080, 1920);
        var panel = UiRect.Of(ui.World.CreateObject("panel", ui.Canvas.Transform));
        panel.Stretch();
        panel.OffsetMin = new Vector2(20, 20);
        panel.OffsetMax = new Vector2(-20, -20);
        // Hangs from the panel's top centre. The panel's top is at 1900, so the title's bottom
        // edge is 1900 - 30 - 40 = 1830, and its left edge is 540 - 100 = 440.
        var title = ui.AddRect("title", new Vector2(0.5f, 1), new Vector2(200, 40), new Vector2(0, -30), panel.Transform);
        ui.World.Step();
        AssertRect(new Rect(20, 20, 1040, 1880), panel.ScreenRect);
        AssertRect(new Rect(440, 1830, 200, 40), title.ScreenRect);

        Screen.Of(ui.World).SetSize(2160, 4800); // ×2 by width; the canvas is 1080 × 2400 units now
        // The rects are laid out anew in this step. In units the title's bottom edge is 2400 - 20
        // - 30 - 40 = 2310, which gives 4620 px.
        ui.World.Step();
        AssertRect(new Rect(40, 40, 2080, 4720), panel.ScreenRect);
        AssertRect(new Rect(880, 4620, 400, 80), title.ScreenRect);
        Assert.Equal(new Vector2(0, -30), title.AnchoredPosition);
        Assert.Equal(new Vector2(1040, 2360), panel.Size);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]    // the reference shape: both ratios agree
    [InlineData(1280, 720, 0.375f)] // wide: by height, as height matching would
    [InlineData(360, 960, 0.3333f)] // narrow: by width, so the reference width stays on screen
    public void FitInsideScreenScalesByTheTighterSide(int width, int height, float expected)
    {
        var ui = new UiWorld(width, height);
        // The smaller ratio wins: 1280 × 720 gives 1.185 by width and 0.375 by height, so 0.375.
        ui.Canvas.ScaleMode = CanvasScaleMode.FitInsideScreen;
        ui.World.Step();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        Assert.True(ui.Canvas.Size.X >= 1080 - 0.5f && ui.Canvas.Size.Y >= 1920 - 0.5f);
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheReferenceResolution()
    {
        var ui = new UiWorld(800, 600);
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Here the factor is an input: 800 × 600 px at 2 px per unit makes a 400 × 300 canvas.
        ui.Canvas.ScaleFactor = 2;
        var box = ui.AddRect("box", Vector2.Zero, new Vector2(10, 10), new Vector2(5, 5));
        ui.World.Step();
        Assert.Equal(new Vector2(400, 300), ui.Canvas.Size);
        AssertRect(new Rect(10, 10, 20, 20), box.ScreenRect);
    }

    [Fact]
    public void ScaleAndRotationTurnAboutThePivot()
    {
        var ui = new UiWorld();
        // Centre pivot at the canvas centre (540, 960).
        var rect = ui.AddRect("r", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        // The doubled size spreads evenly around the centre: left 540 - 200 = 340, bottom 960 -
        // 100 = 860.
        rect.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.World.Step();
        AssertRect(new Rect(340, 860, 400, 200), rect.ScreenRect);

        rect.Transform.LocalScale = Vector3.One;
        // After a quarter turn the 200 × 100 rect is 100 wide and 200 high, so a point 90 above
        // the centre is inside and one 90 to the right is outside.
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ui.World.Step();
        AssertRect(new Rect(490, 860, 100, 200), rect.ScreenRect);
        Assert.True(rect.ContainsScreenPoint(new Vector2(540, 1050)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(630, 960)));
    }

    [Fact]
    public void MovingTheTransformIsReadBackAsAnAnchoredMove()
    {
        var ui = new UiWorld();
        var rect = ui.AddRect("r", new Vector2(0, 0), new Vector2(10, 10), new Vector2(100, 200));
        // The new position is read back without a step in between: 100 - 30 = 70 and 200 + 5 =
        // 205.
        rect.Transform.LocalPosition += new Vector3(-30, 5, 0);
        Assert.Equal(new Vector2(70, 205), rect.AnchoredPosition);

        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1); // the position stays measured from the new anchor
        ui.World.Step();
        Assert.Equal(new Vector2(70, 205), rect.AnchoredPosition);
        // The pivot stays at the rect's lower left, so the left edge is 70 beyond the canvas's
        // right edge.
        Assert.Equal(1080 + 70, rect.ScreenRect.X, 3);
    }

    [Fact]
    public void GroupAlphaMultipliesThroughNestedGroupsAndIgnoreParentRestarts()
    {
        var ui = new UiWorld();
        var outer = ui.AddRect("outer", new Vector2(0.5f, 0.5f), new Vector2(500, 500));
        var outerGroup = outer.SceneObject.AddComponent<AlphaGroup>();
        outerGroup.Alpha = 0.5f;
        var back = outer.SceneObject.AddComponent<Image>();
        back.Color = new Color(1, 0, 0, 0.8f);
        var inner = ui.AddRect("inner", new Vector2(0.5f, 0.5f), new Vector2(100, 100), parent: outer.Transform);
        inner.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var label = ui.AddGraphic<TextLabel>("label", new Vector2(0.5f, 0.5f), new Vector2(50, 20), parent: inner.Transform);
        var outline = label.SceneObject.AddComponent<TextOutline>();
        outline.EffectColor = new Color(0, 0, 0, 1);
        var solo = ui.AddRect("solo", new Vector2(0.5f, 0.5f), new Vector2(100, 100), parent: outer.Transform);
        var soloGroup = solo.SceneObject.AddComponent<AlphaGroup>();
        soloGroup.IgnoreParentGroups = true;
        soloGroup.Alpha = 0.9f;
        var soloImage = solo.SceneObject.AddComponent<Image>();

        ui.World.Step();
        var items = ui.Ui.DrawList.ToArray();
        // A parent's graphic comes before those of its children; inner and the outline add no
        // items of their own.
        Assert.Equal(new Graphic[] { back, label, soloImage }, items.Select(i => i.Graphic));
        // Own alpha is multiplied by the groups above: 0.8 × 0.5 = 0.4 for back, 1 × 0.5 × 0.5 =
        // 0.25 for the label. The solo group leaves out the outer 0.5 and keeps 0.9.
        Assert.Equal(0.4f, items[0].Color.A, 5);
        Assert.Equal(1f, items[0].Color.R);
        Assert.Equal(0.25f, items[1].Color.A, 5);
        Assert.Equal(0.25f, items[1].OutlineColor.A, 5);
        Assert.Same(outline, items[1].Outline);
        Assert.Equal(0.9f, items[2].Color.A, 5);

        outerGroup.Alpha = 0;
        ui.World.Step();
        // A graphic faded to 0 keeps its place in the list, so the indexes still match.
        Assert.Equal(0f, ui.Ui.DrawList[1].Color.A);
        Assert.Equal(1f, label.Color.A); // the label's own colour is untouched
        Assert.Equal(0.9f, ui.Ui.DrawList[2].Color.A, 5);
    }

    [Fact]
    public void DrawListRunsCanvasesBySortingOrderAndSkipsInactiveOrDisabled()
    {
        var ui = new UiWorld();
        var a = ui.AddGraphic<Image>("a", Vector2.Zero, new Vector2(10, 10));
        var hidden = ui.AddGraphic<Image>("hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);
        var off = ui.AddGraphic<Image>("off", Vector2.Zero, new Vector2(10, 10));
        off.Enabled = false;
        var top = ui.World.CreateObject("top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        var b = UiRect.Of(ui.World.CreateObject("b", top.Transform)).SceneObject.AddComponent<TextureImage>();
        // Puts the first canvas above top's 5, so b is listed before a although its canvas was
        // created later.
        ui.Canvas.SortingOrder = 10;

        ui.World.Step();
        Assert.Equal(new Graphic[] { b, a }, ui.Ui.DrawList.ToArray().Select(i => i.Graphic));
    }
}
