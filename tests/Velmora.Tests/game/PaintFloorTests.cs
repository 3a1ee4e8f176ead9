/*
 * Covers one paint floor: how it compares colours, takes and loses ink, settles on its first tick,
 * follows the ink's position and writes its pool to the renderer. The amount stays between 0 and
 * 1, and only an empty floor takes on the colour of the ink inserted. Floors made with
 * Floors.Create must go through a world step before their bounds, collider mesh and fill can be
 * relied on. ManualUpdate then turns the current state and a rotation matrix into shader
 * parameters on the renderer's own property block.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Testing;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Game;

public class PaintFloorTests
{
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 1f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1f);

    /// <summary>
    /// The pairs bracket the tolerance: a channel may be off by 0.000001 but not by 0.0001. Alpha
    /// counts like the other channels, so clear and opaque black differ although their red, green
    /// and blue are equal.
    /// </summary>
    public static TheoryData<Color, Color, bool> ColourPairs => new()
    {
        { Blue, Blue, true },
        { Blue, new Color(0.1f + 0.000001f, 0.2f, 0.9f, 1f), true },
        { Blue, new Color(0.1f, 0.2f, 0.9f, 1f - 0.000001f), true },
        { Blue, new Color(0.1f + 0.0001f, 0.2f, 0.9f, 1f), false },
        { Blue, new Color(0.1f, 0.2f, 0.9f, 0.9999f), false },
        { Blue, Red, false },
        { Color.Clear, new Color(0, 0, 0, 0.000001f), true },
        { Color.Clear, Color.Black, false },
    };

    [Theory]
    [MemberData(nameof(ColourPairs))]
    public void ColoursCompareWithinTheEngineTolerance(Color origin, Color current, bool equal)
    {
        var floor = Floors.Started(origin, current);

        Assert.Equal(equal, floor.IsCorrectColor);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0.000001f, true)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(1f, 1f, 1f, false)]
    public void AFloorMeantToStayEmptyHasTheClearOrigin(float r, float g, float a, bool originEmpty)
    {
        // Blue is fixed at 0, and the rows vary the rest. Alpha alone decides between the first
        // three, so opaque black is a colour to reach and not an empty floor.
        var floor = Floors.Started(new Color(r, g, 0, a), Color.Clear);

        Assert.Equal(originEmpty, floor.IsOriginEmpty);
    }

    [Fact]
    public void AnEmptyFloorTakesTheFirstInkAndAWrongColourNeverReportsCorrect()
    {
        var floor = Floors.Started(Blue, Color.Clear);
        var events = new List<PaintFloor>();
        floor.InsertCorrectColorStream.Subscribe(events.Add);

        // Red enters an empty floor and sets its colour; the two blue inserts only add to the
        // amount. The sum of 1.2 is capped at 1, and the full floor is still red, so nothing is
        // reported.
        floor.InsertInk(Red, 0.4f);
        floor.InsertInk(Blue, 0.4f);
        floor.InsertInk(Blue, 0.4f);

        Assert.True(floor.CurrentPaintColor == Red);
        Assert.True(floor.IsFull);
        Assert.Equal(1f, floor.PaintAmountPercentage);
        Assert.Empty(events);
    }

    [Fact]
    public void FillingWithTheOwnColourReportsInsideTheInsertThatReachesTheCap()
    {
        var floor = Floors.Started(Blue, Color.Clear);
        var events = new List<PaintFloor>();
        floor.InsertCorrectColorStream.Subscribe(events.Add);

        // Half full in the right colour is not enough for a report. Both halves are exact in
        // floating point, so the second insert reaches 1 without rounding.
        floor.InsertInk(Blue, 0.5f);
        Assert.Empty(events);
        floor.InsertInk(Blue, 0.5f);

        // The event is already there when InsertInk returns, which the level relies on to report a
        // floor before its progress.
        Assert.Same(floor, Assert.Single(events));
        Assert.True(floor.IsFull);
    }

    [Fact]
    public void EveryInsertThatEndsAtTheCapWithTheOwnColourReportsAgain()
    {
        var floor = Floors.Started(Blue, Blue);
        var events = new List<PaintFloor>();
        floor.InsertCorrectColorStream.Subscribe(events.Add);

        floor.InsertInk(Blue, 0.1f);
        // The inserted red is ignored because the floor is not empty. The report depends on the
        // floor's own colour and on being full, so this insert counts as well.
        floor.InsertInk(Red, 0.1f);

        Assert.Equal(2, events.Count);
        Assert.Equal(1f, floor.PaintAmountPercentage);
        Assert.True(floor.CurrentPaintColor == Blue);
    }

    [Fact]
    public void APartlyFilledFloorKeepsItsColourWhateverIsInserted()
    {
        var floor = Floors.Started(Red, Blue);
        // Leaves 1 - 0.75 = 0.25, so the insert below meets a floor that is not empty and brings
        // it to 0.5 without changing its blue.
        floor.SuckInk(0.75f);

        floor.InsertInk(Red, 0.25f);

        Assert.True(floor.CurrentPaintColor == Blue);
        Assert.Equal(0.5f, floor.PaintAmountPercentage);
        Assert.False(floor.IsEmpty || floor.IsFull);
    }

    [Fact]
    public void SuckingMoreThanTheFloorHoldsEmptiesItAndTheNextInsertRecolours()
    {
        var floor = Floors.Started(Blue, Blue);

        // The amount stops at 0 instead of going to -0.5, otherwise the next insert of 0.25 would
        // not show up as 0.25.
        floor.SuckInk(1.5f);

        Assert.Equal(0f, floor.PaintAmountPercentage);
        Assert.True(floor.IsEmpty);
        // An emptied floor keeps its old colour until new ink arrives; emptiness is judged by the
        // amount, not by the colour.
        Assert.True(floor.CurrentPaintColor == Blue);

        floor.InsertInk(Red, 0.25f);
        Assert.True(floor.CurrentPaintColor == Red);
        Assert.Equal(0.25f, floor.PaintAmountPercentage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetToOriginColorShowsTheSolvedFloor(bool originEmpty)
    {
        // Starts from red at half fill so that both the colour and the amount must change,
        // whichever origin is used.
        var floor = Floors.Started(originEmpty ? Color.Clear : Blue, Red);
        floor.SuckInk(0.5f);

        floor.SetToOriginColor();

        Assert.True(floor.CurrentPaintColor == (originEmpty ? Color.Clear : Blue));
        // A floor meant to stay empty is solved at amount 0, any other at 1.
        Assert.Equal(originEmpty ? 0f : 1f, floor.PaintAmountPercentage);
        Assert.True(floor.IsCorrectColor);
    }

    [Fact]
    public void BeforeTheFirstTickTheFloorMeasuresItsBoundsAndSettlesItsFill()
    {
        var world = new World();
        var full = Floors.Create(world, Blue, Blue, new Vector3(10, 0, 5), new Vector2(2, 4), name: "full");
        var empty = Floors.Create(world, Red, Color.Clear, new Vector3(-3, 0, 0), new Vector2(1, 1), name: "empty");
        var meshCollider = full.GetComponent<MeshCollider>()!;
        Assert.Null(meshCollider.SharedMesh);
        // Until the first tick even a floor authored with a current colour reports no ink, so code
        // that reads the amount must wait for a step.
        Assert.Equal(0f, full.PaintAmountPercentage);

        world.Step();

        // The collider takes over the generated mesh itself, not another mesh of the same shape.
        Assert.Same(full.GetComponent<DynamicMesh>()!.Mesh, meshCollider.SharedMesh);
        // For a 2 × 4 floor this is the distance from the centre to a corner, √(1² + 2²) ≈ 2.236.
        Assert.Equal(MathF.Sqrt(1 * 1 + 2 * 2), full.BoundingCircleDiameter, 5);
        // The object's position is a corner of the floor, so the centre is (10, 0, 5) plus half
        // the size, (1, 0, 2).
        Assert.Equal(new Vector3(11, 0, 7), full.BoundingCircleCenter);
        Assert.True(full.IsFull);
        // A floor that starts full has its ink centred on the circle, while one that starts empty
        // keeps the zero vector until ink is placed.
        Assert.Equal(full.BoundingCircleCenter, full.PaintCenter);

        Assert.True(empty.IsEmpty);
        Assert.Equal(Vector3.Zero, empty.PaintCenter);
    }

    [Fact]
    public void AnAuthoredBoundingCircleIsKeptAndAnAuthoredMeshColliderMeshIsNotReplaced()
    {
        var world = new World();
        var floor = Floors.Create(world, Blue, Blue, Vector3.Zero, new Vector2(2, 2));
        var assets = new AssetTable().Add("Materials/Paint", Floors.BaseMaterial);
        // The circle is authored by editing the captured JSON, so the values reach the floor in
        // the same way as those in a stored template.
        var file = JsonNode.Parse(ObjectTemplate.Capture(floor.SceneObject, assets).ToJson())!;
        var fields = file["root"]!["components"]!.AsArray().Single(c => (string?)c!["type"] == "PaintFloor")!["fields"]!;
        fields["boundingCircleDiameter"] = 3;
        fields["boundingCircleCenter"] = new JsonArray(4, 0, 4);
        world.DestroyImmediate(floor.SceneObject);

        var copy = ObjectTemplate.Parse(file.ToJsonString(), "floor.template.json", assets)
            .Instantiate(world).GetComponent<PaintFloor>()!;
        var own = new Mesh("own");
        // Set before the step, because the first tick fills in the collider's mesh only where
        // there is none.
        copy.GetComponent<MeshCollider>()!.SharedMesh = own;
        world.Step();

        Assert.Same(own, copy.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(3f, copy.BoundingCircleDiameter);
        Assert.Equal(new Vector3(4, 0, 4), copy.BoundingCircleCenter);
        // The starting ink centre follows the authored circle, not the middle of the mesh, which
        // would be (1, 0, 1).
        Assert.Equal(new Vector3(4, 0, 4), copy.PaintCenter);
        Assert.True(copy.IsFull && copy.IsCorrectColor);
    }

    [Fact]
    public void InkCentresOnTheFloorUnderThePointAndStaysPutOffTheField()
    {
        var world = new World();
        var a = Floors.Create(world, Blue, Color.Clear, Vector3.Zero, new Vector2(2, 2), name: "a");
        Floors.Create(world, Red, Color.Clear, new Vector3(3, 0.2f, 0), new Vector2(2, 2), name: "b");
        var table = world.CreateObject("table");
        table.Layer = 9;
        // The table's top is at 0.05, above floor a at height 0, so a ray that could hit the table
        // would stop there first.
        table.AddComponent<BoxCollider>().Size = new Vector3(20, 0.1f, 20);
        world.Step();

        a.SetInkCenter(new Vector3(0.5f, 3, 1.5f));
        // The point's height of 3 is replaced by that of the floor hit below it.
        Assert.Equal(new Vector3(0.5f, 0, 1.5f), a.PaintCenter);

        // The ray finds any paint floor, not only this one.
        a.SetInkCenter(new Vector3(4, 3, 1));
        var onB = a.PaintCenter;
        Assert.True(MathEx.Approximately(new Vector3(4, 0.2f, 1), onB), $"{onB}");

        // Only the table is below this point: the centre does not move.
        a.SetInkCenter(new Vector3(8, 3, 8));
        Assert.Equal(onB, a.PaintCenter);
    }

    /// <summary>
    /// The expected radii lie on 0.1025 + 0.8975 × fill³: half full gives 0.1025 + 0.8975 × 0.125 =
    /// 0.2146875, so the pool grows slowly at first and reaches 1 only when full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1025f)]
    [InlineData(0.5f, 0.2146875f)]
    [InlineData(1f, 1f)]
    public void PoolRadiusEasesInWithTheFill(float fill, float radius)
    {
        var floor = Floors.Started(Blue, Color.Clear);
        floor.InsertInk(Blue, fill);

        floor.ManualUpdate(Matrix4x4.Identity);

        Assert.Equal(radius, floor.GetComponent<MeshRenderer>()!.PropertyOverrides.GetFloat(PaintFloor.Radius_ID), 6);
    }

    [Fact]
    public void ManualUpdateWritesThePoolThroughTheRenderersOwnBlock()
    {
        var world = new World();
        var floor = Floors.Create(world, Blue, Color.Clear, Vector3.Zero, new Vector2(4, 2));
        world.Step();
        var renderer = floor.GetComponent<MeshRenderer>()!;
        var material = renderer.SharedMaterial!;
        // Counted before the update to show that the material, which other renderers may share,
        // gains no parameters.
        int materialParameters = material.Parameters.Count;
        var other = new ParameterBlock();
        other.SetFloat("_Glow", 0.5f);
        // A parameter set by someone else must survive the update, so ManualUpdate has to add to
        // the renderer's block and not replace it.
        renderer.SetPropertyBlock(other);
        floor.offsetTest = new Vector2(0.01f, 0.02f);
        // The ink lies (1, 0.5) away from the floor's centre at (2, 0, 1), about 1.118, which
        // widens the circle of √5 to about 3.354.
        floor.SetInkCenter(new Vector3(1, 5, 1.5f));
        floor.InsertInk(Red, 0.5f);
        var tilt = Euler.ToQuaternion(new Vector3(10, 20, 0));
        var rotation = Matrix4x4.CreateFromQuaternion(tilt);

        floor.ManualUpdate(rotation);

        var block = renderer.PropertyOverrides;
        var center = block.GetVector(PaintFloor.Centers_ID);
        Assert.Equal(1 - 0.075f + 0.01f, center.X, 6);
        // The second component carries the world z: 1.5 + 0.15 + 0.02 = 1.67, as the first carries
        // x: 1 - 0.075 + 0.01 = 0.935.
        Assert.Equal(1.5f + 0.15f + 0.02f, center.Y, 6);
        Assert.Equal(0f, center.Z);
        Assert.Equal(0f, center.W);
        Assert.True(block.GetColor(PaintFloor.MainColor_ID) == Red);
        // Covering circle of the 4 × 2 floor from its centre (2, 0, 1), widened by how far the ink entered from it.
        Assert.Equal(MathF.Sqrt(5) + new Vector2(1, 0.5f).Length(), block.GetFloat(PaintFloor.BoundingCircleDiameter_ID), 5);
        Assert.Equal(0.2146875f, block.GetFloat(PaintFloor.Radius_ID), 6);
        // The three rows turn a normal as the tilt does.
        var n = Vector3.Normalize(new Vector3(0.3f, 1, -0.2f));
        var turned = Vector3.Transform(n, tilt);
        var rows = new[] { PaintFloor.NormalRotation0_ID, PaintFloor.NormalRotation1_ID, PaintFloor.NormalRotation2_ID }
            .Select(id => block.GetVector(id)).ToArray();
        // Each row dotted with the normal gives one component of the turned normal, which pins the
        // order in which the matrix is laid out for the shader.
        Assert.Equal(turned.X, Vector4.Dot(rows[0], new Vector4(n, 0)), 5);
        Assert.Equal(turned.Y, Vector4.Dot(rows[1], new Vector4(n, 0)), 5);
        Assert.Equal(turned.Z, Vector4.Dot(rows[2], new Vector4(n, 0)), 5);
        Assert.All(rows, r => Assert.Equal(0f, r.W));
        Assert.Equal(0.5f, block.GetFloat("_Glow"));
        Assert.Equal(materialParameters, material.Parameters.Count);
    }

    [Fact]
    public void UpdatingAHundredFloorsAllocatesNothing()
    {
        var world = new World();
        // Full and empty floors alternate, so the measurement covers both states.
        var floors = Enumerable.Range(0, 100)
            .Select(i => Floors.Create(world, Blue, i % 2 == 0 ? Blue : Color.Clear, new Vector3(i * 2, 0, 0), Vector2.One, name: $"floor {i}"))
            .ToArray();
        world.Step();
        var rotation = Matrix4x4.CreateRotationX(0.1f);
        // One pass before measuring lets anything set up on a first update exist already, so the
        // probe sees only what repeated updates allocate.
        foreach (var f in floors) f.ManualUpdate(rotation);

        AllocationProbe.AssertNone(() =>
        {
            for (int frame = 0; frame < 10; frame++)
            {
                foreach (var f in floors) f.ManualUpdate(rotation);
            }
        });
    }
}
