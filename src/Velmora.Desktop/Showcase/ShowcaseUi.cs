/*
 * Lays out the showcase's 2D overlay under one canvas and returns the three pieces the animator
 * moves. Build creates the title, gauge, praise text, prompt, badge and two thumbnails, using
 * Label and Thumbnail for the repeated patterns and Place for anchoring. The textures passed in
 * are displayed as they are, so the top view must have been captured beforehand. StarTexture
 * computes the badge's picture pixel by pixel.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Desktop.Showcase;

/// <summary>The showcase's overlay: a gauge slider, Latin, Japanese and Chinese labels with outlines, a fading badge and captured textures.</summary>
internal static class ShowcaseUi
{
    public const string Praise = "不可思议!";

    public const string Prompt = "コマンドを打って改行で実行";

    public static readonly Color PraiseColor = new(1f, 0.42f, 0.62f);

    /// <summary>
    /// Handles for the animator: it sets the gauge's value, the badge's alpha and the praise
    /// label's scale. The rest of the overlay stays as built.
    /// </summary>
    public sealed record Parts(Slider Gauge, AlphaGroup Badge, Transform PraiseLabel);

    public static Parts Build(World world, Transform parent, Texture topView, Texture blurred)
    {
        var canvasObject = world.CreateObject("Canvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        // The positions and sizes below are in units of this 1080 x 1920 portrait layout, not in
        // screen pixels.
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchFactor = 0.5f;

        Label(world, canvasObject.Transform, "Title", "Velmora  Showcase", 46, new Color(0.36f, 0.24f, 0.2f), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(1000, 70), null);

        var gaugeObject = world.CreateObject("Gauge", canvasObject.Transform);
        var gaugeBack = gaugeObject.AddComponent<Image>();
        gaugeBack.Color = new Color(0.36f, 0.24f, 0.2f, 0.35f);
        Place(gaugeObject, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(760, 38));
        var fillObject = world.CreateObject("Fill", gaugeObject.Transform);
        var fill = fillObject.AddComponent<Image>();
        fill.Color = ShowcaseScene.Blue;
        var fillRect = UiRect.Of(fillObject);
        fillRect.AnchorMin = Vector2.Zero;
        // The gauge's fill is sized by its anchors, as a share of the parent's width, and
        // SizeDelta is zero so that nothing is added to it. Half is a starting value; the slider
        // takes over the rectangle through FillRect.
        fillRect.AnchorMax = new Vector2(0.5f, 1);
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.Pivot = new Vector2(0, 0.5f);
        var gauge = gaugeObject.AddComponent<Slider>();
        gauge.FillRect = fillRect;

        var praise = Label(world, canvasObject.Transform, "Praise", Praise, 120, PraiseColor, new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(1000, 160), (Color.White, new Vector2(6, -6)));
        Label(world, canvasObject.Transform, "Prompt", Prompt, 50, Color.White, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1060, 80), (new Color(0.3f, 0.18f, 0.15f, 0.85f), new Vector2(3, -3)));

        var badgeObject = world.CreateObject("Badge", canvasObject.Transform);
        Place(badgeObject, new Vector2(0, 0), new Vector2(150, 230), new Vector2(170, 170));
        // Sits on the parent of the star and its label, so one alpha value fades both together.
        var badgeGroup = badgeObject.AddComponent<AlphaGroup>();
        var star = world.CreateObject("Star", badgeObject.Transform);
        var starImage = star.AddComponent<Image>();
        starImage.Sprite = new Sprite(StarTexture(128)) { Name = "Star" };
        starImage.Color = ShowcaseScene.Yellow;
        starImage.PreserveAspect = true;
        UiRect.Of(star).Stretch();
        Label(world, badgeObject.Transform, "Badge Label", "+1", 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(170, 60), (new Color(0.55f, 0.35f, 0, 0.8f), new Vector2(2, -2)));

        // The thumbnails are 200 units apart and their frames 178 wide, which leaves a gap of 22.
        Thumbnail(world, canvasObject.Transform, "Top View", topView, new Vector2(-330, 230));
        Thumbnail(world, canvasObject.Transform, "Blurred Mask", blurred, new Vector2(-130, 230));
        return new Parts(gauge, badgeGroup, praise.Transform);
    }

    private static void Thumbnail(World world, Transform parent, string name, Texture texture, Vector2 position)
    {
        var frame = world.CreateObject(name + " Frame", parent);
        frame.AddComponent<Image>().Color = Color.White;
        Place(frame, new Vector2(1, 0), position, new Vector2(178, 178));
        var picture = world.CreateObject(name, frame.Transform);
        picture.AddComponent<TextureImage>().Texture = texture;
        // Centred in the 178-unit frame, the 166-unit picture leaves a white border of 6 on each
        // side.
        Place(picture, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(166, 166));
    }

    private static SceneObject Label(World world, Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box, (Color Color, Vector2 Distance)? outline)
    {
        var obj = world.CreateObject(name, parent);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        // A null outline means plain text, without a TextOutline component, as for the title.
        if (outline is { } o)
        {
            var effect = obj.AddComponent<TextOutline>();
            effect.EffectColor = o.Color;
            effect.EffectDistance = o.Distance;
        }

        Place(obj, anchor, position, box);
        return obj;
    }

    private static void Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiRect.Of(obj);
        // Both anchors are the same point, so the rectangle does not stretch with its parent and
        // SizeDelta is its actual size. The gauge's fill needs the opposite and therefore does not
        // go through here.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>A white five-pointed star with a soft edge, for tinting.</summary>
    internal static Texture2D StarTexture(int size)
    {
        var texture = new Texture2D(size, size) { Name = "Star" };
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1, hence the half: at size 128 the first column lands
                // on -0.992 and the last on 0.992, which keeps the star centred.
                var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
                float a = MathF.Atan2(p.Y, p.X) - MathF.PI / 2;
                // Reaches 1 five times per turn, once at each spike; the quarter turn taken off
                // above puts one of them on +y. The radius below then runs from 0.55 between
                // spikes to 0.95 at their tips, and the power above 1 makes the spikes narrower
                // than the gaps.
                float spoke = MathF.Cos(5 * a);
                // The outline of a star in polar form: long at the spikes, short between them.
                float r = 0.55f + 0.4f * MathF.Pow(MathF.Max(spoke, -1) * 0.5f + 0.5f, 2.2f);
                // A pixel is 2 / size wide, so multiplying by size / 2 turns the distance to the
                // edge into pixels. Adding 0.5 gives half coverage on the outline and a soft edge
                // about one pixel wide.
                float coverage = MathEx.Clamp01((r - p.Length()) * size * 0.5f + 0.5f);
                // Colour stays white even where alpha is 0, so blended edges take on the image's
                // tint without a dark fringe.
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(coverage * 255));
            }
        }

        texture.SetPixels32(pixels);
        return texture;
    }
}
