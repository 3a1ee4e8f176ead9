using System.Numerics;

namespace Velmora.Platform.Tweens;

/// <summary>
/// Shakes a vector value around its start and comes back to it exactly: the value swings towards
/// start + punch, then back past the start by <c>elasticity</c> of that, and so on, each swing smaller.
/// <c>vibrato</c> is swings per second (at least two in all). Linear time by default: the swings are the shape.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int swings;
    private readonly float elasticity;
    private Vector3 start;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.punch = punch;
        swings = Math.Max(2, (int)MathF.Round(vibrato * Duration));
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    public Vector3 StartValue => start;

    /// <summary>The offset from the start, as a fraction of the punch, at progress <paramref name="t"/>.</summary>
    public static float Offset(float t, int swings, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = t * swings;
        int i = Math.Min((int)s, swings - 1);
        float f = s - i;
        float amplitude = 1f - ((float)i / swings);
        float direction = i % 2 == 0 ? 1f : -elasticity;
        return MathF.Sin(f * MathF.PI) * amplitude * direction;
    }

    protected override void CaptureStart() => start = getter();

    protected override void Apply(float eased, int loop) => setter(start + (punch * Offset(eased, swings, elasticity)));
}
