/*
 * Steps a world on a fixed 1/60 s clock and checks where sprite and material colour tweens stand
 * at chosen frames. Sprite tweens write to the renderer itself, while material tweens write to a
 * renderer's own copy of the shared material, so both the copy and the shared one are read back.
 * xUnit builds a new class instance per test, so no frames carry over in the world field.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Tweens;

namespace Velmora.Platform.Tests.Tweens;

public class ColorTweenTests
{
    private readonly World world = new(new FixedStepClock(1.0 / 60.0));

    [Fact]
    public void ColourTweensMoveEveryChannelAndFadesKeepTheHue()
    {
        var sprite = world.CreateObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0, 0, 1);
        sprite.ColorTo(new Color(0, 0, 1, 0.5f), 1f).SetEase(Ease.Linear);
        // Thirty frames are half of the one second: red from 1 to 0 gives 0.5, alpha from 1 to 0.5
        // gives 0.75.
        world.StepFrames(30);
        Assert.True(sprite.Color == new Color(0.5f, 0, 0.5f, 0.75f), sprite.Color.ToString());

        var faded = world.CreateObject("f").AddComponent<SpriteRenderer>();
        faded.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        faded.FadeTo(0f, 0.5f);
        world.StepFrames(31);
        Assert.True(faded.Color == new Color(0.2f, 0.4f, 0.6f, 0), faded.Color.ToString());
    }

    [Fact]
    public void MaterialTweensChangeTheRenderersOwnCopyAndDieWithTheRenderer()
    {
        var shared = new Material("unlit") { Color = Color.White };
        shared.SetFloat("_Glow", 0);
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.MaterialColorTo(Color.Black, 0.5f);
        a.MaterialFloatTo("_Glow", 2f, 0.5f);
        var fade = b.MaterialFadeTo(0f, 1f);
        world.StepFrames(30);
        Assert.True(a.Material!.Color == Color.Black);
        Assert.Equal(2f, a.Material.GetFloat("_Glow"));
        Assert.True(shared.Color == Color.White);
        Assert.Equal(0f, shared.GetFloat("_Glow"));

        world.Destroy(b.SceneObject);
        world.Step();
        // With the default OutQuad ease the half-done fade stands near alpha 0.25. The value is
        // noted here so the later check shows that nothing writes to it once the renderer is gone.
        float alphaAtDestroy = b.Material!.Color.A;
        Assert.InRange(alphaAtDestroy, 0.1f, 0.9f);
        world.StepFrames(40);
        Assert.False(fade.IsActive);
        Assert.Equal(alphaAtDestroy, b.Material!.Color.A);
        Assert.Throws<InvalidOperationException>(() => world.CreateObject("bare").AddComponent<MeshRenderer>().MaterialColorTo(Color.Red, 1f));
    }
}
