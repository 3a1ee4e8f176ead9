using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Tests.Game;

namespace Velmora.Tests.Effects;

public class BorderColorSetterTests
{
    private static readonly Color Green = new(0f, 0.62f, 0.45f, 1f);

    /// <summary>A floor and two outlines, wired before they come alive, as a level template instance is.</summary>
    private static (World World, PaintFloor Floor, MeshRenderer[] Outlines) Rig(Color origin)
    {
        var world = new World(new FixedStepClock(0.05));
        var root = world.CreateObject("GeneratedLevel", suspended: true);
        var outlines = new[] { 0, 1 }.Select(i => world.CreateObject($"Outline_0_{i}", root.Transform).AddComponent<MeshRenderer>()).ToArray();
        var floor = Floors.Create(world, origin, origin, Vector3.Zero, Vector2.One, root.Transform);
        floor.SceneObject.AddComponent<BorderColorSetter>().SetMeshRenderers(outlines);
        world.ResumeLifecycle(root);
        return (world, floor, outlines);
    }

    private static Color OutlineColor(MeshRenderer r) => r.PropertyOverrides.GetColor(BorderColorSetter.MainColor_ID);

    [Fact]
    public void OutlinesTakeTheTargetColourOrWhiteForAFloorThatStartsEmpty()
    {
        var (world, _, outlines) = Rig(Green);
        var (emptyWorld, emptyFloor, emptyOutlines) = Rig(Color.Clear);
        world.Step();
        emptyWorld.Step();

        Assert.All(outlines, r => Assert.True(OutlineColor(r) == Green));
        Assert.All(emptyOutlines, r => Assert.True(OutlineColor(r) == Color.White));

        // A floor meant to stay empty never blinks, whatever it is filled with.
        emptyFloor.InsertInk(Green, 1f);
        emptyWorld.StepFrames(3);
        Assert.All(emptyOutlines, r => Assert.True(OutlineColor(r) == Color.White));
    }

    [Fact]
    public void CorrectColourBlinksFromWhiteBackWithinTheBlinkDuration()
    {
        var (world, floor, outlines) = Rig(Green);
        world.Step();
        floor.SuckInk(1f);

        floor.InsertInk(Green, 1f);

        Assert.All(outlines, r => Assert.True(OutlineColor(r) == Color.White));
        world.Step();
        var halfway = OutlineColor(outlines[0]);
        Assert.True(halfway != Color.White && halfway != Green, $"fading, got {halfway}");
        Assert.True(halfway.R > Green.R, "still closer to white than the resting colour");
        world.StepFrames(8); // 0.45 s in all
        Assert.All(outlines, r => Assert.True(OutlineColor(r) == Green));
    }

    [Fact]
    public void TheSetterKeepsTheRenderersItWasGiven()
    {
        var (_, floor, outlines) = Rig(Green);
        var list = new List<MeshRenderer>(outlines);
        var setter = floor.GetComponent<BorderColorSetter>()!;

        setter.SetMeshRenderers(list);
        list.Clear();

        Assert.Equal(outlines, setter.MeshRenderers);
    }
}
