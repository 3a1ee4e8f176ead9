using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Logging;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Plays levels by itself through the real input path — a playtest level, or the game's levels one after another. It plans the moves with <see cref="LevelSolver"/>
/// from what the floors and the pipette hold, then becomes the world's input source and, for each move, presses
/// and releases the pointer at a screen point where the camera's ray really lands on that floor — so the tap
/// control and the pointer controller both see an ordinary press. It gives up with a reason when the level cannot
/// be solved or a move does not start or finish in time. Given a way to find it, it also presses the button of an
/// offer that waits for the player between levels (the new-frame offer), so a long run never stalls there.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    /// <summary>Seconds of game time a move may take to start after its press, and to finish after it started.</summary>
    public const float StartTimeout = 5f;
    public const float FinishTimeout = 10f;

    private const int TableAndFloors = (1 << 9) | (1 << 10);
    private const int Floors = 1 << 10;
    private const int MaxTriangles = 64;

    // Real seconds an offer button must have been waiting (it pops in first) and between two presses of it (a
    // rewarded ad it starts may fail, and the offer then waits again).
    private const double ButtonSettleTime = 1.0;
    private const double ButtonRepeatTime = 4.0;

    private readonly Func<IAutoplayTarget?> find;
    private readonly World world;
    private readonly Func<Graphic?>? findWaitingButton;
    private Graphic? waitingButton;
    private double waitingSince;
    private double buttonPressedAt = double.NegativeInfinity;
    private bool buttonHeld;
    private IAutoplayTarget? current;
    private Level? level;
    private IReadOnlyList<SolverMove>? plan;
    private int next;
    private Step step = Step.Plan;
    private double stepSince;
    private Vector2 pointer;
    private PaintFloor? target;
    private bool clearing;
    private bool clearedForMove;
    private Vector3 lastDropperPosition;

    private enum Step { Plan, Ready, Release, Starting, Working, Clearing, AllDone, Failed }

    private Autoplayer(Func<IAutoplayTarget?> find, World world, Func<Graphic?>? findWaitingButton)
    {
        this.find = find;
        this.world = world;
        this.findWaitingButton = findWaitingButton;
    }

    // Only read while a sample has found a target.
    private IAutoplayTarget Target => current ?? throw new InvalidOperationException("autoplay has no target this frame");

    private Dropper Dropper => Target.Field.Dropper;

    /// <summary>The planned moves, once planned.</summary>
    public IReadOnlyList<SolverMove>? Plan => plan;

    /// <summary>Moves the dropper has started so far.</summary>
    public int MovesDone => Math.Min(next + (step == Step.Working ? 1 : 0), plan?.Count ?? 0);

    /// <summary>Why autoplay gave up; null while it plays or once it is done.</summary>
    public string? Failure { get; private set; }

    /// <summary>Makes a new autoplayer the input source of the session's world.</summary>
    public static Autoplayer Attach(PlaytestSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return Attach(session.World, () => session);
    }

    /// <summary>
    /// Makes a new autoplayer the input source of <paramref name="world"/>, playing whatever <paramref name="find"/>
    /// answers (asked every frame, so the target may appear later, as the game scene does), level after level.
    /// Between levels it presses the button <paramref name="findWaitingButton"/> answers, if any.
    /// </summary>
    public static Autoplayer Attach(World world, Func<IAutoplayTarget?> find, Func<Graphic?>? findWaitingButton = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(find);
        var player = new Autoplayer(find, world, findWaitingButton);
        InputSystem.Of(world).Source = player;
        return player;
    }

    public void Sample(InputSample sample)
    {
        sample.MousePosition = pointer;
        current = find();
        if (buttonHeld)
        {
            buttonHeld = false;
            sample.ReportRelease(0);
            return;
        }

        if (current?.PlayableLevel is not { } playable)
        {
            PressWaitingButton(sample);
            return;
        }
        double now = current.World.Time.Time;
        if (playable != level && step != Step.Failed)
        {
            level = playable;
            plan = null;
            next = 0;
            Enter(Step.Plan, now);
        }

        switch (step)
        {
            case Step.Plan:
                MakePlan(now);
                break;
            case Step.Ready:
                // No new press while paused: it would land on the pause screen.
                if (Dropper.IsBusy || GamePause.IsPausedIn(current.World)) break;
                if (next >= plan!.Count)
                {
                    Enter(Step.AllDone, now);
                    break;
                }

                PressNext(sample, now);
                break;
            case Step.Release:
                sample.ReportRelease(0);
                Enter(clearing ? Step.Clearing : Step.Starting, now);
                break;
            case Step.Clearing:
                // Wait for the dropper to come to rest where it was sent, then try the move again.
                var position = Dropper.Transform.Position;
                bool still = Vector3.DistanceSquared(position, lastDropperPosition) < 1e-6f;
                lastDropperPosition = position;
                if ((still && !Dropper.IsBusy) || now - stepSince > StartTimeout)
                {
                    clearing = false;
                    Enter(Step.Ready, now);
                }

                break;
            case Step.Starting:
                if (Dropper.IsBusy && Dropper.CurrentPaintFloor == target) Enter(Step.Working, now);
                else if (now - stepSince > StartTimeout) Fail($"move {next + 1} ({Describe(plan![next])}) did not start within {StartTimeout} s of its press");
                break;
            case Step.Working:
                if (!Dropper.IsBusy)
                {
                    next++;
                    clearedForMove = false;
                    Enter(Step.Ready, now);
                }
                else if (now - stepSince > FinishTimeout)
                {
                    Fail($"move {next + 1} ({Describe(plan![next])}) did not finish within {FinishTimeout} s");
                }

                break;
            case Step.AllDone:
                // The last insert reports completion on its own tick; anything later means the plan was wrong.
                if (now - stepSince > 1f) Fail($"all {plan!.Count} planned moves were made but the level did not complete");
                break;
        }

        if (step == Step.Release) sample.SetMouseButton(0, true);
    }

    private void PressWaitingButton(InputSample sample)
    {
        if (findWaitingButton == null) return;
        var button = findWaitingButton();
        double now = world.Time.UnscaledTime;
        if (button != waitingButton)
        {
            waitingButton = button;
            waitingSince = now;
        }

        if (button == null || now - waitingSince < ButtonSettleTime || now - buttonPressedAt < ButtonRepeatTime) return;
        if (GamePause.IsPausedIn(world)) return;
        pointer = button.Rect.ScreenRect.Center;
        sample.MousePosition = pointer;
        sample.ReportPress(0);
        sample.SetMouseButton(0, true);
        buttonPressedAt = now;
        buttonHeld = true;
    }

    private void Enter(Step s, double now)
    {
        step = s;
        stepSince = now;
    }

    private void Fail(string reason)
    {
        Failure = reason;
        step = Step.Failed;
        Log.Error("autoplay: " + reason);
    }

    private void MakePlan(double now)
    {
        var floors = level!.PaintFloors;
        var palette = new List<Color>();
        var origin = new int[floors.Count];
        var current = new int[floors.Count];
        for (int i = 0; i < floors.Count; i++)
        {
            var floor = floors[i];
            if (!floor.IsFull && !floor.IsEmpty)
            {
                Fail($"floor {i} ({floor.Name}) is partly filled; only full and empty floors can be planned");
                return;
            }

            origin[i] = floor.IsOriginEmpty ? LevelSolver.Empty : ColorId(palette, floor.OriginPaintColor);
            current[i] = floor.IsEmpty ? LevelSolver.Empty : ColorId(palette, floor.CurrentPaintColor);
        }

        var content = Dropper.Content;
        int pipette = content.IsFull ? ColorId(palette, content.CurrentColor) : LevelSolver.Empty;
        plan = LevelSolver.Solve(origin, current, pipette);
        if (plan == null)
        {
            Fail($"the level cannot be solved ({floors.Count} floors)");
            return;
        }

        Log.Info($"autoplay: {plan.Count} moves: {string.Join(", ", plan)}");
        Enter(Step.Ready, now);
    }

    // Colours match with the tolerant equality the floors use.
    private static int ColorId(List<Color> palette, Color color)
    {
        for (int i = 0; i < palette.Count; i++)
        {
            if (palette[i] == color) return i;
        }

        palette.Add(color);
        return palette.Count - 1;
    }

    private void PressNext(InputSample sample, double now)
    {
        var move = plan![next];
        target = level!.PaintFloors[move.Floor];
        var camera = Target.Field.GameCamera;
        if (TryFindScreenPoint(target, camera, out var point))
        {
            Press(sample, point, now);
            return;
        }

        // The pipette may stand in front of the floor: send it somewhere out of the way once, then look again.
        if (!clearedForMove && TryFindClearPoint(target, camera, out point))
        {
            clearedForMove = true;
            clearing = true;
            lastDropperPosition = Dropper.Transform.Position;
            Press(sample, point, now);
            return;
        }

        Fail($"move {next + 1} ({Describe(move)}): no point on the screen shows that floor");
    }

    private void Press(InputSample sample, Vector2 point, double now)
    {
        pointer = point;
        sample.MousePosition = point;
        sample.ReportPress(0);
        Enter(Step.Release, now);
    }

    // A point of the bare table, as far across the screen from the floor as possible.
    private bool TryFindClearPoint(PaintFloor floor, Camera camera, out Vector2 point)
    {
        point = default;
        var table = Target.Field.Table;
        if (table.GetComponent<Collider>() is not { } collider) return false;
        var bounds = collider.Bounds;
        var away = camera.WorldToScreenPoint(floor.GetComponent<Collider>()?.Bounds.Center ?? bounds.Center);
        float best = -1f;
        var events = PointerEventSystem.Of(Target.World);
        for (int i = 0; i <= 8; i++)
        {
            for (int j = 0; j <= 8; j++)
            {
                var onTop = new Vector3(bounds.Min.X + (bounds.Size.X * i / 8f), bounds.Max.Y, bounds.Min.Z + (bounds.Size.Z * j / 8f));
                var s = camera.WorldToScreenPoint(onTop);
                var candidate = new Vector2(s.X, s.Y);
                if (s.Z <= camera.NearClipPlane || !OnScreen(camera, candidate)) continue;
                if (events.Raycast(Target.World, candidate).Target != table) continue;
                float distance = Vector2.DistanceSquared(candidate, new Vector2(away.X, away.Y));
                if (distance <= best) continue;
                best = distance;
                point = candidate;
            }
        }

        return best >= 0f;
    }

    private static bool OnScreen(Camera camera, Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < camera.PixelWidth && p.Y < camera.PixelHeight;

    private string Describe(SolverMove move) =>
        $"{(move.Action == SolverAction.Suck ? "suck" : "insert into")} {level!.PaintFloors[move.Floor].Name}";

    /// <summary>
    /// A screen point whose press lands on <paramref name="floor"/> for both control schemes: the pointer events'
    /// ray (UI first, then the camera's colliders) hits the floor itself, the tap control's ray against the table and
    /// floors hits it first, and the floor lies straight under that hit. Tries the middle of the floor, then the
    /// middles of its triangles, largest first.
    /// </summary>
    public static bool TryFindScreenPoint(PaintFloor floor, Camera camera, out Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(floor);
        ArgumentNullException.ThrowIfNull(camera);
        foreach (var candidate in Candidates(floor))
        {
            var s = camera.WorldToScreenPoint(candidate);
            point = new Vector2(s.X, s.Y);
            if (s.Z > camera.NearClipPlane && OnScreen(camera, point) && Lands(floor, camera, point))
                return true;
        }

        point = default;
        return false;
    }

    private static bool Lands(PaintFloor floor, Camera camera, Vector2 point)
    {
        var world = floor.World;
        var events = PointerEventSystem.Of(world);
        if (events.WorldRaycaster != null && events.Raycast(world, point).Target != floor.SceneObject) return false;
        // Without a raycaster the tap control reads the pointer; a UI widget under it would still take the press.
        if (events.WorldRaycaster == null && events.Raycast(world, point).IsUi) return false;
        var ray = camera.ScreenPointToRay(point);
        if (!Physics.Raycast(world, ray, out var hit, float.PositiveInfinity, TableAndFloors) || hit.SceneObject != floor.SceneObject) return false;
        return Physics.Raycast(world, hit.Point + Vector3.UnitY, -Vector3.UnitY, out var below, 2f, Floors) && below.SceneObject == floor.SceneObject;
    }

    private static IEnumerable<Vector3> Candidates(PaintFloor floor)
    {
        var collider = floor.GetComponent<Collider>();
        if (collider == null) yield break;
        yield return collider.Bounds.Center;
        if (collider is not MeshCollider { SharedMesh: { } mesh }) yield break;

        var m = floor.Transform.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var centres = new List<(float Area, Vector3 Centre, Vector3 A, Vector3 B, Vector3 C)>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = Vector3.Transform(vertices[triangles[t]], m);
            var b = Vector3.Transform(vertices[triangles[t + 1]], m);
            var c = Vector3.Transform(vertices[triangles[t + 2]], m);
            centres.Add((Vector3.Cross(b - a, c - a).Length(), (a + b + c) / 3f, a, b, c));
        }

        // Each triangle's middle, then points halfway from it to each corner, largest triangles first.
        foreach (var (_, centre, a, b, c) in centres.OrderByDescending(x => x.Area).Take(MaxTriangles))
        {
            yield return centre;
            yield return (centre + a) / 2f;
            yield return (centre + b) / 2f;
            yield return (centre + c) / 2f;
        }
    }
}
