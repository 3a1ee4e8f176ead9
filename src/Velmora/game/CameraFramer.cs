using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Frames the play field for the window. The authored view was made for a 9:16 window: narrower windows widen it so
/// the table's sides stay in, and wider ones zoom in until the paint frame, the pipette at rest and over any floor,
/// and the frame seen from the completion tilt fill the height left between the HUD's keep-clear areas and the
/// banner at the bottom. The view never turns: the zoom is a narrower field of view and the room left on one side a
/// lens shift, so a picture measured in the authored view (the tutorial hands) maps onto this one by
/// <see cref="FromReference"/>. Cameras below this one (the view capturer) follow, so their snapshots match.
/// </summary>
[StoredType("CameraFramer")]
public sealed class CameraFramer : Behaviour
{
    private const float MinZoom = 0.5f;
    private const float MaxZoom = 3f;

    [Stored] private float framedAspect = 9f / 16f;
    // Authored in the template; the template reader sets them.
#pragma warning disable CS0649
    [Stored] private Dropper? dropper;
    [Stored] private Transform? levelRoot;
#pragma warning restore CS0649

    // The largest paint frame skin and where the pipette may go (every floor of every level lies inside).
    [Stored] private float frameHalfSize = 2.8f;
    [Stored] private float frameHeight = 0.2f;
    [Stored] private float reachHalfSize = 2.2f;
    private Rect? levelReach;

    // Fractions of the window's height: the banner's strip at the bottom, and the gap kept to every edge.
    [Stored] private float bottomReserve = 0.1f;
    [Stored] private float margin = 0.008f;

    private readonly List<(Canvas Canvas, Vector2 Anchor, Rect Area)> keepClear = new();
    private readonly List<Camera> followers = new(); // refilled every frame; kept so that allocates nothing
    private Camera? camera;
    private float authoredFieldOfView;
    private Quaternion authoredRigRotation = Quaternion.Identity;
    private Vector3[]? pipette;
    private (int Width, int Height) framedFor;
    private bool stale = true;
    private Quaternion finishRigRotation = Quaternion.Identity;
    private float zoom = 1f;
    private float shift;
    private float finishZoom = 1f;
    private float finishShift;

    public float FramedAspect
    {
        get => framedAspect;
        set
        {
            framedAspect = value;
            stale = true;
        }
    }

    /// <summary>How much larger the field shows than in the authored view at this window's size, in play.</summary>
    public float Zoom
    {
        get
        {
            Apply();
            return zoom;
        }
    }

    /// <summary>Pixels the picture is moved up by, in play.</summary>
    public float Shift
    {
        get
        {
            Apply();
            return shift;
        }
    }

    /// <summary>The vertical field of view that shows at least the framed width at this aspect: the authored view before any zoom.</summary>
    public static float FieldOfViewFor(float authoredFieldOfView, float framedAspect, float aspect)
    {
        if (aspect >= framedAspect || aspect <= 0f) return authoredFieldOfView;
        float tan = MathF.Tan(authoredFieldOfView * 0.5f * MathEx.Deg2Rad) * framedAspect / aspect;
        return 2f * MathF.Atan(tan) * MathEx.Rad2Deg;
    }

    /// <summary>
    /// Keeps the field out of a HUD area: <paramref name="area"/> in canvas units around the point at
    /// <paramref name="anchor"/> (fractions of the window, lower-left origin), as the canvas scales it.
    /// </summary>
    public void KeepClear(Canvas canvas, Vector2 anchor, Rect area)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        keepClear.Add((canvas, anchor, area));
        stale = true;
    }

    /// <summary>Keeps the field out of a widget's resting place, the widget and everything in it, as laid out now.</summary>
    public void KeepClear(UiRect widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var canvas = widget.Canvas ?? throw new ArgumentException($"{widget.SceneObject.Name} is not on a canvas", nameof(widget));
        // From the layout rather than the screen: widgets animate in and out, and a canvas being built has no size yet.
        KeepClear(canvas, widget.AnchorMin, Extent(widget, Vector2.Zero, Vector2.Zero));
    }

    // The rectangle and its descendants' in the units of the space whose anchors span parentMin..parentMax.
    private static Rect Extent(UiRect rect, Vector2 parentMin, Vector2 parentMax)
    {
        var min = Vector2.Lerp(parentMin, parentMax, rect.AnchorMin) + rect.OffsetMin;
        var max = Vector2.Lerp(parentMin, parentMax, rect.AnchorMax) + rect.OffsetMax;
        var all = Rect.FromMinMax(min, max);
        foreach (var child in rect.Transform.Children)
        {
            if (child.SceneObject.GetComponent<UiRect>() is not { } inner) continue;
            var r = Extent(inner, min, max);
            all = Rect.FromMinMax(Vector2.Min(all.Min, r.Min), Vector2.Max(all.Max, r.Max));
        }

        return all;
    }

    /// <summary>
    /// Frames for this level's floors, where the pipette will go, instead of the widest reach of any level: a level
    /// whose far floors are nearer lets the pipette stand up in less room, and the field is shown larger. Hosts call
    /// it as a level comes in, while the screen between two levels hides the change.
    /// </summary>
    public void Fit(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var centre = levelRoot?.Position ?? Vector3.Zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Floor middles: a tap on a far floor's very rim may let the bulb graze the window's top, which costs less
        // than framing every level for the farthest rim of any floor.
        foreach (var floor in level.PaintFloors)
        {
            if (floor == null || floor.GetComponent<Renderer>() is not { } renderer) continue;
            var c = renderer.Bounds.Center;
            min = Vector2.Min(min, new Vector2(c.X - centre.X, c.Z - centre.Z));
            max = Vector2.Max(max, new Vector2(c.X - centre.X, c.Z - centre.Z));
        }

        levelReach = min.X <= max.X ? Rect.FromMinMax(min, max) : null;
        stale = true;
    }

    /// <summary>The keep-clear areas in pixels of the current window.</summary>
    public Rect[] KeepClearAreas => camera == null ? Array.Empty<Rect>() : keepClear.Select(k => ToPixels(k, camera.PixelWidth, camera.PixelHeight)).ToArray();

    /// <summary>Where a point seen at <paramref name="offset"/> pixels from the window's centre in the authored view is seen now.</summary>
    public Vector2 FromReference(Vector2 offset)
    {
        Apply();
        return (offset * zoom) + new Vector2(0f, shift);
    }

    /// <summary>The inverse of <see cref="FromReference"/>.</summary>
    public Vector2 ToReference(Vector2 offset)
    {
        Apply();
        return (offset - new Vector2(0f, shift)) / zoom;
    }

    protected override void OnCreate()
    {
        camera = GetComponent<Camera>();
        if (camera == null) return;
        authoredFieldOfView = camera.FieldOfView;
        authoredRigRotation = camera.Transform.Parent?.LocalRotation ?? Quaternion.Identity;
        finishRigRotation = Euler.ToQuaternion(GameManager.CameraTiltAngles);
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>Sets the field of view and lens shift for the current window.</summary>
    public void Apply()
    {
        if (camera == null || camera.Orthographic) return;
        int width = camera.PixelWidth, height = camera.PixelHeight;
        if (pipette == null && CapturePipette()) stale = true;
        if (stale || framedFor != (width, height))
        {
            framedFor = (width, height);
            stale = false;
            Frame(width, height);
        }

        // The completion's tilt shows the frame face on, taller: the framing follows the rig from one to the other.
        float t = FinishProgress();
        float z = zoom + ((finishZoom - zoom) * t), up = shift + ((finishShift - shift) * t);
        float reference = MathF.Tan(FieldOfViewFor(authoredFieldOfView, framedAspect, camera.Aspect) * 0.5f * MathEx.Deg2Rad);
        float fieldOfView = 2f * MathF.Atan(reference / z) * MathEx.Rad2Deg;
        var lensShift = new Vector2(0f, height > 0 ? 2f * up / height : 0f);
        camera.FieldOfView = fieldOfView;
        camera.LensShift = lensShift;
        GetComponentsInChildren(followers);
        foreach (var follower in followers)
        {
            if (follower == camera || follower.Orthographic) continue;
            follower.FieldOfView = fieldOfView;
            follower.LensShift = lensShift;
        }
    }

    private float FinishProgress()
    {
        var rig = camera?.Transform.Parent;
        if (rig == null) return 0f;
        float whole = Angle(authoredRigRotation, finishRigRotation);
        return whole <= 0f ? 0f : Math.Clamp(Angle(authoredRigRotation, rig.LocalRotation) / whole, 0f, 1f);
    }

    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b))));

    // The pipette's parts around the dropper, taken once while it stands up at rest (its highest), before it moves.
    // One box a part follows the slanted pipette far closer than one box round it all.
    private bool CapturePipette()
    {
        if (dropper == null || !dropper.SceneObject.ActiveInHierarchy || dropper.AnchorT < 1f) return false;
        var at = dropper.Transform.Position;
        var parts = new List<Vector3>();
        foreach (var renderer in dropper.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.Bounds;
            if (b.Size != Vector3.Zero) parts.AddRange(Box(b.Min - at, b.Max - at));
        }

        if (parts.Count == 0) return false;
        pipette = parts.ToArray();
        return true;
    }

    private void Frame(int width, int height)
    {
        zoom = finishZoom = 1f;
        shift = finishShift = 0f;
        if (camera == null || width <= 0 || height <= 0) return;
        var rig = camera.Transform.Parent;
        var bodies = new List<(Vector2[], bool)>();
        var finish = new List<(Vector2[], bool)>();
        var centre = levelRoot?.Position ?? Vector3.Zero;
        var frame = Box(centre + new Vector3(-frameHalfSize, 0f, -frameHalfSize), centre + new Vector3(frameHalfSize, frameHeight, frameHalfSize));
        bodies.Add((Seen(rig, authoredRigRotation, frame), true));
        finish.Add((Seen(rig, finishRigRotation, frame), true));
        if (pipette is { } parts && dropper != null)
        {
            var rest = dropper.RestPosition;
            bodies.Add((Seen(rig, authoredRigRotation, parts.Select(p => rest + p).ToArray()), true));
            // Anywhere over the reach: the hull of the pipette at its four corners holds every place between. Over
            // the far floors it stands up into the HUD's band, as it always has; it only has to stay in the window.
            var reach = new List<Vector3>();
            var span = levelReach ?? Rect.FromMinMax(new Vector2(-reachHalfSize), new Vector2(reachHalfSize));
            foreach (var corner in new[] { span.Min, span.Max, new Vector2(span.X, span.YMax), new Vector2(span.XMax, span.Y) })
            {
                var at = new Vector3(centre.X + corner.X, rest.Y, centre.Z + corner.Y);
                reach.AddRange(parts.Select(p => at + p));
            }

            bodies.Add((Seen(rig, authoredRigRotation, reach.ToArray()), false));
        }

        float tanReference = MathF.Tan(FieldOfViewFor(authoredFieldOfView, framedAspect, (float)width / height) * 0.5f * MathEx.Deg2Rad);
        float pixelsPerTan = height / (2f * tanReference);
        float widest = width / (2f * MathF.Tan(authoredFieldOfView * 0.5f * MathEx.Deg2Rad) * framedAspect);
        var areas = keepClear.Select(k => ToPixels(k, width, height)).ToArray();
        float most = Math.Clamp(widest / pixelsPerTan, MinZoom, MaxZoom);
        (zoom, shift) = new FramingProblem(bodies, areas, width, height, bottomReserve * height, margin * height).Solve(pixelsPerTan, most, MinZoom);
        // The dropper has left by then; the frame only needs room, never a closer look than in play.
        (finishZoom, finishShift) = new FramingProblem(finish, areas, width, height, bottomReserve * height, margin * height).Solve(pixelsPerTan, zoom, MinZoom);
    }

    private static Rect ToPixels((Canvas Canvas, Vector2 Anchor, Rect Area) k, int width, int height)
    {
        float scale = k.Canvas.ScaleFactor;
        var origin = k.Anchor * new Vector2(width, height);
        return Rect.FromMinMax(origin + (k.Area.Min * scale), origin + (k.Area.Max * scale));
    }

    private static Vector3[] Box(Vector3 min, Vector3 max)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        return corners;
    }

    // Directions (x / depth, y / depth) from the camera with its rig turned to the given local rotation.
    private Vector2[] Seen(Transform? rig, Quaternion rigLocalRotation, Vector3[] points)
    {
        var cameraTransform = camera!.Transform;
        Vector3 position;
        Quaternion rotation;
        if (rig == null)
        {
            position = cameraTransform.Position;
            rotation = cameraTransform.Rotation;
        }
        else
        {
            var rigRotation = (rig.Parent?.Rotation ?? Quaternion.Identity) * rigLocalRotation;
            position = rig.Position + Vector3.Transform(cameraTransform.LocalPosition, rigRotation);
            rotation = rigRotation * cameraTransform.LocalRotation;
        }

        var toCamera = Quaternion.Conjugate(rotation);
        return points.Select(p =>
        {
            var c = Vector3.Transform(p - position, toCamera);
            return new Vector2(c.X / c.Z, c.Y / c.Z);
        }).ToArray();
    }
}
