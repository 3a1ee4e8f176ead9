using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// A bar showing a value in an authored range: <see cref="Value"/> is clamped to <see cref="MinValue"/>..<see cref="MaxValue"/>
/// (rounded with <see cref="WholeNumbers"/>), and the fill rectangle's right anchor follows the normalised value from
/// left to right. When <see cref="Interactable"/>, pressing or dragging over it sets the value from the pointer.
/// Driven by widget code (the level gauge) and by tweens of <see cref="Value"/>.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownTarget, IDragTarget
{
    [Stored("minValue")] private float min;
    [Stored("maxValue")] private float max = 1f;
    [Stored] private bool wholeNumbers;
    [Stored] private float value;
    [Stored] private UiRect? fillRect;
    [Stored] private bool interactable = true;

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => min;
        set { min = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rectangle stretched from the left edge to the value (its anchor max x is set to the normalised value).</summary>
    public UiRect? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateFill(); }
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(PointerEvent e)
    {
        if (!Interactable || !UiSystem.IsInteractable(SceneObject)) return;
        var rect = UiRect.Of(SceneObject);
        if (!rect.TryScreenToLocal(e.Position, out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value)
        {
            UpdateFill();
            return;
        }

        value = v;
        UpdateFill();
        if (notify) ValueChanged?.Invoke(v);
    }

    private void UpdateFill()
    {
        if (fillRect == null || fillRect.IsDestroyed) return;
        fillRect.AnchorMin = new Vector2(0, fillRect.AnchorMin.Y);
        fillRect.AnchorMax = new Vector2(NormalizedValue, fillRect.AnchorMax.Y);
    }
}
