using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Game;

/// <summary>Every level we ship shows whole and at a readable size in tall, square and wide windows.</summary>
public sealed class FramingTests
{
    private static readonly (int Width, int Height)[] windows = { (540, 960), (450, 1000), (360, 960), (800, 800), (1280, 720), (1920, 800) };

    public static TheoryData<string> LevelNames => new(
        File.ReadAllLines(RepositoryFolder.Path("tools", "levels", "levels.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', 2)[0]));

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void LevelFitsInsideTheWindowAndTakesAFairShareOfIt(string name)
    {
        foreach (var (width, height) in windows)
        {
            var world = new World(new FixedStepClock(1.0 / 30));
            Screen.Of(world).SetSize(width, height);
            var field = PlayField.Create(world);
            var level = field.PlaceLevel(AssetLoader.Of(world).Load<ObjectTemplate>("Levels/" + name)!, name, 0);
            world.Step();

            var (min, max) = OnScreen(field.GameCamera, level.SceneObject);
            string where = $"{name} in {width}×{height}: level spans {min} to {max}";
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, where);
            var size = max - min;
            Assert.True(size.X >= 0.4f * Math.Min(width, height) || size.Y >= 0.4f * Math.Min(width, height), where);
        }
    }

    [Fact]
    public void TheTableFillsTheWholeViewSoNoBackdropShowsAtTheSides()
    {
        foreach (var (width, height) in windows.Append((2560, 1080)))
        {
            var world = new World(new FixedStepClock(1.0 / 30));
            Screen.Of(world).SetSize(width, height);
            var field = PlayField.Create(world);
            world.Step();
            foreach (var corner in new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(0, height), new Vector2(width, height) })
            {
                bool hit = Physics.Raycast(world, field.GameCamera.ScreenPointToRay(corner), out var on, float.PositiveInfinity, 512);
                Assert.True(hit && on.SceneObject == field.Table, $"{width}×{height}: the corner {corner} misses the table");
            }
        }
    }

    [Theory]
    [InlineData(38f, 0.5625f, 0.5625f, 38f)]
    [InlineData(38f, 0.5625f, 1.7778f, 38f)]
    [InlineData(38f, 0.5625f, 0f, 38f)]
    public void WindowsAtLeastAsWideAsTheFramedShapeKeepTheAuthoredView(float authored, float framed, float aspect, float expected) =>
        Assert.Equal(expected, CameraWidthKeeper.FieldOfViewFor(authored, framed, aspect), 3);

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.3f)]
    public void NarrowerWindowsSeeTheSameWidthAsTheFramedShape(float aspect)
    {
        float fov = CameraWidthKeeper.FieldOfViewFor(38f, 0.5625f, aspect);
        float Width(float f, float a) => MathF.Tan(f * 0.5f * MathF.PI / 180f) * a;
        Assert.True(fov > 38f);
        Assert.Equal(Width(38f, 0.5625f), Width(fov, aspect), 4);
    }

    private static (Vector2 Min, Vector2 Max) OnScreen(Camera camera, SceneObject root)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in root.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return (min, max);
    }
}
