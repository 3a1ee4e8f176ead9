/*
 * Paints the interface in window pixels on top of the finished cameras. Draw takes the render
 * height, then goes through the canvas draw list, the developer GUI and the keyboard overlay, so
 * later layers cover earlier ones. Canvas items go through DrawItem to a textured quad or to a
 * label baked by LabelBakery, while the other two use the window library's shapes and PlainText.
 * The y flip in ToWindow relies on the height that Draw stores, so the drawing helpers are valid
 * only during Draw.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Backend;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Maths;
using Velmora.Platform.UI;
using Color = Velmora.Platform.Maths.Color;
using Image = Velmora.Platform.UI.Image;
using RaylibColor = Raylib_cs.Color;
using Rect = Velmora.Platform.Maths.Rect;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the UI over the cameras: the canvases' draw list (plain rectangles, sprites, whole textures such as
/// captured views, text with its outline), then the developer GUI and the on-screen keyboard overlay. The list
/// is in our screen space (origin lower-left); the window library's 2D space has y down, so y flips here.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Extra space between glyphs as a fraction of the text size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>Line advance as a multiple of the text size.</summary>
    public const float LineHeight = 1.15f;

    private readonly FontLibrary fonts;
    private readonly GpuResources resources;
    /// <summary>
    /// Shared with the bakery, so a string is split and encoded once for both.
    /// </summary>
    private readonly TextCache text = new();
    private readonly LabelBakery bakery;
    /// <summary>
    /// Render height in pixels, read again by each Draw so that a resized window flips y correctly.
    /// </summary>
    private int height;

    public UiRenderer(FontLibrary fonts, GpuResources resources)
    {
        this.fonts = fonts;
        this.resources = resources;
        bakery = new LabelBakery(fonts, text);
    }

    /// <summary>
    /// Only the bakery was made here; the fonts and GPU resources were passed in and are left
    /// alone.
    /// </summary>
    public void Dispose() => bakery.Dispose();

    public int ItemsDrawn { get; private set; }

    public void Draw(World world)
    {
        height = Raylib.GetRenderHeight();
        ItemsDrawn = 0;
        bakery.BeginFrame();
        // Flushes what is already queued, so it is drawn with the culling state it was queued
        // under.
        Rlgl.DrawRenderBatchActive();
        // Mirrored UI (negative scale) must not vanish to face culling.
        Rlgl.DisableBackfaceCulling();
        if (world.FindService<UiSystem>() is { } ui)
        {
            var items = ui.DrawList;
            for (int i = 0; i < items.Length; i++) DrawItem(items[i]);
        }

        if (world.FindService<DebugGui>() is { } gui) DrawDebugGui(gui);
        if (world.FindService<OnScreenKeyboardService>()?.Current is { Active: true } keyboard) DrawKeyboard(keyboard);
        // The quads above are only queued, so they must be flushed before culling comes back on,
        // or mirrored ones would be culled after all.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawItem(in UiDrawItem item)
    {
        // An item is skipped only when both its fill and its outline are practically invisible; a
        // label with a clear fill can still show its outline.
        if (item.Graphic.IsDestroyed || item.Color.A <= 0.001f && item.OutlineColor.A <= 0.001f) return;
        switch (item.Graphic)
        {
            case TextLabel label:
                DrawLabel(item, label);
                break;
            case Image image:
                DrawImage(item, image);
                break;
            case TextureImage textureImage:
                // Without a texture the library's default white one is used, so the item shows as
                // a plain rectangle in its colour.
                var (id, _, _) = textureImage.Texture == null ? (Rlgl.GetTextureIdDefault(), 1, 1) : resources.TextureFor(textureImage.Texture);
                Quad(item.Rect, item.LocalToScreen, id, textureImage.UvRect, item.Color);
                break;
            default:
                // Returns rather than breaks, so a graphic of another type is not counted in
                // ItemsDrawn.
                return;
        }

        ItemsDrawn++;
    }

    private void DrawImage(in UiDrawItem item, Image image)
    {
        if (image.Sprite is not { } sprite)
        {
            Quad(item.Rect, item.LocalToScreen, Rlgl.GetTextureIdDefault(), new Rect(0, 0, 1, 1), item.Color);
            return;
        }

        var rect = item.Rect;
        // Fits the sprite inside the rectangle and centres it. A 200×100 sprite in a 100×100
        // rectangle has aspect 2, so w = min(100, 200) = 100 and h = 50, leaving 25 above and
        // below. The size check avoids dividing by zero.
        if (image.PreserveAspect && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            float w = Math.Min(rect.Width, rect.Height * aspect);
            float h = w / aspect;
            rect = new Rect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
        }

        var (id, _, _) = resources.TextureFor(sprite.Texture);
        Quad(rect, item.LocalToScreen, id, sprite.UvRect, item.Color);
    }

    private void DrawLabel(in UiDrawItem item, TextLabel label)
    {
        if (label.Text.Length == 0) return;
        var m = item.LocalToScreen;
        // Canvas units to pixels: the length of the rectangle's x axis on screen.
        float scale = new Vector2(m.M11, m.M12).Length();
        float size = label.FontSize * scale;
        if (size < 1) return;
        bool outlined = item.Outline != null && item.OutlineColor.A > 0.001f;
        var bake = bakery.For(label, size, outlined ? item.Outline!.EffectDistance * scale : null, label.Alignment);
        // The baked size may differ from the wanted one, so k scales its measures: wanted 30 over
        // baked 24 gives 1.25, and a pad of 4 becomes 5.
        float k = size / bake.Size, pad = bake.Pad * k;
        var pixels = bake.Pixels * k;
        var bounds = ToWindow(item.ScreenRect);
        // Alignment counts row by row in threes: 5 gives column 2 and row 1, which is right and
        // middle.
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        // The baked picture has a margin of pad around the text. Moving it outwards by pad at the
        // edges puts the text itself, not the margin, against the rectangle.
        float left = column switch
        {
            0 => bounds.X - pad,
            1 => bounds.X + (bounds.Width - pixels.X) / 2,
            _ => bounds.X + bounds.Width - pixels.X + pad,
        };
        float top = row switch
        {
            0 => bounds.Y - pad,
            1 => bounds.Y + (bounds.Height - pixels.Y) / 2,
            _ => bounds.Y + bounds.Height - pixels.Y + pad,
        };
        // At the baked size a texel covers exactly one pixel, but only from a whole-pixel
        // position; a fraction would blur the glyphs.
        if (k == 1f)
        {
            left = MathF.Round(left);
            top = MathF.Round(top);
        }

        var place = new Rect(left, top, pixels.X, pixels.Y);
        // WindowQuad multiplies the colour by its alpha, so the blend mode must match. It goes
        // back to normal alpha for the items that follow.
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // The outline goes first so that the fill covers its inner part.
        if (outlined) WindowQuad(place, bake.Outline.Texture.Id, item.OutlineColor);
        if (item.Color.A > 0.001f) WindowQuad(place, bake.Fill.Texture.Id, item.Color);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>A baked white texture over a window rectangle (y down), tinted with premultiplied alpha.</summary>
    private static void WindowQuad(Rect r, uint texture, Color color)
    {
        // Example: (1, 0.5, 0) at alpha 0.5 becomes (0.5, 0.25, 0, 0.5), sent as bytes 128, 64, 0,
        // 128.
        var c = ToRaylib(new Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The window's top edge takes v = 1, because the baked texture has its v axis pointing up
        // while window y points down.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(r.X, r.YMax);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(r.XMax, r.YMax);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(r.XMax, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle of local space through its matrix to the window, textured with the uv rectangle (v up).</summary>
    private void Quad(Rect rect, in Matrix4x4 localToScreen, uint texture, Rect uv, Color color)
    {
        // Each corner goes through the matrix on its own, so rotated and skewed items keep their
        // shape; the y flip comes last.
        var tl = ToWindow(Vector2.Transform(new Vector2(rect.X, rect.YMax), localToScreen));
        var bl = ToWindow(Vector2.Transform(new Vector2(rect.X, rect.Y), localToScreen));
        var br = ToWindow(Vector2.Transform(new Vector2(rect.XMax, rect.Y), localToScreen));
        var tr = ToWindow(Vector2.Transform(new Vector2(rect.XMax, rect.YMax), localToScreen));
        var c = ToRaylib(color);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawDebugGui(DebugGui gui)
    {
        var items = gui.Items;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // These rectangles already have y down, so they are used without ToWindow.
            var r = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
            switch (item.Kind)
            {
                case DebugGuiItemKind.Box:
                    Raylib.DrawRectangleRec(r, new RaylibColor(20, 22, 30, 190));
                    PlainText(item.Text, r, 0.5f, 0f);
                    break;
                case DebugGuiItemKind.Button:
                    Raylib.DrawRectangleRec(r, item.Pressed ? new RaylibColor(70, 80, 110, 230) : new RaylibColor(45, 50, 70, 220));
                    Raylib.DrawRectangleLinesEx(r, 1, new RaylibColor(150, 160, 190, 255));
                    PlainText(item.Text, r, 0.5f, 0.5f);
                    break;
                default:
                    PlainText(item.Text, r, 0f, 0f);
                    break;
            }
        }
    }

    private void DrawKeyboard(OnScreenKeyboard keyboard)
    {
        int width = Raylib.GetRenderWidth();
        // A multi-line text (the console's answers) grows the box upwards rather than spilling out of it.
        int lines = 1;
        foreach (char c in keyboard.DisplayText) if (c == '\n') lines++;
        // The tallest of 48 pixels, 7% of the height and the text's own need, capped to leave 12
        // pixels above and below. At height 1080 one line needs 41.6, so 75.6 wins; five lines
        // need 128 and the box grows to that.
        float boxHeight = Math.Min(Math.Max(Math.Max(48, height * 0.07f), (lines * 18f * 1.2f) + 20), height - 24);
        var r = new Rectangle(12, height - boxHeight - 12, width - 24, boxHeight);
        Raylib.DrawRectangleRounded(r, 0.25f, 8, new RaylibColor(250, 250, 252, 252));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 8, 2, new RaylibColor(90, 110, 160, 255));
        // Changes twice a second: even half-seconds show the caret, odd ones hide it.
        bool caret = ((long)(Raylib.GetTime() * 2) & 1) == 0;
        PlainText(caret ? keyboard.DisplayText + "|" : keyboard.DisplayText, new Rectangle(r.X + 14, r.Y, r.Width - 28, r.Height), 0f, 0.5f, new RaylibColor(30, 34, 48, 255));
    }

    /// <summary>
    /// Draws lines of fixed size inside a rectangle with y down. An align value of 0 means left or
    /// top and 0.5 centred, within a padding of 6 pixels at the sides and 4 above and below.
    /// </summary>
    private void PlainText(string s, Rectangle r, float alignX, float alignY, RaylibColor? color = null)
    {
        if (s.Length == 0) return;
        const float Size = 18f;
        var lines = text.Lines(s);
        float lineHeight = Size * 1.2f;
        // For a height of 48, one line and alignY 0.5 this adds 4 + (40 − 21.6) × 0.5 = 13.2 to
        // r.Y.
        float top = r.Y + 4 + (r.Height - 8 - lineHeight * lines.Length) * alignY;
        for (int i = 0; i < lines.Length; i++)
        {
            // Pins the array so the garbage collector cannot move it while native code reads it;
            // the terminating zero from TextCache marks its end.
            fixed (byte* bytes = lines[i])
            {
                var p = (sbyte*)bytes;
                float w = Raylib.MeasureTextEx(fonts.Font, p, Size, 0).X;
                var at = new Vector2(MathF.Round(r.X + 6 + (r.Width - 12 - w) * alignX), MathF.Round(top + i * lineHeight));
                Raylib.DrawTextEx(fonts.Font, p, at, Size, 0, color ?? new RaylibColor(235, 238, 245, 255));
            }
        }
    }

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, height - screen.Y);

    /// <summary>
    /// The upper edge becomes the window's y, so YMax is used: at height 1080 a rectangle with y
    /// 100 and height 50 starts at 930.
    /// </summary>
    private Rect ToWindow(Rect screen) => new(screen.X, height - screen.YMax, screen.Width, screen.Height);

    private static RaylibColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
