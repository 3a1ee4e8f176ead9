/*
 * Checks the camera framing by projecting renderer bounds to screen pixels and comparing them with
 * the window, the HUD widgets and the bottom tenth kept for the banner. The large theory places
 * the listed levels one after another in a single rig, then the paint frames at two camera tilts.
 * Smaller tests cover the zoom, the table behind the view and the field-of-view formula. Corners
 * supplies the projected points, OnScreen reduces them to a rectangle, and Touches tests their
 * connecting segments where a rectangle would be too coarse.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.UI;
using Velmora.Tests.Fixtures;
using Velmora.Tests.Ui;

namespace Velmora.Tests.Game;

/// <summary>Every level we ship shows whole and at a readable size in tall, square and wide windows, clear of the HUD.</summary>
public sealed class FramingTests
{
    private static readonly (int Width, int Height)[] windows = { (540, 960), (450, 1000), (360, 960), (800, 800), (1280, 720), (1920, 800) };

    /// <summary>
    /// The first word of a line is the template name; empty lines and lines starting with # are
    /// skipped.
    /// </summary>
    private static IEnumerable<string> Levels() =>
        File.ReadAllLines(RepositoryFolder.Path("tools", "levels", "levels.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', 2)[0]);

    public static TheoryData<int, int> Windows
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var (w, h) in windows.Append((1000, 1000)).Append((2560, 1080))) data.Add(w, h);
            return data;
        }
    }

    /// <summary>
    /// On the game screen: the level and every paint frame stay out of the objective picture, the gauge and the banner's
    /// strip, in play and seen from the completion's tilt, and the pipette stays in the window at rest and over every floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void LevelsFitBetweenTheHudAndTheBannerAndThePipetteStaysInSight(int width, int height)
    {
        using var rig = new ScreenRig();
        var world = rig.World;
        Screen.Of(world).SetSize(width, height);
        var field = rig.Field.Field;
        var framer = field.Framer!;
        var hud = new[] { Widget<ObjectiveImage>(rig), Widget<LevelGaugeUI>(rig) };
        var assets = AssetLoader.Of(world);
        var frames = Enumerable.Range(0, 5).Select(i => assets.Load<ObjectTemplate>($"PaintFrames/Frame{i}")!).ToArray();
        // Screen Y grows upwards here, so the strip left out at the bottom is the banner's: in a
        // 540×960 window the usable area starts at Y = 96.
        var window = Rect.FromMinMax(new Vector2(0, 0.1f * height), new Vector2(width, height));

        foreach (var name in Levels())
        {
            var level = field.PlaceLevel(assets.Load<ObjectTemplate>("Levels/" + name)!, name, 0);
            world.Step();
            string where = $"{name} in {width}×{height}";
            // The framer has to know the current widget rectangles; otherwise a level could miss
            // the HUD by luck of its shape alone.
            Assert.True(hud.All(w => framer.KeepClearAreas.Any(a => Covers(a, w.ScreenRect))), $"{where}: the HUD is not kept clear of");

            var bounds = OnScreen(field.GameCamera, level.SceneObject);
            Assert.True(Covers(window, bounds), $"{where}: level spans {bounds.Min} to {bounds.Max}");
            Assert.False(hud.Any(w => w.ScreenRect.Overlaps(bounds)), $"{where}: level under the HUD at {bounds.Min} to {bounds.Max}");
            // One side reaching 40% of the shorter window side is enough, so long thin levels
            // pass: in 1280×720 that is 288 pixels in width or in height.
            Assert.True(bounds.Width >= 0.4f * Math.Min(width, height) || bounds.Height >= 0.4f * Math.Min(width, height), $"{where}: level only {bounds.Size}");

            var dropper = field.Dropper;
            foreach (var floor in level.PaintFloors.Select(f => f.GetComponent<Collider>()!.Bounds.Center).Prepend(dropper.RestPosition))
            {
                // Only X and Z follow the floor; the height stays that of the rest position, and
                // the rest position itself is tried first.
                dropper.Transform.Position = floor with { Y = dropper.RestPosition.Y };
                var pipette = OnScreen(field.GameCamera, dropper.SceneObject);
                Assert.True(Covers(Rect.FromMinMax(new Vector2(0, window.Y), new Vector2(width, height)), pipette), $"{where}: pipette at {floor} spans {pipette.Min} to {pipette.Max}");
            }

            // The loop above moved the transform directly, so the dropper is reset, and the level
            // is destroyed at once, before the next level is placed under the same field.
            dropper.Reset();
            world.DestroyImmediate(level.SceneObject);
        }

        field.Dropper.SceneObject.SetActive(false);
        foreach (var tilt in new[] { field.CameraRig.LocalRotation, Euler.ToQuaternion(GameManager.CameraTiltAngles) })
        {
            field.CameraRig.LocalRotation = tilt;
            world.Step();
            foreach (var template in frames)
            {
                var frame = template.Instantiate(world, field.LevelRoot);
                var bounds = OnScreen(field.GameCamera, frame);
                // The frame is a slanted ring, not its bounding box: its outline passes beside a corner widget.
                var outline = Corners(field.GameCamera, frame);
                Assert.False(hud.Any(w => Touches(w.ScreenRect, outline)), $"{frame.Name} in {width}×{height} at {tilt}: under the HUD at {bounds.Min} to {bounds.Max}");
                Assert.True(bounds.Y >= window.Y, $"{frame.Name} in {width}×{height} at {tilt}: over the banner at {bounds.Min}");
                world.DestroyImmediate(frame);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void WideWindowsShowTheFieldAtLeastAsLargeAsTheAuthoredView(int width, int height)
    {
        using var rig = new ScreenRig();
        Screen.Of(rig.World).SetSize(width, height);
        rig.World.Step();
        var framer = rig.Field.Field.Framer!;
        // Windows narrower than 9:16 are exempt from the zoom limit. 540×960 is exactly on the
        // edge (8640 against 8640) and is checked; 450×1000 (7200 against 9000) is not. The round
        // trip below is checked for all sizes.
        if (width * 16 >= height * 9) Assert.True(framer.Zoom >= 0.9f, $"{width}×{height}: zoom {framer.Zoom}");
        var offset = new Vector2(120, -80);
        Assert.True(Vector2.Distance(offset, framer.ToReference(framer.FromReference(offset))) < 1e-3f);
    }

    [Fact]
    public void TheTableFillsTheWholeViewSoNoBackdropShowsAtTheSides()
    {
        foreach (var (width, height) in windows.Append((2560, 1080)))
        {
            // A fresh world for each size keeps one window's framing from carrying over into the
            // next.
            var world = new World(new FixedStepClock(1.0 / 30));
            Screen.Of(world).SetSize(width, height);
            var field = PlayField.Create(world);
            world.Step();
            // If the rays through all four corners land on the table, its flat top also covers
            // what lies between them.
            foreach (var corner in new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(0, height), new Vector2(width, height) })
            {
                bool hit = Physics.Raycast(world, field.GameCamera.ScreenPointToRay(corner), out var on, float.PositiveInfinity, 512);
                Assert.True(hit && on.SceneObject == field.Table, $"{width}×{height}: the corner {corner} misses the table");
            }
        }
    }

    /// <summary>
    /// The first row is the framed shape itself, the second a wider window, and the third a zero
    /// aspect, which must give the authored angle rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(38f, 0.5625f, 0.5625f, 38f)]
    [InlineData(38f, 0.5625f, 1.7778f, 38f)]
    [InlineData(38f, 0.5625f, 0f, 38f)]
    public void WindowsAtLeastAsWideAsTheFramedShapeKeepTheAuthoredView(float authored, float framed, float aspect, float expected) =>
        Assert.Equal(expected, CameraFramer.FieldOfViewFor(authored, framed, aspect), 3);

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.3f)]
    public void NarrowerWindowsSeeTheSameWidthAsTheFramedShape(float aspect)
    {
        float fov = CameraFramer.FieldOfViewFor(38f, 0.5625f, aspect);
        // The half width seen at unit distance is tan(fov / 2) × aspect. For 38° at 0.5625 that is
        // about 0.194, so an aspect of 0.45 needs roughly 46.6° to see the same width.
        float Width(float f, float a) => MathF.Tan(f * 0.5f * MathF.PI / 180f) * a;
        Assert.True(fov > 38f);
        Assert.Equal(Width(38f, 0.5625f), Width(fov, aspect), 4);
    }

    /// <summary>
    /// Inactive widgets are searched too, and First throws when the type is absent, so a HUD that
    /// lost a widget fails the test instead of passing unchecked.
    /// </summary>
    private static UiRect Widget<T>(ScreenRig rig) where T : Component =>
        UiRect.Of(rig.World.AllRootObjects().SelectMany(r => r.GetComponentsInChildren<T>(true)).First().SceneObject);

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the projection.
    /// </summary>
    private static bool Covers(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static Rect OnScreen(Camera camera, SceneObject root)
    {
        var points = Corners(camera, root);
        // The folds start from the opposite extremes, so the first point replaces both seeds.
        return Rect.FromMinMax(points.Aggregate(new Vector2(float.MaxValue), Vector2.Min), points.Aggregate(new Vector2(float.MinValue), Vector2.Max));
    }

    // The screen points of every part's box corners.
    private static Vector2[] Corners(Camera camera, SceneObject root) =>
        root.GetComponentsInChildren<Renderer>().SelectMany(renderer => Enumerable.Range(0, 8).Select(i =>
        {
            var b = renderer.Bounds;
            // The three low bits of i pick min or max for X, Y and Z: i = 5 (binary 101) gives max
            // X, min Y, max Z.
            var p = camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
            return new Vector2(p.X, p.Y);
        })).ToArray();

    // Whether any segment between the points of one part crosses the area (each part is a box, so its outline is
    // among these segments). Points of different parts are paired too, which only errs towards a touch.
    private static bool Touches(Rect area, Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            // Starting at j = i also tests each point by itself, as a segment of no length.
            for (int j = i; j < points.Length; j += 1)
            {
                var (a, b) = (points[i], points[j]);
                // The segment is clipped to the area's X range first. Points (-10, 0) and (30, 40)
                // against X 0 to 10 and Y 0 to 12 leave X 0 to 10, where the line runs from Y 10
                // to 20; that overlaps the area's Y range, so it touches.
                float x0 = Math.Max(area.X, Math.Min(a.X, b.X)), x1 = Math.Min(area.XMax, Math.Max(a.X, b.X));
                if (x0 > x1) continue;
                float dx = b.X - a.X;
                // A vertical segment has no slope to divide by; its own end points already give
                // the Y range.
                float y0 = dx == 0 ? a.Y : a.Y + ((x0 - a.X) / dx * (b.Y - a.Y));
                float y1 = dx == 0 ? b.Y : a.Y + ((x1 - a.X) / dx * (b.Y - a.Y));
                if (Math.Max(y0, y1) > area.Y && Math.Min(y0, y1) < area.YMax) return true;
            }
        }

        return false;
    }
}
