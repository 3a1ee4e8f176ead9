/*
 * Checks the packaged play field: where the camera, table and dropper sit, how the pipette's parts
 * are built, and that a placed level answers to taps. Each test builds its own PlayFieldFixture,
 * which starts the services, creates the field and steps one frame, so the assertions read a scene
 * that has already run. Two tests read geometry from the untouched field; the last places a level
 * and plays it through to completion.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Game;

public sealed class PlayFieldTests
{
    [Fact]
    public void The_packaged_play_field_has_the_camera_on_its_rig_looking_down_at_the_table_and_the_dropper_on_it()
    {
        using var f = new PlayFieldFixture();
        var field = f.Field;

        Assert.Same(field.CameraRig, field.GameCamera.Transform.Parent);
        // The dot product is the cosine of the angle from straight down, so the range allows a
        // tilt of about 18 to 60 degrees.
        Assert.InRange(Vector3.Dot(field.GameCamera.Transform.Forward, -Vector3.UnitY), 0.5f, 0.95f);   // a slant, not straight down
        Assert.Equal(9, field.Table.Layer);
        Assert.Same(field.LevelRoot, field.Table.Transform.Parent);
        Assert.Same(field.GameCamera, field.Dropper.GameCamera);

        // The camera sees the table at the middle of the screen and the dropper's ray lands on it.
        var centre = new Vector2(field.GameCamera.PixelWidth / 2f, field.GameCamera.PixelHeight / 2f);
        // 512 is 1 << 9, a mask holding just the layer asserted for the table above, so nothing on
        // another layer can be hit first.
        Assert.True(Physics.Raycast(f.World, field.GameCamera.ScreenPointToRay(centre), out var hit, float.PositiveInfinity, 512));
        Assert.Same(field.Table, hit.SceneObject);
        Assert.True(field.Dropper.GetDropperWorldPositionFromRay(field.Dropper.ScreenPoint, out var under));
        Assert.True(Vector3.Distance(field.Dropper.Transform.Position, under) < 0.02f);
    }

    [Fact]
    public void The_pipette_rises_along_its_anchor_parents_x_axis_which_points_up_and_its_parts_have_their_blend_shapes()
    {
        using var f = new PlayFieldFixture();
        var dropper = f.Dropper.Transform;
        var anchor = dropper.Find("Pivot/Anchor")!;
        var tip = anchor.Find("Model")!;

        var raise = anchor.Parent!.Right;
        Assert.True(Vector3.Dot(raise, Vector3.UnitY) > 0.85f, "raised mostly upward");
        // At rest the pipette is already raised: its tip sits 0.75 units from the dropper's
        // position along the rise axis.
        Assert.True(Vector3.Distance(dropper.Position + (raise * 0.75f), tip.Position) < 1e-4f);
        Assert.True(MathEx.Approximately(raise, tip.Up), "the pipette's own axis is the direction it rises along");
        foreach (var part in new[] { "Rubber", "Ink" })
        {
            var mesh = tip.Find(part)!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;
            Assert.Equal(1, mesh.BlendShapeCount);
        }

        Assert.Same(tip.Find("Ink")!.GetComponent<DropperContent>(), f.Dropper.Content);
        Assert.NotNull(tip.Find("Glass")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(dropper.Find("FailIndicator")!.SceneObject.ActiveSelf);
        Assert.True(dropper.Find("DropIndicator")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Levels_go_under_the_level_root_beside_the_table_and_are_wired_to_the_dropper()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel((Color.Red, Color.Clear), (Color.Clear, Color.Red));

        Assert.Same(f.Field.LevelRoot, f.Level!.Transform.Parent);
        // Floor 1 holds red but must end clear, and floor 0 is the reverse. The first tap
        // therefore takes up the ink and the second puts it down, with a wait between them until
        // the pipette is back up.
        f.Tap(floors[1]);
        f.StepUntilIdle();
        f.Tap(floors[0]);
        f.StepUntilIdle();
        Assert.Equal(1f, f.Level.LevelPercentageStream.CurrentValue);
    }
}
