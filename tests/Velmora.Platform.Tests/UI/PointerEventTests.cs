/*
 * Feeds scripted pointer input through a world's PointerEventSystem and checks who receives which
 * events. Field sets up the scene: a canvas button that counts clicks, a fake ray caster for the
 * play field behind it, and a Recorder as fallback target for presses that no widget takes. A test
 * queues presses, moves and releases by frame number, calls Run to step the world up to a frame,
 * then compares the click count and the recorder's log. Settings such as the threshold or layer
 * mask must be changed before the frames they should affect.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>Writes every pointer event it gets, with the hit objects of the press and of the current position.</summary>
    private sealed class Recorder : Behaviour, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
    {
        public List<string> Log { get; } = new();

        public void OnPointerDown(PointerEvent e) => Add("down", e);

        public void OnPointerUp(PointerEvent e) => Add("up", e);

        public void OnPointerClick(PointerEvent e) => Add("click", e);

        public void OnBeginDrag(PointerEvent e) => Add("begin", e);

        public void OnDrag(PointerEvent e) => Add("drag", e);

        public void OnEndDrag(PointerEvent e) => Add("end", e);

        /// <summary>
        /// A line reads like "down 100,300 press:floor now:table", with "-" for a hit without a
        /// target. Several tests split it at spaces, so the event name must stay first and the
        /// position second.
        /// </summary>
        private void Add(string what, PointerEvent e) =>
            Log.Add($"{what} {e.Position.X},{e.Position.Y} press:{e.PressHit.Target?.Name ?? "-"} now:{e.CurrentHit.Target?.Name ?? "-"}");
    }

    /// <summary>Stands in for the camera ray cast: the table everywhere, a floor on the left half of the window.</summary>
    private sealed class FieldRaycaster(SceneObject table, SceneObject floor) : IPointerRaycaster
    {
        public int Casts { get; private set; }

        public SceneObject Floor => floor;

        public bool Raycast(Vector2 screenPoint, out PointerHit hit)
        {
            Casts++;
            // 540 is half of the default 1080 px width. The comparison is strict, so x 540 itself,
            // where the button's centre lies, counts as table.
            var target = screenPoint.X < 540 ? floor : table;
            hit = new PointerHit(target, new Vector3(screenPoint.X / 100, 0, screenPoint.Y / 100), Vector3.UnitY, 10, screenPoint, null);
            return true;
        }
    }

    private sealed class Field
    {
        public Field()
        {
            Ui = new UiWorld();
            Events = PointerEventSystem.Of(Ui.World);
            Raycaster = new FieldRaycaster(Ui.World.CreateObject("table"), Ui.World.CreateObject("floor"));
            Events.WorldRaycaster = Raycaster;
            Controller = Ui.World.CreateObject("controller").AddComponent<Recorder>();
            // Floor and table carry no pointer handlers of their own, so presses on them are
            // logged by the controller.
            Events.FallbackTarget = Controller.SceneObject;
            // A 200 × 100 button at the top centre: x 440..640, y 1720..1820.
            Button = Ui.AddGraphic<Image>("button", new Vector2(0.5f, 1), new Vector2(200, 100), new Vector2(0, -100)).SceneObject.AddComponent<Button>();
            Button.Clicked += () => Clicks++;
        }

        public UiWorld Ui { get; }

        public PointerEventSystem Events { get; }

        public FieldRaycaster Raycaster { get; }

        public Recorder Controller { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        public void Run(long frames) => Ui.StepUntil(frames);
    }

    /// <summary>
    /// The centre of the button: (440 + 640) / 2 and (1720 + 1820) / 2.
    /// </summary>
    private static readonly Vector2 OnButton = new(540, 1770);

    [Fact]
    public void PressOnAUiWidgetNeverReachesThePlayField()
    {
        var f = new Field();
        // A slide of 5 px is too short to become a drag, so the release still clicks.
        f.Ui.Script.Press(2, OnButton).Release(4, OnButton + new Vector2(5, 0));
        f.Run(6);

        Assert.Equal(1, f.Clicks);
        Assert.Empty(f.Controller.Log);
    }

    [Fact]
    public void PressOnThePlayFieldGoesToTheControllerWithTheRayCastOfThePress()
    {
        var f = new Field();
        f.Ui.Script.Press(2, new Vector2(100, 300)).Release(3, new Vector2(104, 300));
        f.Run(4);

        Assert.Equal(0, f.Clicks);
        Assert.Equal(new[] { "down 100,300 press:floor now:floor", "up 104,300 press:floor now:floor", "click 104,300 press:floor now:floor" }, f.Controller.Log);
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndRunsBeginDragUpEndInOrder()
    {
        var f = new Field();
        // The distance counts from the press point, not from the previous position: (506,300) to
        // (500,309) is about 10.8 px, yet no drag begins there because the press point is only 9
        // px away.
        f.Ui.Script.Press(2, new Vector2(500, 300))
            .Move(3, new Vector2(506, 300))   // 6 px: still a press
            .Move(4, new Vector2(500, 309))   // 9 px from the press point
            .Move(5, new Vector2(600, 300))   // past 10 px: begins and drags at once, now over the table
            .Move(7, new Vector2(650, 320))
            .Release(9, new Vector2(660, 320));
        f.Run(10);

        // The press hit stays on the floor after the pointer crosses x 540, while the current hit
        // follows it. The release moves a further 10 px without a drag event of its own, and a
        // finished drag gives no click.
        Assert.Equal(new[]
        {
            "down 500,300 press:floor now:floor",
            "begin 600,300 press:floor now:table",
            "drag 600,300 press:floor now:table",
            "drag 650,320 press:floor now:table",
            "up 660,320 press:floor now:table",
            "end 660,320 press:floor now:table",
        }, f.Controller.Log);
    }

    [Theory]
    [InlineData(540f, 1770f, true, true)]    // the button
    [InlineData(100f, 300f, true, true)]     // the floor, on a pressable layer
    [InlineData(800f, 300f, true, false)]    // the table, which is not
    [InlineData(540f, 1770f, false, false)]  // routing off: nothing is pressable
    public void HoverHintShowsOnlyOverWhatAPressWouldAct(float x, float y, bool enabled, bool expected)
    {
        var f = new Field();
        // Layer 10 matches bit 10 of the mask set next. The table keeps its default layer and so
        // fails the mask.
        f.Raycaster.Floor.Layer = 10;
        f.Events.PressableLayers = 1 << 10;
        f.Events.Enabled = enabled;
        // The pointer only moves, so the answer has to come from hovering, without a press.
        f.Ui.Script.Move(2, new Vector2(x, y));
        f.Run(3);
        Assert.Equal(expected, f.Events.IsPointerOverPressable(f.Ui.World));
    }

    [Fact]
    public void StillFramesOfADragSendNoDragEvents()
    {
        var f = new Field();
        // The one move covers 100 px and starts the drag. The pointer then rests until the release
        // on frame 8 at the same point, so a single drag event is expected.
        f.Ui.Script.Press(2, new Vector2(100, 100)).Move(3, new Vector2(200, 100)).Release(8, new Vector2(200, 100));
        f.Run(9);
        Assert.Equal(1, f.Controller.Log.Count(l => l.StartsWith("drag", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f, "begin")]
    [InlineData(10f, "begin")]
    [InlineData(50f, "click")]
    public void TheDragThresholdIsTheEventSystemsSetting(float threshold, string expected)
    {
        var f = new Field();
        f.Events.DragThreshold = threshold;
        // The pointer travels 30 px, which passes thresholds 0 and 10 but not 50. With 50 the
        // gesture therefore remains a press and ends in a click.
        f.Ui.Script.Press(2, new Vector2(100, 100)).Move(3, new Vector2(130, 100)).Release(4, new Vector2(130, 100));
        f.Run(5);
        Assert.Contains(f.Controller.Log, l => l.StartsWith(expected, StringComparison.Ordinal));
        // A gesture is either a drag or a click, so the other event must be missing from the log.
        Assert.DoesNotContain(f.Controller.Log, l => l.StartsWith(expected == "begin" ? "click" : "begin", StringComparison.Ordinal));
    }

    [Fact]
    public void ReleasingOffTheButtonDoesNotClickIt()
    {
        var f = new Field();
        // y 1500 is 220 px below the button's lower edge at 1720, over the table.
        f.Ui.Script.Press(2, OnButton).Move(3, new Vector2(540, 1500)).Release(4, new Vector2(540, 1500));
        f.Run(5);
        Assert.Equal(0, f.Clicks);
        Assert.Empty(f.Controller.Log); // the press belonged to the UI, wherever it ends
    }

    [Fact]
    public void ADragTakesTheClickAwayFromAButtonInsideADraggablePanel()
    {
        var f = new Field();
        // The canvas object is an ancestor of the button, so its recorder can take the drag that
        // begins on the button.
        var panel = f.Ui.Canvas.SceneObject.AddComponent<Recorder>();
        // The pointer is back at the press point on release. The click is lost because a drag of
        // 40 px took place, not because of where the pointer ended.
        f.Ui.Script.Press(2, OnButton).Move(3, OnButton + new Vector2(40, 0)).Release(4, OnButton);
        f.Run(5);

        Assert.Equal(0, f.Clicks);
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, panel.Log.Select(l => l.Split(' ')[0]));
    }

    [Theory]
    [InlineData("target off")]
    [InlineData("group passes rays")]
    [InlineData("inactive")]
    public void WidgetsThatDoNotBlockLetThePressThroughToThePlayField(string setup)
    {
        var f = new Field();
        var image = f.Button.SceneObject.GetComponent<Image>()!;
        // Three separate ways to take the button out of the hit test: its image, a group on its
        // object, and its active state.
        switch (setup)
        {
            case "target off": image.RaycastTarget = false; break;
            case "group passes rays": f.Button.SceneObject.AddComponent<AlphaGroup>().BlocksRaycasts = false; break;
            case "inactive": f.Button.SceneObject.SetActive(false); break;
        }

        f.Ui.Script.Click(2, OnButton);
        f.Run(4);
        Assert.Equal(0, f.Clicks);
        // With the button out of the way the ray cast decides, and x 540 falls on the table.
        Assert.StartsWith("down 540,1770 press:table", f.Controller.Log[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AButtonUnderANonInteractableGroupIsHitButDoesNotClick()
    {
        var f = new Field();
        // Unlike BlocksRaycasts = false, this leaves the button in the hit test: it swallows the
        // press without clicking, and the controller sees nothing.
        f.Button.SceneObject.AddComponent<AlphaGroup>().Interactable = false;
        f.Ui.Script.Click(2, OnButton);
        f.Run(4);
        Assert.Equal(0, f.Clicks);
        Assert.Empty(f.Controller.Log);
    }

    [Fact]
    public void TheTopmostCanvasTakesThePress()
    {
        var f = new Field();
        var top = f.Ui.World.CreateObject("top").AddComponent<Canvas>();
        // Lifts this canvas above the button's canvas, whose sorting order is left at its default.
        top.SortingOrder = 1;
        var cover = UiRect.Of(f.Ui.World.CreateObject("cover", top.Transform));
        cover.Stretch();
        var coverRecorder = cover.SceneObject.AddComponent<Recorder>();
        // The image gives the stretched rectangle a graphic that the pointer can hit.
        cover.SceneObject.AddComponent<Image>();

        f.Ui.Script.Click(2, OnButton);
        f.Run(4);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(new[] { "down", "up", "click" }, coverRecorder.Log.Select(l => l.Split(' ')[0]));
        Assert.Empty(f.Controller.Log);
    }

    /// <summary>
    /// Expected entries hold only the event and its position. The cancel sends the up, plus the end
    /// of a running drag, at the last position before it, 100,300 or 200,300, and not at the later
    /// 400,300.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "down 100,300", "up 100,300" })]
    [InlineData(true, new[] { "down 100,300", "begin 200,300", "drag 200,300", "up 200,300", "end 200,300" })]
    public void ACancelledPressEndsWhereItWasClicksNothingAndItsReleaseIsIgnored(bool dragged, string[] expected)
    {
        var f = new Field();
        f.Ui.Script.Press(2, new Vector2(100, 300));
        if (dragged) f.Ui.Script.Move(3, new Vector2(200, 300));
        f.Ui.Script.Move(6, new Vector2(400, 300)).Release(7, new Vector2(400, 300));
        // Halts after the press and the optional drag but before the move on frame 6, so the
        // cancel falls in the middle of the gesture.
        f.Run(4);
        f.Events.CancelPress(f.Ui.World);
        Assert.Null(f.Events.CurrentPress);
        f.Run(9);

        // No click, nothing from the moves and the release after the cancel.
        Assert.Equal(expected, f.Controller.Log.Select(l => string.Join(' ', l.Split(' ')[..2])));
    }

    [Fact]
    public void IdleFramesDoNotRayCast()
    {
        var f = new Field();
        // Nothing is pressed and no hover query is made, so movement alone must not cost a ray
        // cast.
        f.Ui.Script.Move(2, new Vector2(100, 100));
        f.Run(20);
        Assert.Equal(0, f.Raycaster.Casts);
    }
}
