/*
 * Checks how a pointer position becomes a physics hit through a camera, and how such hits share
 * the pointer with the UI. Table builds the common scene: its boxes have no handlers of their own,
 * so world events reach the Controller, set as fallback target, whose log the tests read. Two
 * tests play a scripted pointer through the event system, and the others call the raycaster
 * directly.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class CameraPhysicsRaycasterTests
{
    /// <summary>
    /// Layers are bit positions in the masks used below: 1 &lt;&lt; 9 is 512 and 1 &lt;&lt; 10 is
    /// 1024.
    /// </summary>
    private const int TableLayer = 9;
    private const int FloorLayer = 10;

    private sealed class Controller : Behaviour, IPointerDownTarget, IBeginDragTarget, IEndDragTarget
    {
        public List<PointerEvent> Downs { get; } = new();

        public List<string> Log { get; } = new();

        public void OnPointerDown(PointerEvent e)
        {
            // A dash stands for a hit without a target, so a press that met nothing still leaves a
            // line.
            Log.Add($"down {e.CurrentHit.Target?.Name ?? "-"}");
            Downs.Add(e);
        }

        /// <summary>
        /// Logs the press hit beside the current one, because the pointer may have left the pressed
        /// object by the time a drag begins.
        /// </summary>
        public void OnBeginDrag(PointerEvent e) => Log.Add($"begin press:{e.PressHit.Target?.Name} now:{e.CurrentHit.Target?.Name ?? "-"}");

        public void OnEndDrag(PointerEvent e) => Log.Add($"end now:{e.CurrentHit.Target?.Name ?? "-"}");
    }

    /// <summary>A camera 10 units above a table, looking straight down; a floor on the left; a button at the screen centre.</summary>
    private sealed class Table
    {
        public Table()
        {
            Ui = new UiWorld();
            Camera = Ui.World.CreateObject("camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 10, 0);
            Camera.Transform.EulerAngles = new Vector3(90, 0, 0);
            // The table's top face is at y = 0. The floor's is at y = 0.05, over x from -3 to -1
            // and z from -1 to 1, so from above the floor is met first.
            Box("table", TableLayer, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
            Box("floor", FloorLayer, new Vector3(-2, 0, 0), new Vector3(2, 0.1f, 2));
            Events = PointerEventSystem.Of(Ui.World);
            Raycaster = new CameraPhysicsRaycaster(Camera);
            Events.WorldRaycaster = Raycaster;
            Controller = Ui.World.CreateObject("controller").AddComponent<Controller>();
            Events.FallbackTarget = Controller.SceneObject;
            Button = Ui.AddGraphic<Image>("button", new Vector2(0.5f, 0.5f), new Vector2(100, 100)).SceneObject.AddComponent<Button>();
            Button.Clicked += () => Clicks++;
        }

        public UiWorld Ui { get; }

        public Camera Camera { get; }

        public PointerEventSystem Events { get; }

        public CameraPhysicsRaycaster Raycaster { get; }

        public Controller Controller { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        /// <summary>
        /// Drops the depth of the projected point and keeps its pixel position, the form that the
        /// script and the raycaster take.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        private void Box(string name, int layer, Vector3 position, Vector3 size)
        {
            var obj = Ui.World.CreateObject(name);
            obj.Layer = layer;
            obj.Transform.Position = position;
            obj.AddComponent<BoxCollider>().Size = size;
        }
    }

    [Fact]
    public void APressOnTheButtonStaysInTheUiAndAPressBesideItHitsTheFloorThroughTheCamera()
    {
        var t = new Table();
        var onFloor = t.ScreenOf(new Vector3(-2.5f, 0.05f, 0.5f)); // the floor's top face
        t.Ui.Script.Click(2, new Vector2(540, 960)).Click(4, onFloor);
        t.Ui.StepUntil(6);

        Assert.Equal(1, t.Clicks);
        // The press on the button left no line here, though the table lies behind it.
        Assert.Equal(new[] { "down floor" }, t.Controller.Log);
        var hit = t.Controller.Downs[0].PressHit;
        Assert.Equal(-2.5f, hit.WorldPosition.X, 3);
        Assert.Equal(0.05f, hit.WorldPosition.Y, 3);
        Assert.Equal(0.5f, hit.WorldPosition.Z, 3);
        Assert.Equal(Vector3.UnitY, hit.WorldNormal);
        // Distance runs from the origin of the camera's ray for this pixel, which need not be the
        // camera's position.
        Assert.Equal(Vector3.Distance(t.Camera.ScreenPointToRay(onFloor).Origin, hit.WorldPosition), hit.Distance, 3);
    }

    [Fact]
    public void ADragFromTheFloorEndsOverTheTable()
    {
        var t = new Table();
        // The end point (3, 0, 3) is outside the floor's footprint and still on the table.
        t.Ui.Script.Drag(2, 6, t.ScreenOf(new Vector3(-2, 0, 0)), t.ScreenOf(new Vector3(3, 0, 3)));
        t.Ui.StepUntil(8);
        Assert.Equal("down floor", t.Controller.Log[0]);
        Assert.StartsWith("begin press:floor", t.Controller.Log[1], StringComparison.Ordinal);
        Assert.Equal("end now:table", t.Controller.Log[^1]);
    }

    [Theory]
    [InlineData(1 << FloorLayer, -1, "floor")]
    [InlineData(1 << TableLayer, -1, "table")]        // the floor is not seen, the table below it is hit
    [InlineData(-1, ~(1 << FloorLayer), "table")]     // the camera does not render the floor layer
    [InlineData(1 << FloorLayer, 1 << TableLayer, "-")]
    public void TheCamerasCullingMaskAndTheEventMaskBothFilter(int eventMask, int cullingMask, string expected)
    {
        var t = new Table();
        // A box can be hit if its layer is in both masks; in the last case 1024 & 512 is 0, so
        // nothing is left to hit.
        t.Raycaster.EventMask = eventMask;
        t.Camera.CullingMask = cullingMask;
        bool found = t.Raycaster.Raycast(t.ScreenOf(new Vector3(-2, 0, 0)), out var hit);
        Assert.Equal(expected != "-", found);
        Assert.Equal(expected, hit.Target?.Name ?? "-");
    }

    [Fact]
    public void ADisabledCameraHitsNothing()
    {
        var t = new Table();
        t.Camera.Enabled = false;
        Assert.False(t.Raycaster.Raycast(new Vector2(100, 960), out var hit));
        Assert.False(hit.IsValid);
    }

    [Fact]
    public void AHitBeyondTheFarPlaneIsIgnored()
    {
        var t = new Table();
        // The table's top is 10 units down and the floor's 9.95, both past a far plane at 5.
        t.Camera.FarClipPlane = 5;
        Assert.False(t.Raycaster.Raycast(new Vector2(100, 960), out _));
    }
}
