using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Tweens;

/// <summary>
/// The world's tweens, created on first use and advanced in the Tweens phase (after routines, before late
/// ticks) in the order they were made. Every factory here registers the tween it returns; configure it
/// with the <see cref="TweenSettings"/> extensions in the same frame. The Transform shortcuts live in
/// <see cref="TransformTweens"/>; owners of other animatable values (UI alpha, anchored positions,
/// slider values, colours) use <see cref="To(object?, Func{float}, Action{float}, float, float)"/> and friends
/// with their component as the target. Idle frames allocate nothing.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly List<Tween> tweens = new();
    private readonly World world;

    private TweenEngine(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Tweens, this);
    }

    /// <summary>Tweens alive at top level (sequences count once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    public static TweenEngine Of(World world) => world.GetService(static w => new TweenEngine(w));

    public ValueTween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration, TweenLerp.Float, TweenLerp.AddFloat), target);

    public ValueTween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration, TweenLerp.Vector2, TweenLerp.AddVector2), target);

    public ValueTween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration, TweenLerp.Vector3, TweenLerp.AddVector3), target);

    /// <summary>Four floats (RGBA colours as vectors, rectangles).</summary>
    public ValueTween<Vector4> To(object? target, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new ValueTween<Vector4>(getter, setter, end, duration, TweenLerp.Vector4, TweenLerp.AddVector4), target);

    /// <summary>A colour, all four channels (alpha included).</summary>
    public ValueTween<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(getter, setter, end, duration, TweenLerp.Color, TweenLerp.AddColor), target);

    /// <summary>A rotation by the shortest path.</summary>
    public ValueTween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion>(getter, setter, end, duration, TweenLerp.Rotation), target);

    /// <summary>Any value type, with its own interpolation (unclamped t) and, for relative tweens, addition.</summary>
    public ValueTween<T> To<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
        where T : struct =>
        Add(new ValueTween<T>(getter, setter, end, duration, lerp, add), target);

    public PunchTween Punch(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Add(new PunchTween(getter, setter, punch, duration, vibrato, elasticity), target);

    public PathTween Path(object? target, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration) =>
        Add(new PathTween(getter, setter, points, duration), target);

    public RotateByTween RotateBy(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 degrees, float duration) =>
        Add(new RotateByTween(getter, setter, degrees, duration), target);

    /// <summary>An empty sequence; add tweens to it before they run (in the frame they are made).</summary>
    public Sequence Sequence(object? target = null) => Add(new Sequence(), target);

    /// <summary>Registers a tween made elsewhere (a subclass of <see cref="Tween"/>).</summary>
    public T Add<T>(T tween, object? target = null) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Registered) throw new InvalidOperationException($"{tween} is already registered");
        if (target != null) tween.Target = target;
        tween.CreatedFrame = world.Time.FrameCount;
        tween.Registered = true;
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every top-level tween of <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>Completes every top-level tween of <paramref name="target"/> now. Returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive || !Equals(t.Target, target)) continue;
            t.Complete();
            n++;
        }

        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
        {
            if (t.Parent == null && t.IsPlaying && Equals(t.Target, target)) return true;
        }

        return false;
    }

    void IFrameSystem.RunPhase(World w, FramePhase phase)
    {
        if (tweens.Count == 0) return;
        var time = world.Time;
        long frame = time.FrameCount;
        bool dead = false;
        // Tweens made by callbacks during this pass take their first step next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive) { dead = true; continue; }
            if (t.TargetGone) { t.Expire(); dead = true; continue; }
            double dt = t.CreatedFrame == frame ? 0 : t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            t.Advance(dt);
            if (!t.IsActive) dead = true;
        }

        if (dead) tweens.RemoveAll(static t => t.Parent != null || !t.IsActive);
    }
}
