using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// The rectangle of a UI object, kept alongside its <see cref="Core.Transform"/>: anchors (fractions of the parent
/// rectangle), pivot (fraction of its own), anchored position (pivot relative to the anchor reference point) and size
/// delta (size beyond the anchors' span). The transform's local scale and rotation apply about the pivot; its local
/// position is written from the anchored position, and a move of the local position (a tween, a relative move) is
/// read back into the anchored position, so either can be animated. Units are canvas units (reference pixels).
/// </summary>
public sealed class UiRect : Core.Component
{
    [Stored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Stored] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Stored] private Vector2 pivot = new(0.5f, 0.5f);
    [Stored("anchoredPosition")] private Vector2 anchored;
    [Stored] private Vector2 sizeDelta = new(100, 100);
    private Vector3 lastWritten;
    private bool synced;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Sync(); anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Sync(); anchorMax = value; Apply(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Sync(); pivot = value; Apply(); }
    }

    /// <summary>Where the pivot sits relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchored; }
        set { Sync(); anchored = value; Apply(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Sync(); sizeDelta = value; Apply(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>The rectangle in its own space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var p = EffectivePivot;
            return new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (RootCanvas is { } canvas) return canvas.Size;
            return ParentSize() * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The nearest canvas at or above this object, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) return c;
            }

            return null;
        }
    }

    /// <summary>Maps this rectangle's space to screen pixels (row-vector form: p × M), through the canvas scaling.</summary>
    public Matrix4x4 LocalToScreen
    {
        get
        {
            if (RootCanvas is { } canvas) return canvas.CanvasToScreen;
            var parent = ParentRect;
            return LocalMatrix() * (parent?.LocalToScreen ?? Matrix4x4.Identity);
        }
    }

    /// <summary>Screen-pixel bounds of the four corners (exact unless rotated).</summary>
    public Rect ScreenRect => Bounds(Rect, LocalToScreen);

    public UiRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UiRect>();

    /// <summary>Whether a screen point falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(LocalToScreen, out var toLocal)) return false;
        var local = Vector2.Transform(screenPoint, toLocal);
        return Rect.Contains(local);
    }

    /// <summary>A screen point in this rectangle's space (pivot at the origin).</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(LocalToScreen, out var toLocal)) return false;
        local = Vector2.Transform(screenPoint, toLocal);
        return true;
    }

    /// <summary>Stretches over the whole parent: anchors (0, 0)–(1, 1), no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The UI rectangle of <paramref name="obj"/>, added if it has none.</summary>
    public static UiRect Of(Core.SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    internal static Rect Bounds(Rect rect, Matrix4x4 m)
    {
        var a = Vector2.Transform(rect.Min, m);
        var b = Vector2.Transform(rect.Max, m);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m);
        var d = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Writes the local position from the anchored position; run by setters and by every layout pass.</summary>
    internal void Apply()
    {
        if (RootCanvas != null) return;
        Sync();
        var lp = Transform.LocalPosition;
        var target = new Vector3(AnchorReference() + anchored, lp.Z);
        if (target != lp) Transform.LocalPosition = target;
        lastWritten = target;
    }

    /// <summary>The rectangle's own matrix: scale and rotation about the pivot, then the local position in the parent's space.</summary>
    internal Matrix4x4 LocalMatrix()
    {
        var t = Transform;
        var position = new Vector3(AnchorReference() + AnchoredPosition, t.LocalPosition.Z);
        return Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(position);
    }

    private Canvas? RootCanvas => SceneObject.GetComponent<Canvas>();

    // A canvas is centred on the window whatever pivot its rectangle was given.
    private Vector2 EffectivePivot => RootCanvas != null ? new Vector2(0.5f, 0.5f) : pivot;

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The point in the parent's space (parent pivot at the origin) that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var size = parent.Size;
        var parentMin = -parent.EffectivePivot * size;
        return parentMin + size * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    // Picks up moves of the transform's local position made since the last write.
    private void Sync()
    {
        var lp = Transform.LocalPosition;
        if (!synced)
        {
            synced = true;
            lastWritten = lp;
            return;
        }

        if (lp.X != lastWritten.X || lp.Y != lastWritten.Y)
        {
            anchored += new Vector2(lp.X - lastWritten.X, lp.Y - lastWritten.Y);
        }

        lastWritten = lp;
    }
}
