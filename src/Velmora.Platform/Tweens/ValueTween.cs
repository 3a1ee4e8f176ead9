namespace Velmora.Platform.Tweens;

/// <summary>
/// Tweens any value through a getter and a setter: from the value read at start to <c>end</c>.
/// Relative tweens treat <c>end</c> as an offset from the start value.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T end;
    private T start;
    private T to;
    private bool relative;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        this.add = add;
        this.end = end;
    }

    public T StartValue => start;

    public T EndValue => IsStarted ? to : end;

    /// <summary>Treats the end value as an offset from the value at start.</summary>
    public ValueTween<T> SetRelative(bool isRelative = true)
    {
        if (isRelative && add == null) throw new InvalidOperationException($"{typeof(T).Name} tweens cannot be relative");
        relative = isRelative;
        return this;
    }

    /// <summary>Sets the value to <paramref name="from"/> at once; the tween then runs from there to its end.</summary>
    public ValueTween<T> From(T from)
    {
        if (relative) end = add!(getter(), end);
        relative = false;
        setter(from);
        return this;
    }

    protected override void CaptureStart()
    {
        start = getter();
        to = relative ? add!(start, end) : end;
    }

    protected override void Apply(float eased, int loop) => setter(lerp(start, to, eased));
}
