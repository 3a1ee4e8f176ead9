/*
 * A small stage with a sprite and a camera is captured to JSON, parsed and instantiated in another
 * world, and the copy's settings are compared with the source. Assets don't travel in the JSON as
 * copies: the same asset lookup serves both capture and parsing, so the sprite comes back as the
 * same object.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.Tests.Templates;

namespace Velmora.Platform.Tests.Rendering;

public class RendererTemplateTests
{
    [Fact]
    public void ASpriteStageKeepsItsSpritesAndCameraThroughATemplate()
    {
        var assets = new FakeAssets();
        var sprite = new Sprite(new Texture2D(8, 8), pixelsPerUnit: 4f) { Name = "Glow" };
        // The sprite must be registered before the capture, since the template has to refer to it
        // through this lookup.
        assets.ByPath["Sprites/Glow"] = sprite;
        var world = new World();
        var root = world.CreateObject("Stage");
        var renderer = world.CreateObject("Glow", root.Transform).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = new Color(1f, 0.9f, 0.6f, 0.5f);
        renderer.FlipY = true;
        var camera = world.CreateObject("Camera", root.Transform).AddComponent<Camera>();
        camera.FieldOfView = 24f;
        camera.CullingMask = 1 << 13;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.2f, 0f);

        var json = ObjectTemplate.Capture(root, assets).ToJson();
        var copy = ObjectTemplate.Parse(json, "Stage.template.json", assets).Instantiate(new World());

        var glow = copy.Find("Glow")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(sprite, glow.Sprite);
        Assert.Equal((renderer.Color, false, true), (glow.Color, glow.FlipX, glow.FlipY));
        // 8 pixels at 4 pixels per unit make 2 units, centred on the origin, hence -1 to 1.
        Assert.Equal((new Vector2(-1, -1), new Vector2(1, 1)), glow.LocalQuad);
        var view = copy.Find("Camera")!.GetComponent<Camera>()!;
        Assert.Equal((24f, 1 << 13, camera.BackgroundColor), (view.FieldOfView, view.CullingMask, view.BackgroundColor));
        // A target that was never set must stay null after the round trip.
        Assert.Null(view.TargetTexture);
    }
}
