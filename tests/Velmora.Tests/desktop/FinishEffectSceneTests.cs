/*
 * Opens the finish effect showcase and stops it just after the first floor is finished. That floor
 * must be blinking and throwing sparks while the others are still quiet, which proves that they
 * take turns.
 */
using Velmora.Desktop.Host;
using Velmora.Desktop.Showcase;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.desktop;

public class FinishEffectSceneTests
{
    [Fact]
    public void Floors_are_finished_in_turn_with_a_blink_and_sparks_on_every_outline()
    {
        var world = new World(new FixedStepClock());
        Screen.Of(world).SetSize(540, 960);
        DesktopScenes.Open(world, FinishEffectScene.Name);
        var finisher = world.AllRootObjects().Select(o => o.GetComponent<FinishEffectScene.Finisher>()).Single(f => f != null)!;
        var first = finisher.Floors[0].GetComponent<BorderColorSetter>()!;

        // FirstAt is in seconds and 60 turns it into frames; the six extra frames land inside the
        // blink, before the outline returns to its resting colour.
        world.StepFrames((int)(FinishEffectScene.Finisher.FirstAt * 60) + 6);

        Assert.NotEmpty(first.EdgeFinishEffects);
        Assert.All(first.EdgeFinishEffects, e => Assert.True(e!.ShapeTargets[0].ParticleCount > 0));
        var outline = first.MeshRenderers[0].PropertyOverrides.GetColor(BorderColorSetter.MainColor_ID);
        Assert.True(outline != first.CurrentColor, "mid-blink, the outline is lighter than its resting colour");
        // No later floor may have a live particle yet.
        Assert.All(finisher.Floors.Skip(1), f => Assert.All(f.GetComponent<BorderColorSetter>()!.EdgeFinishEffects, e => Assert.False(e!.Particle!.IsAlive())));
    }
}
