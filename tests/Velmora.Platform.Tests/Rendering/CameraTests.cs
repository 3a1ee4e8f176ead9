/*
 * These tests check the camera's conversions between screen pixels, rays and world points, in
 * perspective and orthographic mode and with a lens shift. Most of them go one way and come back,
 * or compare two independent routes to the same pixel, so a sign or scale error in one direction
 * shows up. Pixel sizes come from the world's `Screen`, or from the target texture when one is
 * set. Screen coordinates start at the lower left, and their Z is the distance along the view
 * direction.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera stands 8 units up and is pitched 50 degrees down, so rays through the picture hit
    /// the ground plane. Both the field of view and the orthographic size are set, so one helper
    /// serves both modes.
    /// </summary>
    private static Camera MakeCamera(World world, bool ortho, int width, int height)
    {
        Screen.Of(world).SetSize(width, height);
        var obj = world.CreateObject("cam");
        obj.Transform.Position = new Vector3(1, 8, -6);
        obj.Transform.EulerAngles = new Vector3(50, 15, 0);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 40;
        cam.OrthographicSize = 4;
        return cam;
    }

    /// <summary>
    /// The columns are orthographic, width, height, screen x, screen y and lens shift. Points near
    /// the picture's edges are included because errors in aspect or shift grow away from the
    /// centre.
    /// </summary>
    public static TheoryData<bool, int, int, float, float, float> Cases => new()
    {
        { false, 720, 1280, 360, 640, 0 },
        { false, 720, 1280, 10, 1270, 0 },
        { false, 1920, 1080, 1800, 100, 0 },
        { true, 720, 1280, 50, 900, 0 },
        { true, 1920, 1080, 1919, 0, 0 },
        { false, 1920, 1080, 900, 200, -0.3f },
        { true, 720, 1280, 50, 900, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_point_to_ray_to_ground_and_back(bool ortho, int width, int height, float sx, float sy, float shift)
    {
        var cam = MakeCamera(new World(), ortho, width, height);
        // The two axes get different shifts, for example (-0.15, -0.3), so swapping them would not
        // go unnoticed.
        cam.LensShift = new Vector2(shift * 0.5f, shift);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.True(ray.Direction.Y < 0, "the camera looks down at the ground");
        // Solves origin.Y + t * direction.Y = 0 for t. An origin 8 high with a direction Y of -0.5
        // gives t = 16.
        var ground = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        var back = cam.WorldToScreenPoint(ground);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(back.Z > cam.NearClipPlane);
        // `back` carries its depth in Z, which is what lets a screen point lead back to one world
        // point instead of a whole ray.
        var again = cam.ScreenToWorldPoint(back);
        Assert.True(Vector3.Distance(ground, again) < 1e-3f, $"{ground} vs {again}");
    }

    [Fact]
    public void Screen_origin_is_lower_left_and_centre_looks_forward()
    {
        var world = new World();
        Screen.Of(world).SetSize(800, 600);
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        Assert.True(MathEx.Approximately(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(400, 300)).Direction));
        var lowerLeft = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(lowerLeft.X < 0 && lowerLeft.Y < 0);
        var p = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.Equal(400f, p.X, 3);
        Assert.True(p.Y > 300);
        Assert.Equal(5f, p.Z, 4);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.1f, -0.25f)]
    [InlineData(true, -0.2f, 0.15f)]
    public void Screen_projection_agrees_with_the_view_and_projection_matrices(bool ortho, float shiftX, float shiftY)
    {
        var cam = MakeCamera(new World(), ortho, 1280, 720);
        cam.LensShift = new Vector2(shiftX, shiftY);
        var world = new Vector3(2, 0.5f, 3);
        // `System.Numerics` multiplies row vectors from the left, so the view matrix comes before
        // the projection. The division by W below turns clip space into the -1 to 1 range.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var screen = cam.WorldToScreenPoint(world);
        // Maps -1..1 to 0..1280, so 0 lands on pixel 640.
        Assert.Equal((ndc.X + 1) * 0.5f * 1280, screen.X, 1);
        Assert.Equal((ndc.Y + 1) * 0.5f * 720, screen.Y, 1);
    }

    [Fact]
    public void A_lens_shift_moves_the_picture_without_turning_the_view()
    {
        var world = new World();
        Screen.Of(world).SetSize(800, 600);
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        var point = new Vector3(0.4f, -0.7f, 6f);
        var before = cam.WorldToScreenPoint(point);
        cam.LensShift = new Vector2(0f, 0.2f);
        var after = cam.WorldToScreenPoint(point);
        Assert.Equal(before.X, after.X, 3);
        // A shift is measured in half picture heights: 0.2 * 300 moves the point up by 60 pixels,
        // whatever its depth.
        Assert.Equal(before.Y + (0.2f * 300f), after.Y, 3);
        Assert.Equal(before.Z, after.Z, 4);
        // The view straight ahead now lands above the centre, and the centre's ray looks down.
        Assert.Equal(360f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).Y, 3);
        Assert.True(cam.ScreenPointToRay(new Vector2(400, 300)).Direction.Y < 0);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size()
    {
        var cam = MakeCamera(new World(), false, 720, 1280);
        cam.TargetTexture = new RenderTexture(256, 128);
        // The aspect comes from the texture, 256 / 128 = 2, and no longer from the 720 by 1280
        // screen. The texture's centre is therefore pixel (128, 64).
        Assert.Equal(2f, cam.Aspect);
        var p = cam.WorldToScreenPoint(cam.ScreenPointToRay(new Vector2(128, 64)).GetPoint(10));
        Assert.Equal(128f, p.X, 2);
        Assert.Equal(64f, p.Y, 2);
    }
}
