using Velmora.Platform.Templates;

namespace Velmora.Platform.Maths;

/// <summary>
/// Colour over a 0..1 time from separate colour and alpha keys (a particle's colour over its lifetime).
/// Key arrays handed out are copies: change them and write them back with <see cref="SetKeys"/> or the setters.
/// Keys are kept sorted by time; before the first key and after the last the end keys hold. Evaluating allocates nothing.
/// </summary>
public sealed class Gradient : IStoredCallbacks
{
    [Stored("colorKeys")]
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];

    [Stored("alphaKeys")]
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    [Stored("mode")]
    private GradientMode mode;

    public Gradient() { }

    public Gradient(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas) => SetKeys(colors, alphas);

    /// <summary>A copy of another gradient, so writes to one never show in the other.</summary>
    public Gradient(Gradient other)
    {
        colorKeys = (GradientColorKey[])other.colorKeys.Clone();
        alphaKeys = (GradientAlphaKey[])other.alphaKeys.Clone();
        mode = other.mode;
    }

    public GradientMode Mode
    {
        get => mode;
        set => mode = value;
    }

    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => SetKeys(value, alphaKeys);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => SetKeys(colorKeys, value);
    }

    public int ColorKeyCount => colorKeys.Length;

    public int AlphaKeyCount => alphaKeys.Length;

    /// <summary>Replaces both key lists (copied, times clamped to 0..1, sorted); an empty list means opaque white.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        var c = colors.Length == 0 ? [new GradientColorKey(Color.White, 0f)] : colors.ToArray();
        var a = alphas.Length == 0 ? [new GradientAlphaKey(1f, 0f)] : alphas.ToArray();
        for (int i = 0; i < c.Length; i++) c[i].Time = MathEx.Clamp01(c[i].Time);
        for (int i = 0; i < a.Length; i++) a[i].Time = MathEx.Clamp01(a[i].Time);
        // Stable, so keys sharing a time keep their order (a hard step).
        colorKeys = c.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        alphaKeys = a.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    /// <summary>Changes the colour of one key, keeping its time and every alpha key.</summary>
    public void SetColorKey(int index, Color color) => colorKeys[index].Color = color;

    public Color Evaluate(float time)
    {
        float t = MathEx.Clamp01(time);
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (mode == GradientMode.Fixed) return keys[i].Color;
            float span = keys[i].Time - keys[i - 1].Time;
            return span <= 0f ? keys[i].Color : Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, (t - keys[i - 1].Time) / span);
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (mode == GradientMode.Fixed) return keys[i].Alpha;
            float span = keys[i].Time - keys[i - 1].Time;
            return span <= 0f ? keys[i].Alpha : MathEx.LerpUnclamped(keys[i - 1].Alpha, keys[i].Alpha, (t - keys[i - 1].Time) / span);
        }

        return keys[^1].Alpha;
    }

    void IStoredCallbacks.OnBeforeStore() { }

    // Files may list keys in any order; evaluation needs them sorted.
    void IStoredCallbacks.OnAfterRestore() => SetKeys(colorKeys, alphaKeys);
}
