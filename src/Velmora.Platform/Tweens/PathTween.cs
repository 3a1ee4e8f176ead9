using System.Numerics;

namespace Velmora.Platform.Tweens;

/// <summary>
/// Moves a position along straight segments from where it stands at start through the given points,
/// at constant speed along the whole path (the ease shapes the travel, not each segment).
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] points;
    private readonly float[] lengths;
    private Vector3 start;
    private float total;

    public PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        this.points = points.ToArray();
        lengths = new float[this.points.Length];
    }

    /// <summary>Position on the path at a fraction of its length (clamped to its ends).</summary>
    public Vector3 PointAt(float fraction)
    {
        if (fraction <= 0f || total <= 0f) return fraction >= 1f ? points[^1] : start;
        if (fraction >= 1f) return points[^1];
        float distance = fraction * total;
        var from = start;
        for (int i = 0; i < points.Length; i++)
        {
            if (distance <= lengths[i] || i == points.Length - 1)
            {
                return lengths[i] <= 0f ? points[i] : Vector3.Lerp(from, points[i], Math.Clamp(distance / lengths[i], 0f, 1f));
            }

            distance -= lengths[i];
            from = points[i];
        }

        return points[^1];
    }

    protected override void CaptureStart()
    {
        start = getter();
        total = 0f;
        var from = start;
        for (int i = 0; i < points.Length; i++)
        {
            lengths[i] = Vector3.Distance(from, points[i]);
            total += lengths[i];
            from = points[i];
        }
    }

    protected override void Apply(float eased, int loop) => setter(PointAt(eased));
}
