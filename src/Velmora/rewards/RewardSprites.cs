using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>
/// The reward screens' soft shapes, drawn by code from distance functions: the turning shine, the claim flash,
/// rounded panels and buttons (white, tinted where used). Small textures, smoothly stretched.
/// </summary>
public static class RewardSprites
{
    public const int ShineRays = 12;

    /// <summary>Rays from the middle fading outwards; one ray pair is lighter so the turn is visible.</summary>
    public static Sprite Shine(float pixelsPerUnit)
    {
        const int size = 256;
        return Draw("RewardShine", size, size, pixelsPerUnit, (x, y) =>
        {
            float dx = x - size / 2f, dy = y - size / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
            if (r >= 1f) return 0f;
            float angle = MathF.Atan2(dy, dx);
            float ray = MathF.Max(0f, MathF.Cos(angle * ShineRays / 2f));
            ray = MathF.Pow(ray, 3f);
            float core = MathF.Max(0f, 1f - r * 2.2f);
            return MathF.Min(1f, (ray * 0.55f + core * 0.8f) * Smooth(1f, 0.35f, r));
        });
    }

    /// <summary>A soft white disc, brightest in the middle.</summary>
    public static Sprite Flash(float pixelsPerUnit)
    {
        const int size = 128;
        return Draw("RewardFlash", size, size, pixelsPerUnit, (x, y) =>
        {
            float dx = x - size / 2f, dy = y - size / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
            return Smooth(1f, 0f, r);
        });
    }

    /// <summary>A rounded rectangle with a slightly darker lower band, for buttons and panels (tinted by the widget).</summary>
    public static Sprite RoundedBox(string name, int width, int height, float radius, float shade)
    {
        return Draw(name, width, height, 100f, (x, y) =>
        {
            float d = RoundBox(new Vector2(x - width / 2f, y - height / 2f), new Vector2(width / 2f - 1f, height / 2f - 1f), radius);
            return Math.Clamp(0.5f - d, 0f, 1f);
        }, (x, y) => y < height * 0.22f ? 1f - shade : 1f);
    }

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.X) - half.X + r, MathF.Abs(p.Y) - half.Y + r);
        return new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // 1 at r <= inner, 0 at r >= outer (either order), smooth between.
    private static float Smooth(float outer, float inner, float r)
    {
        float t = Math.Clamp((r - inner) / (outer - inner), 0f, 1f);
        return 1f - (t * t * (3f - 2f * t));
    }

    private static Sprite Draw(string name, int width, int height, float pixelsPerUnit, Func<float, float, float> alpha, Func<float, float, float>? brightness = null)
    {
        var texture = new Texture2D(width, height) { Name = name };
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float a = alpha(x + 0.5f, y + 0.5f);
                byte v = (byte)MathF.Round(255f * (brightness?.Invoke(x + 0.5f, y + 0.5f) ?? 1f));
                pixels[(y * width) + x] = new Color32(v, v, v, (byte)MathF.Round(255f * Math.Clamp(a, 0f, 1f)));
            }
        }

        texture.SetPixels32(pixels);
        return new Sprite(texture, pixelsPerUnit: pixelsPerUnit) { Name = name };
    }
}
