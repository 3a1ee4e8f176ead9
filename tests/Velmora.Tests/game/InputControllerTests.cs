/*
 * Drives InputController with scripted pointer input on a play field and checks where the dropper
 * glides and what it does on arrival. A press or drag sets DropperGoal and may leave a floor in
 * WaitingFloor; each tick moves the dropper towards the goal, and once it is near and idle it
 * sucks, inserts, refuses or keeps waiting. Rig joins the fixture, the controller and a driver
 * component that ticks it, so nothing happens until frames are stepped. Tests call Place first,
 * then script input for coming frames, step, and read the state.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.UI;

namespace Velmora.Tests.Game;

public sealed class InputControllerTests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// The pair is origin colour, then current colour. A full floor holds its own origin colour, an
    /// empty one holds Color.Clear.
    /// </summary>
    private static (Color, Color) Full(Color c) => (c, c);

    private static (Color, Color) Empty(Color origin) => (origin, Color.Clear);

    /// <summary>Runs the controller from a frame tick, as the game manager does.</summary>
    private sealed class ControllerDriver : Behaviour
    {
        public InputController? Controller;

        /// <summary>
        /// ManualUpdate has no other caller here, so without this component the controller would
        /// stand still. The null check covers the time between adding the component and assigning
        /// Controller.
        /// </summary>
        protected override void OnUpdate() => Controller?.ManualUpdate(World.Time.DeltaTime);
    }

    /// <summary>The play field with the pointer control on, run from a frame tick.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(double step = 1.0 / 60.0)
        {
            F = new PlayFieldFixture(newDragInput: true, step: step);
            var manager = F.World.CreateObject("GameManager");
            Controller = manager.AddComponent<InputController>();
            Controller.Initialize(F.Dropper, F.Field.GameCamera);
            // Assigned after Initialize, so the first tick already finds the dropper and the
            // camera set.
            manager.AddComponent<ControllerDriver>().Controller = Controller;
        }

        public PlayFieldFixture F { get; }

        public InputController Controller { get; }

        public Vector3 DropperPosition => F.Dropper.Transform.Position;

        /// <summary>Where the camera sees the middle of the pipette's body, which a press grabs.</summary>
        public Vector2 PipetteScreenPoint => F.ScreenPointOf(F.Dropper.GetComponentInChildren<BoxCollider>()!.Bounds.Center);

        /// <summary>
        /// Counts from the start of the fixture and is not reset, so tests compare it with the
        /// total they expect.
        /// </summary>
        public int Failures => F.Haptics.Played.Count(h => h == HapticType.Failure);

        public PaintFloor[] Place(params (Color Origin, Color Current)[] floors)
        {
            var made = F.PlaceLevel(floors);
            // Park the dropper at the front of the table, where its body hides no floor from the camera.
            Press(F.TablePoint);
            Settle();
            return made;
        }

        /// <summary>Lets the dropper finish gliding to the goal and any action it is on.</summary>
        public void Settle()
        {
            // Both conditions are needed: the dropper is also idle while it glides towards a
            // floor, before the action begins. A floor that has to wait can still be pending when
            // this returns.
            F.StepUntil(() => !F.Dropper.IsBusy && Vector3.Distance(DropperPosition, Controller.DropperGoal) < 1e-3f);
        }

        /// <summary>A press and a release a frame later at the same point: no drag.</summary>
        public void Press(Vector2 at)
        {
            // Both frames are stepped here, so the goal is already set on return and a Settle
            // straight after does not end at the old goal.
            F.Script.Press(F.NextFrame, at).Release(F.NextFrame + 1, at);
            F.Step(2);
        }

        public void Press(PaintFloor floor) => Press(F.ScreenPointOf(floor));

        /// <summary>Press, move along <paramref name="path"/> one point a frame, hold still, release at the last point.</summary>
        public void Drag(Vector2 from, int holdFrames, params Vector2[] path)
        {
            long frame = F.NextFrame;
            F.Script.Press(frame, from);
            foreach (var p in path) F.Script.Move(++frame, p);
            // The press takes one frame, the path one per point, then come the still frames and
            // the release. Ten points and 30 still frames make 42 frames, the number stepped
            // below.
            F.Script.Release(frame + holdFrames + 1, path[^1]);
            F.Step(path.Length + holdFrames + 2);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Leaves out the start and ends exactly on the target: four steps from 0 to 8 give 2, 4, 6, 8.
    /// The start is already covered by the press.
    /// </summary>
    private static Vector2[] Line(Vector2 from, Vector2 to, int steps) =>
        Enumerable.Range(1, steps).Select(i => Vector2.Lerp(from, to, (float)i / steps)).ToArray();

    /// <summary>
    /// The two shares describe one speed: two frames of 1/60 s leave 0.766 × 0.766 = 0.587 of the
    /// way, so one frame of 1/30 s must cover 0.413.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 0.234)]
    [InlineData(1.0 / 30.0, 0.413)]
    public void A_floor_press_glides_the_dropper_by_the_same_share_per_second_at_any_frame_rate(double step, double share)
    {
        using var r = new Rig(step);
        var floors = r.Place(Full(Red));
        var before = r.DropperPosition;

        r.F.Script.Press(r.F.NextFrame, r.F.ScreenPointOf(floors[0]));
        // A single step takes in the press and makes the first glide, so the movement measured
        // below is one frame's share.
        r.F.Step();

        var goal = r.Controller.DropperGoal;
        var bounds = floors[0].GetComponent<Collider>()!.Bounds;
        Assert.Equal(0f, goal.Y, 5);
        Assert.True(Vector2.Distance(new Vector2(goal.X, goal.Z), new Vector2(bounds.Center.X, bounds.Center.Z)) < 0.01f, "the goal is the pressed point on the ground");
        Assert.Same(floors[0], r.Controller.WaitingFloor);
        var moved = r.DropperPosition - before;
        Assert.Equal(share, moved.Length() / (goal - before).Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(goal - before)) > 0.9999f, "straight at the goal");
    }

    [Fact]
    public void The_dropper_acts_on_the_first_tick_it_starts_within_a_tenth_of_the_goal()
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red));
        r.Press(floors[0]);

        int ticks = 0;
        while (!r.F.Dropper.IsBusy)
        {
            // Measured before the step because the controller judges arrival by where the tick
            // starts. At 0.12 away a tick glides to about 0.092 without acting, and the next one
            // acts.
            float distance = Vector3.Distance(r.Controller.DropperGoal, r.DropperPosition);
            r.F.Step();
            Assert.Equal(distance < 0.1f, r.F.Dropper.IsBusy);
            Assert.True(++ticks < 120, "the dropper never arrived");
        }

        Assert.Same(floors[0], r.F.Dropper.CurrentPaintFloor);
        Assert.Null(r.Controller.WaitingFloor);
        Assert.Equal(1, r.F.Dropper.MoveCount);
    }

    public enum Outcome { Suck, Insert, Refused, Waits }

    [Theory]
    [InlineData(false, 1f, Outcome.Suck)]
    [InlineData(false, 0f, Outcome.Refused)]
    [InlineData(false, 0.5f, Outcome.Waits)]
    [InlineData(true, 0f, Outcome.Insert)]
    [InlineData(true, 1f, Outcome.Refused)]
    [InlineData(true, 0.5f, Outcome.Waits)]
    public void On_arrival_the_dropper_acts_by_what_it_and_the_floor_hold(bool pipetteFull, float fill, Outcome expected)
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red), fill > 0f ? Full(Blue) : Empty(Blue));
        var target = floors[1];
        // Takes out the part above the wanted fill, so the 0.5 rows leave a half-full floor, which
        // allows neither a suck nor an insert.
        if (fill is > 0f and < 1f) target.SuckInk(1f - fill);
        // The pipette is filled from the other floor, so the target keeps the fill set above.
        if (pipetteFull)
        {
            r.Press(floors[0]);
            r.Settle();
            Assert.True(r.F.Dropper.IsFull);
        }

        // Filling the pipette has already cost a move in some rows, so the check below looks at
        // the increase.
        int moves = r.F.Dropper.MoveCount;

        r.Press(target);
        // 0.05 is well inside the 0.1 arrival range, and the two extra frames give the controller
        // a tick that starts there.
        r.F.StepUntil(() => Vector3.Distance(r.DropperPosition, r.Controller.DropperGoal) < 0.05f);
        r.F.Step(2);

        Assert.Equal(expected == Outcome.Refused ? 1 : 0, r.Failures);
        Assert.Equal(expected == Outcome.Refused, r.F.Field.SceneObject.Transform.Children.Any(c => c.Name == "DropFailIndicator"));
        Assert.Equal(moves + (expected is Outcome.Suck or Outcome.Insert ? 1 : 0), r.F.Dropper.MoveCount);
        // Only a half-full floor stays pending; acting on a floor or refusing it clears it.
        Assert.Equal(expected == Outcome.Waits ? target : null, r.Controller.WaitingFloor);
        r.Settle();
        float after = expected switch { Outcome.Suck => 0f, Outcome.Insert => 1f, _ => fill };
        Assert.Equal(after, target.PaintAmountPercentage, 5);
        // A refused floor is no longer pending: staying there does not refuse again.
        r.F.Step(30);
        Assert.Equal(expected == Outcome.Refused ? 1 : 0, r.Failures);
    }

    [Fact]
    public void A_floor_pressed_while_the_dropper_is_busy_is_acted_on_once_it_is_idle()
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red), Empty(Blue));
        r.Press(floors[0]);
        r.F.StepUntil(() => r.F.Dropper.IsBusy);
        var busyAt = r.DropperPosition;

        r.Press(floors[1]);

        Assert.Same(floors[1], r.Controller.WaitingFloor);
        while (r.F.Dropper.IsBusy)
        {
            // The goal already lies on the other floor, yet the dropper must not leave in the
            // middle of an action.
            Assert.Equal(busyAt, r.DropperPosition);
            r.F.Step();
        }

        r.F.StepUntil(() => floors[1].IsFull && !r.F.Dropper.IsBusy);
        // The floor's origin is blue, so red shows that the ink came from the first floor.
        Assert.Equal(Red, floors[1].CurrentPaintColor);
        Assert.True(floors[0].IsEmpty);
        Assert.Equal(2, r.F.Dropper.MoveCount);
        Assert.Equal(0, r.Failures);
    }

    [Fact]
    public void While_input_is_off_no_press_or_pending_floor_starts_anything_even_after_it_is_back_on()
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red), Empty(Red));
        r.Press(floors[0]);
        r.F.StepUntil(() => r.F.Dropper.IsBusy);
        r.Press(floors[1]);
        Assert.Same(floors[1], r.Controller.WaitingFloor);

        // As the level's completion does: the pending floor must not be acted on by a dropper that is flying off.
        r.F.Dropper.DisableInput();
        r.F.StepUntil(() => !r.F.Dropper.IsBusy);
        r.F.Step(60);
        // This press falls while input is off. It must be dropped and not stored, which the 60
        // frames after EnableInput confirm.
        r.Press(floors[1]);
        r.F.Step(60);

        Assert.Null(r.Controller.WaitingFloor);
        Assert.Equal(1, r.F.Dropper.MoveCount);
        Assert.True(floors[1].IsEmpty);

        r.F.Dropper.EnableInput();
        r.F.Step(60);
        Assert.Equal(1, r.F.Dropper.MoveCount);
        // A fresh press works again, so the earlier silence came from the disabled input and not
        // from the floor.
        r.Press(floors[1]);
        r.Settle();
        Assert.True(floors[1].IsFull);
        Assert.Equal(2, r.F.Dropper.MoveCount);
    }

    [Fact]
    public void Dragging_the_dropper_keeps_the_grabbed_point_under_the_pointer_and_releasing_it_over_a_floor_acts_there()
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red));
        var from = r.PipetteScreenPoint;
        var grab = PointerEventSystem.Of(r.F.World).Raycast(r.F.World, from);
        Assert.True(grab.Target?.Transform.IsChildOf(r.F.Dropper.Transform), "the press grabs the pipette");
        // The pointer holds the body at this distance from the dropper's own position. Adding it
        // to the floor's centre gives the pointer target that brings the dropper itself over the
        // floor.
        var offset = grab.WorldPosition - r.DropperPosition;
        var to = r.F.ScreenPointOf(floors[0].GetComponent<Collider>()!.Bounds.Center + offset);
        // The press is on the next frame, the 20 moves follow, and the pointer then rests until
        // the release 50 frames after the press.
        long releaseFrame = r.F.NextFrame + 20 + 30;

        r.F.Script.Press(r.F.NextFrame, from);
        var path = Line(from, to, 20);
        for (int i = 0; i < path.Length; i++) r.F.Script.Move(r.F.NextFrame + 1 + i, path[i]);
        r.F.Script.Release(releaseFrame, to);
        // Stops one frame short of the release, so the state while still holding can be checked.
        r.F.StepUntil(() => r.F.World.Time.FrameCount == releaseFrame - 1);

        // Held still before the release: the dropper has caught up and nothing is pending yet.
        Assert.Null(r.Controller.WaitingFloor);
        Assert.False(r.F.Dropper.IsBusy);
        // The grabbed point, projected back to the screen, must lie within a pixel of the pointer.
        Assert.True(Vector2.Distance(to, r.F.ScreenPointOf(r.DropperPosition + offset)) < 1f);
        Assert.Equal(0f, r.DropperPosition.Y, 4);

        r.F.Step();
        Assert.True(r.F.Dropper.IsBusy, "the dropper already stands at the goal, so it acts at once");
        Assert.Same(floors[0], r.F.Dropper.CurrentPaintFloor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_the_dropper_without_a_drag_acts_on_the_floor_under_it_unless_that_floor_took_the_press(bool floorTookThePress)
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red));
        var centre = floors[0].GetComponent<Collider>()!.Bounds.Center;
        if (floorTookThePress)
        {
            r.Press(floors[0]);
        }
        else
        {
            // Dropped there by hand: a released drag forgets the floor its press began on.
            var grab = PointerEventSystem.Of(r.F.World).Raycast(r.F.World, r.PipetteScreenPoint);
            var to = r.F.ScreenPointOf(centre + (grab.WorldPosition - r.DropperPosition));
            // Releasing the drag over the floor makes the dropper suck it, so both cases reach the
            // second press with a full pipette above an empty floor.
            r.Drag(r.PipetteScreenPoint, 30, Line(r.PipetteScreenPoint, to, 10));
        }

        r.Settle();
        Assert.True(r.F.Dropper.IsFull);
        Assert.True(floors[0].IsEmpty);

        r.Press(r.PipetteScreenPoint);
        r.F.Step(5);
        r.Settle();

        // After the drag, the press on the pipette puts the ink back as a second move. After a
        // floor press the same floor is not acted on again, so the count stays at 1.
        Assert.Equal(floorTookThePress ? 1 : 2, r.F.Dropper.MoveCount);
        Assert.Equal(!floorTookThePress, floors[0].IsFull);
        Assert.Equal(0, r.Failures);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_from_a_floor_makes_the_floor_it_ends_on_pending_but_not_its_own_press_floor_again(bool endsOnOwnFloor)
    {
        using var r = new Rig();
        var floors = r.Place(Full(Red), Empty(Blue));
        var own = r.F.ScreenPointOf(floors[0]);
        var end = endsOnOwnFloor ? own : r.F.ScreenPointOf(floors[1]);
        long frame = r.F.NextFrame;
        r.F.Script.Press(frame, own);
        // The button stays down: the action starts on arrival and does not wait for the release.
        r.F.StepUntil(() => r.F.Dropper.IsBusy);
        Assert.Null(r.Controller.WaitingFloor);

        // Still held: wander off over the table and come back to end the drag.
        var path = Line(own, r.F.TablePoint, 8).Concat(Line(r.F.TablePoint, end, 8)).ToArray();
        // The first move falls on the very next frame, so 16 points and the release take 17
        // frames.
        for (int i = 0; i < path.Length; i++) r.F.Script.Move(r.F.NextFrame + i, path[i]);
        r.F.Script.Release(r.F.NextFrame + path.Length, end);
        r.F.Step(path.Length + 1);

        // Read on the release frame, before the floor can be acted on. Ending on the floor that
        // took the press leaves nothing pending, or the ink just sucked would go straight back.
        Assert.Equal(endsOnOwnFloor ? null : floors[1], r.Controller.WaitingFloor);
        r.Settle();
        r.F.Step(30);

        Assert.Equal(endsOnOwnFloor ? 1 : 2, r.F.Dropper.MoveCount);
        Assert.True(floors[0].IsEmpty);
        Assert.Equal(!endsOnOwnFloor, floors[1].IsFull);
        Assert.Equal(endsOnOwnFloor, r.F.Dropper.IsFull);
    }

    [Fact]
    public void A_table_press_only_moves_the_goal_and_a_press_on_nothing_changes_nothing()
    {
        using var r = new Rig();
        r.Place(Full(Red));

        r.Press(r.F.TablePoint);
        var goal = r.Controller.DropperGoal;
        // The goal is the table point under the pointer, on the ground at height 0.
        Assert.True(Vector3.Distance(new Vector3(1.8f, 0f, -2.4f), goal) < 0.05f, $"goal {goal}");
        Assert.Null(r.Controller.WaitingFloor);

        r.Press(r.F.NowherePoint);
        // A press that hits nothing keeps the old goal, so the dropper still finishes its glide to
        // the table point.
        Assert.Equal(goal, r.Controller.DropperGoal);
        r.Settle();
        Assert.Equal(0, r.F.Dropper.MoveCount);
    }

    [Fact]
    public void A_camera_ray_parallel_to_the_ground_is_an_error_line_not_a_crash()
    {
        using var r = new Rig();
        r.Place(Full(Red));
        r.Press(r.F.TablePoint);
        var camera = r.F.Field.GameCamera;
        // Without rotation the camera looks level, so the ray through its centre has no vertical
        // part and does not meet the ground plane.
        camera.Transform.Rotation = Quaternion.Identity;

        var goal = r.Controller.DropperGoal;

        // The centre looks straight ahead only without the framing's lens shift.
        camera.GetComponent<CameraFramer>()!.Enabled = false;
        camera.LensShift = Vector2.Zero;

        r.Press(new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f));

        // With no ground point to aim for, the old goal stays and the controller logs an error
        // saying that the ray's y is 0.
        Assert.Equal(goal, r.Controller.DropperGoal);
        Assert.Contains("ありえないことが起きた。レイのyが0だ", r.F.Device.Log.Messages(LogLevel.Error));
    }
}
