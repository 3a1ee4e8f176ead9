/*
 * Opens the showcase scene headless and checks what screenshots cannot show: that steady frames
 * allocate nothing, that the top view is captured once and handed to the floor, and that floor
 * pools follow their fill. Each test gets its own world from Open and steps it before it reads
 * anything.
 */
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Testing;

namespace Velmora.Tests.desktop;

public class ShowcaseSceneTests
{
    private static World Open()
    {
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        DesktopScenes.Open(world, ShowcaseScene.Name);
        return world;
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var world = Open();
        // The first 60 frames take the one-time allocations, so the 120 measured ones show the
        // steady state.
        world.StepFrames(60);
        AllocationProbe.AssertNone(() => world.StepFrames(120));
    }

    [Fact]
    public void Top_view_renders_once_and_becomes_the_floors_frame_field()
    {
        var world = Open();
        // Open sets no backend, so the cast relies on a new world starting with a headless one.
        var backend = (HeadlessRenderBackend)RenderWorld.Of(world).Backend;
        world.StepFrames(5);
        var topCamera = world.FindObject("Top View Camera")!.GetComponent<Camera>()!;
        Assert.False(topCamera.Enabled);
        // Five frames have run, so a count of two shows that the blits are not repeated in each
        // frame.
        Assert.Equal(2, backend.BlitCount);
        var floor = world.FindObject("Floor_Circle")!.GetComponent<MeshRenderer>()!;
        Assert.Same(world.FindObject("Top View Camera")!.GetComponent<TopViewCapturer>()!.FilteredTexture, floor.SharedMaterial!.GetTexture("_FrameDistanceFieldTex"));
    }

    [Fact]
    public void Floor_pools_follow_their_fill_and_empty_floors_carry_no_ink()
    {
        var world = Open();
        // Reads the renderer's own overrides, not the shared material, so each floor can have its
        // own radius and ink.
        float Radius(string floor) => world.FindObject("Floor_" + floor)!.GetComponent<MeshRenderer>()!.PropertyOverrides.GetFloat("_Radius");
        Color Ink(string floor) => world.FindObject("Floor_" + floor)!.GetComponent<MeshRenderer>()!.PropertyOverrides.GetColor("_Color");

        world.StepFrames(2);
        Assert.Equal(1f, Radius("Square"), 5);
        Assert.True(Ink("Square") == ShowcaseScene.Red);
        Assert.True(Ink("Hexagon") == Color.Clear);
        // Taken after two frames as the base for the comparison; the circle must have grown 120
        // frames later.
        float early = Radius("Circle");
        world.StepFrames(120);
        Assert.True(Radius("Circle") > early, "the circle's pool grows over the first seconds");
    }
}
