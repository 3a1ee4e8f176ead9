using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Backend;
using Velmora.Platform.UI;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Outlined labels baked into textures: the glyphs once in white and once as the outline's four offset copies,
/// each drawn afterwards as one tinted quad. Drawing every glyph five times a frame is what made text the
/// costliest part of a frame; a bake is redone only when the text, or its size by more than a tenth, changes.
/// Colours and fades stay free, since both textures are white and tinted when drawn.
/// </summary>
internal sealed unsafe class LabelBakery : IDisposable
{
    public const int EvictAfterFrames = 300;

    /// <summary>Pixels below which text is baked at this size and drawn scaled down.</summary>
    public const float MinBakeSize = 8f;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly FontLibrary fonts;
    private readonly TextCache text;
    private readonly Dictionary<TextLabel, Bake> bakes = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> stale = new();
    private long frame;

    public sealed class Bake
    {
        public RenderTexture2D Fill;
        public RenderTexture2D Outline;
        public bool HasOutline;
        public string Text = "";
        public float Size;
        public Vector2 Offset;
        public Vector2 Pixels;
        public float Pad;
        public int Column;
        public long LastUsed;
    }

    public LabelBakery(FontLibrary fonts, TextCache text)
    {
        this.fonts = fonts;
        this.text = text;
    }

    public int Bakes { get; private set; }

    public void BeginFrame()
    {
        if (++frame % EvictAfterFrames != 0) return;
        foreach (var (label, bake) in bakes)
        {
            if (bake.LastUsed < frame - EvictAfterFrames) stale.Add(label);
        }

        foreach (var label in stale)
        {
            if (bakes.Remove(label, out var bake)) Unload(bake);
        }

        stale.Clear();
    }

    /// <summary>The label's bake at about <paramref name="size"/> pixels, with an outline at <paramref name="offset"/> pixels when given.</summary>
    public Bake For(TextLabel label, float size, Vector2? offset, TextAlignment alignment)
    {
        // Tiny text (a label scaling in from nothing) shares one small bake instead of one per frame.
        float bakeSize = MathF.Max(size, MinBakeSize);
        var outline = (offset ?? Vector2.Zero) * (bakeSize / size);
        bool hasOutline = offset.HasValue;
        int column = (int)alignment % 3;
        if (bakes.TryGetValue(label, out var bake) && string.Equals(bake.Text, label.Text, StringComparison.Ordinal) && bake.HasOutline == hasOutline
            && bake.Column == column && MathF.Abs(bake.Size - bakeSize) <= bake.Size * 0.1f
            && Vector2.DistanceSquared(bake.Offset * (bakeSize / bake.Size), outline) < 0.25f)
        {
            bake.LastUsed = frame;
            return bake;
        }

        if (bake != null) Unload(bake);
        bake = Make(label.Text, bakeSize, outline, hasOutline, column);
        bake.LastUsed = frame;
        bakes[label] = bake;
        Bakes++;
        return bake;
    }

    private Bake Make(string s, float size, Vector2 offset, bool hasOutline, int column)
    {
        var lines = text.Lines(s);
        var font = fonts.Font;
        float spacing = size * UiRenderer.LetterSpacing;
        float lineHeight = size * UiRenderer.LineHeight;
        var widths = new float[lines.Length];
        float widest = 1;
        for (int i = 0; i < lines.Length; i++)
        {
            fixed (byte* b = lines[i]) widths[i] = Raylib.MeasureTextEx(font, (sbyte*)b, size, spacing).X;
            widest = MathF.Max(widest, widths[i]);
        }

        float pad = MathF.Ceiling(MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y))) + 2;
        int w = (int)MathF.Ceiling(widest + 2 * pad), h = (int)MathF.Ceiling(lineHeight * lines.Length + 2 * pad);
        var bake = new Bake { Text = s, Size = size, Offset = offset, HasOutline = hasOutline, Pixels = new Vector2(w, h), Pad = pad, Column = column };
        bake.Fill = Draw(lines, widths, widest, size, spacing, lineHeight, pad, column, w, h, null);
        if (hasOutline) bake.Outline = Draw(lines, widths, widest, size, spacing, lineHeight, pad, column, w, h, offset);
        return bake;
    }

    private RenderTexture2D Draw(byte[][] lines, float[] widths, float widest, float size, float spacing, float lineHeight, float pad, int column, int w, int h, Vector2? offset)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // White with premultiplied alpha, and coverage that adds up where copies overlap.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < lines.Length; i++)
        {
            float left = pad + column switch
            {
                0 => 0,
                1 => (widest - widths[i]) / 2,
                _ => widest - widths[i],
            };
            var at = new Vector2(left, pad + i * lineHeight + (lineHeight - size) / 2);
            fixed (byte* b = lines[i])
            {
                var p = (sbyte*)b;
                if (offset is { } d)
                {
                    Raylib.DrawTextEx(fonts.Font, p, at + new Vector2(d.X, -d.Y), size, spacing, Color.White);
                    Raylib.DrawTextEx(fonts.Font, p, at + new Vector2(-d.X, -d.Y), size, spacing, Color.White);
                    Raylib.DrawTextEx(fonts.Font, p, at + new Vector2(d.X, d.Y), size, spacing, Color.White);
                    Raylib.DrawTextEx(fonts.Font, p, at + new Vector2(-d.X, d.Y), size, spacing, Color.White);
                }
                else
                {
                    Raylib.DrawTextEx(fonts.Font, p, at, size, spacing, Color.White);
                }
            }
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        return target;
    }

    private static void Unload(Bake bake)
    {
        Raylib.UnloadRenderTexture(bake.Fill);
        if (bake.HasOutline) Raylib.UnloadRenderTexture(bake.Outline);
    }

    public void Dispose()
    {
        foreach (var bake in bakes.Values) Unload(bake);
        bakes.Clear();
    }
}
