/*
 * Runs whole levels with an automatic player that plans moves and presses the screen, and checks
 * that it either completes the level or stops with a readable reason. Playtest builds an isolated
 * device, a 60-frames-per-second world and a session from a short level code, and attaches the
 * player unless told not to. Run then steps the world until the session has a result or the player
 * has a failure. The tests that need the pipette in a certain place hold the player back, step the
 * world themselves and query the player's point search directly.
 */
using System.Numerics;
using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.UI;
using Velmora.Tests.cloud;

namespace Velmora.Tests.Game;

public sealed class AutoplayTests
{
    /// <summary>A playtest of one test level on an isolated device, with the control scheme chosen by the remote switch.</summary>
    private sealed class Playtest : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the test device exists by the
        /// time the body touches Common.user and the services.
        /// </summary>
        private readonly TestDevice device = new();

        public Playtest(string code, bool drag, Func<int, Vector3>? corner = null, bool autoplay = true, Func<int, float>? size = null)
        {
            // The test group must be chosen before the session starts, because the session takes
            // its control scheme from it; UsesPointerControl reflects the choice afterwards.
            var user = Common.user;
            user.SetTestGroupCount((int)TestGroup.Count);
            user.SetTestGroup((int)TestGroup.NewDragInput, drag ? "NewDragInput_on" : "NewDragInput_off");
            World = new World(new FixedStepClock(1.0 / 60.0));
            CoreServices.Initialize(World, new CloudWrapper(null, new FakeCloudClient()));
            Session = PlaytestSession.Start(World, TestLevels.Template(code, corner, size), "test");
            if (autoplay) Attach();
        }

        public World World { get; }

        public PlaytestSession Session { get; }

        /// <summary>
        /// Null until Attach has run. Run reads Player.Failure on each frame, so with autoplay:
        /// false call Attach before Run.
        /// </summary>
        public Autoplayer Player { get; private set; } = null!;

        public void Attach() => Player = Autoplayer.Attach(Session);

        public TestDevice Device => device;

        /// <summary>Steps until the level completes or autoplay gives up; returns the frames stepped.</summary>
        public int Run(int maxFrames = 6000)
        {
            // The default of 6000 frames is 100 seconds of game time at 1/60 s per frame.
            for (int i = 0; i < maxFrames; i++)
            {
                World.Step();
                if (Session.Result != null || Player.Failure != null) return i + 1;
            }

            // Throws instead of returning the limit, so a level that hangs cannot be mistaken for
            // one that ended.
            throw new TimeoutException($"neither completed nor failed after {maxFrames} frames");
        }

        public void Dispose() => device.Dispose();
    }

    /// <summary>
    /// Each item of a code is one floor: the colour it holds at the start, then '&gt;', then the
    /// colour it should end with, where '.' means no ink. "R&gt;. .&gt;R" therefore asks for red to
    /// be carried from the first floor to the second. The five levels are paired with both control
    /// schemes, which gives ten cases.
    /// </summary>
    public static TheoryData<string, bool> Solvable()
    {
        var levels = new[]
        {
            "R>. .>R",                       // one move each way
            "R>R B>. .>B",                   // a floor already right is left alone
            "R>B B>R .>.",                   // a swap needs the spare floor
            "R>G G>B B>R .>.",               // a three-way cycle
            "R>B B>R G>. .>G .>. Y>Y",       // two rows
        };
        var data = new TheoryData<string, bool>();
        foreach (var level in levels)
        {
            data.Add(level, false);
            data.Add(level, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Solvable))]
    public void Autoplay_completes_a_level_through_either_control_scheme(string code, bool drag)
    {
        using var p = new Playtest(code, drag);

        p.Run();

        Assert.Null(p.Player.Failure);
        Assert.Equal(drag, p.Session.UsesPointerControl);
        var result = p.Session.Result;
        Assert.NotNull(result);
        // The moves counted by the session, the moves the player says it did and the length of its
        // plan must agree, so a repeated or skipped move shows up.
        Assert.Equal(p.Player.Plan!.Count, result.Moves);
        Assert.Equal(p.Player.Plan.Count, p.Player.MovesDone);
        Assert.Equal(1f, p.Session.Level.LevelPercentageStream.CurrentValue);
        // Floors meant to end empty are left out, as they have no colour to be full of.
        foreach (var floor in p.Session.Level.PaintFloors.Where(f => !f.IsOriginEmpty))
            Assert.True(floor.IsFull && floor.IsCorrectColor, $"{floor.Name} is not right");
        // A move may take 1.3 to 3 seconds on average, so a plan of two moves must finish within
        // 2.6 to 6 seconds.
        Assert.InRange(result.Time, result.Moves * 1.3f, result.Moves * 3f);
        Assert.Matches(@"^level complete: test moves=\d+ time=\d+\.\d\d$", result.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_without_a_free_floor_cannot_be_solved(bool drag)
    {
        // Both floors are full and need each other's ink. After sucking one, the pipette is full
        // and the other floor is not empty, so no insert is possible; the player must see this
        // before it makes a move.
        using var p = new Playtest("R>B B>R", drag);

        p.Run();

        Assert.Null(p.Session.Result);
        Assert.Contains("cannot be solved", p.Player.Failure);
        Assert.Equal(0, p.Session.Dropper.MoveCount);
    }

    [Fact]
    public void A_floor_the_camera_cannot_see_stops_autoplay_with_the_reason()
    {
        // The second floor lies far off to the side, outside the view.
        using var p = new Playtest("R>. .>R", drag: false, corner: i => i == 0 ? TestLevels.Corner(0) : new Vector3(40f, 0f, 0f));

        p.Run();

        Assert.Null(p.Session.Result);
        Assert.Contains("no point on the screen shows that floor", p.Player.Failure);
        // The reason is also logged as an error that starts with the number of the move that
        // failed.
        Assert.Contains(p.Device.Log.Messages(Platform.Logging.LogLevel.Error), m => m.StartsWith("autoplay: move 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_point_is_moved_off_the_middle_when_the_pipette_hides_it()
    {
        using var p = new Playtest("R>. .>R", drag: true, autoplay: false);
        // The pointer control's goal starts at the origin: the pipette glides there, right in front of the second floor.
        p.World.StepFrames(90);
        var floor = p.Session.Level.PaintFloors[1];
        var camera = p.Session.Field.GameCamera;
        var events = PointerEventSystem.Of(p.World);
        var middle = camera.WorldToScreenPoint(floor.GetComponent<Collider>()!.Bounds.Center);
        // Confirms the set-up: the middle of the floor really hits the pipette. Without this the
        // search could succeed simply by returning the middle.
        Assert.True(events.Raycast(p.World, new Vector2(middle.X, middle.Y)).Target?.Transform.IsChildOf(p.Session.Dropper.Transform));

        Assert.True(Autoplayer.TryFindScreenPoint(floor, camera, out var point));

        // The point found must hit the floor first in two separate tests, the pointer events'
        // raycast and a physics ray limited to layers 9 and 10.
        Assert.Same(floor.SceneObject, events.Raycast(p.World, point).Target);
        Assert.True(Physics.Raycast(p.World, camera.ScreenPointToRay(point), out var hit, float.PositiveInfinity, (1 << 9) | (1 << 10)));
        Assert.Same(floor.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void A_floor_the_pipette_hides_entirely_is_uncovered_by_sending_the_pipette_away_first()
    {
        // A small floor on the ground straight behind the pipette's body once it has glided to the origin.
        using var p = new Playtest("R>. .>R", drag: true, corner: i => i == 0 ? TestLevels.Corner(0) : new Vector3(-0.1f, 0f, 2.25f),
            autoplay: false, size: i => i == 0 ? 1f : 0.2f);
        p.World.StepFrames(90);
        var hidden = p.Session.Level.PaintFloors[1];
        // If the floor could be seen here, the run below would pass without the pipette being sent
        // away.
        Assert.False(Autoplayer.TryFindScreenPoint(hidden, p.Session.Field.GameCamera, out _), "the set-up should hide the floor");

        // Attached only now, so that the player starts with the floor already hidden.
        p.Attach();
        p.Run();

        Assert.Null(p.Player.Failure);
        Assert.NotNull(p.Session.Result);
        // One suck and one insert; sending the pipette out of the way does not count as a move.
        Assert.Equal(2, p.Session.Result.Moves);
    }

    [Fact]
    public void Moves_go_through_the_pointer_events_so_a_press_nobody_receives_is_reported()
    {
        using var p = new Playtest("R>. .>R", drag: true);
        // With the event system off, the player's presses reach no receiver. The move then runs
        // into the player's own 5 second limit, 300 frames, long before Run reaches its 6000.
        PointerEventSystem.Of(p.World).Enabled = false;

        p.Run();

        Assert.Null(p.Session.Result);
        Assert.Contains("move 1 (suck Floor_1) did not start within 5 s", p.Player.Failure);
        Assert.Equal(0, p.Session.Dropper.MoveCount);
    }
}
