using System.Numerics;
using Velmora.Platform.Maths;
using Velmora.Platform.Core;

namespace Velmora.Platform.Tweens;

/// <summary>
/// Tweens of a transform's position, rotation and scale; the transform is the target, so
/// <see cref="KillTweens"/> and destroying the object stop them. "To" ends at a value, "By" moves
/// relative to where the transform is when the tween starts. Rotations "To" take the shortest path;
/// "RotateBy" turns the full angle (360° is a whole turn). Euler angles are in degrees, z then x then y (see <see cref="Euler"/>).
/// </summary>
public static class TransformTweens
{
    private static TweenEngine Engine(Transform t) => TweenEngine.Of(t.World);

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Engine(t).To(t, () => t.Position, v => t.Position = v, end, duration);

    public static ValueTween<Vector3> MoveBy(this Transform t, Vector3 delta, float duration) =>
        t.MoveTo(delta, duration).SetRelative();

    public static ValueTween<float> MoveXTo(this Transform t, float x, float duration) =>
        Engine(t).To(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration);

    public static ValueTween<float> MoveYTo(this Transform t, float y, float duration) =>
        Engine(t).To(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration);

    public static ValueTween<float> MoveZTo(this Transform t, float z, float duration) =>
        Engine(t).To(t, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration);

    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Engine(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static ValueTween<Vector3> LocalMoveBy(this Transform t, Vector3 delta, float duration) =>
        t.LocalMoveTo(delta, duration).SetRelative();

    public static ValueTween<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        Engine(t).To(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    public static ValueTween<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        Engine(t).To(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    public static ValueTween<float> LocalMoveZTo(this Transform t, float z, float duration) =>
        Engine(t).To(t, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration);

    public static ValueTween<Quaternion> RotateTo(this Transform t, Quaternion end, float duration) =>
        Engine(t).To(t, () => t.Rotation, v => t.Rotation = v, end, duration);

    /// <summary>To Euler angles in degrees (z, then x, then y), by the shortest path.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.RotateTo(Euler.ToQuaternion(eulerDegrees), duration);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform t, Quaternion end, float duration) =>
        Engine(t).To(t, () => t.LocalRotation, v => t.LocalRotation = v, end, duration);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.LocalRotateTo(Euler.ToQuaternion(eulerDegrees), duration);

    /// <summary>Turns the world rotation by Euler degrees about the transform's own axes, the full angle.</summary>
    public static RotateByTween RotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Engine(t).RotateBy(t, () => t.Rotation, v => t.Rotation = v, eulerDegrees, duration);

    public static RotateByTween LocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Engine(t).RotateBy(t, () => t.LocalRotation, v => t.LocalRotation = v, eulerDegrees, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Engine(t).To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float uniform, float duration) =>
        t.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Shakes the local scale around its current value and comes back to it (vibrato: swings per second).</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Engine(t).Punch(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity);

    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Engine(t).Punch(t, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>Moves the world position along straight segments through <paramref name="points"/>.</summary>
    public static PathTween PathTo(this Transform t, IReadOnlyList<Vector3> points, float duration) =>
        Engine(t).Path(t, () => t.Position, v => t.Position = v, points, duration);

    public static PathTween LocalPathTo(this Transform t, IReadOnlyList<Vector3> points, float duration) =>
        Engine(t).Path(t, () => t.LocalPosition, v => t.LocalPosition = v, points, duration);

    /// <summary>Kills every tween on this transform (and sequences built on it); with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Engine(t).Kill(t, complete);

    public static int CompleteTweens(this Transform t) => Engine(t).Complete(t);
}
