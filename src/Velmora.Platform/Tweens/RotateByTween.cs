using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tweens;

/// <summary>
/// Turns a rotation by Euler angles (degrees) about its own axes, relative to where it stands at start.
/// Unlike a rotation to a target it is not folded to the shortest path, so 360° is a full turn.
/// </summary>
public sealed class RotateByTween : Tween
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly Vector3 degrees;
    private Quaternion start;

    public RotateByTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 degrees, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.degrees = degrees;
    }

    protected override void CaptureStart() => start = getter();

    protected override void Apply(float eased, int loop) => setter(Quaternion.Normalize(start * Euler.ToQuaternion(degrees * eased)));
}
