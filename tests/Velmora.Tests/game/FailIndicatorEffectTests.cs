/*
 * Instantiates the shipped fail cross in a world with a fixed 0.01 s step and records its X scale
 * after each step, relative to the authored size, to check the pop, the hold and the removal.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;

namespace Velmora.Tests.Game;

public sealed class FailIndicatorEffectTests
{
    [Fact]
    public void The_packaged_cross_pops_from_almost_nothing_with_an_overshoot_stays_half_a_second_and_goes()
    {
        var world = new World(new FixedStepClock(1.0 / 100.0));
        var template = new AssetLoader(Path.Combine(AppContext.BaseDirectory, "assets")).Load<ObjectTemplate>("Effect/DropFailIndicator")!;
        var cross = template.Instantiate(world);
        var size = cross.Transform.LocalScale;
        Assert.NotNull(cross.GetComponent<FailIndicatorEffect>());
        Assert.NotNull(cross.GetComponentInChildren<ProceduralMesh>()!.Mesh);

        var scales = new List<float>();
        // The cap of 105 frames lies above the accepted 100 to 102, so a cross that never goes
        // fails the last checks instead of looping forever.
        for (int frame = 0; frame < 105 && !cross.IsDestroyed; frame++)
        {
            world.Step();
            scales.Add(cross.Transform.LocalScale.X / size.X);
        }

        Assert.InRange(scales[0], 0f, 0.2f);
        Assert.True(scales.Take(50).Max() > 1.02f, "OutBack overshoots before settling");
        Assert.Equal(1f, scales[52], 3);
        Assert.Equal(1f, scales[98], 3);
        Assert.True(cross.IsDestroyed);
        Assert.InRange(scales.Count, 100, 102);
    }
}
