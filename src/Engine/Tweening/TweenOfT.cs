namespace Forecourt.Engine.Tweening;

/// <summary>A tween of a value of type <typeparamref name="T"/>, read and written through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;

    internal Tween(Func<T> getter, Action<T> setter, T endValue, float duration, Ease ease, Func<T, T, float, T> lerp)
        : base(duration, ease)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        EndValue = endValue;
        StartValue = endValue;
    }

    /// <summary>The value read when the tween started (the end value until then).</summary>
    public T StartValue { get; private set; }
    public T EndValue { get; }

    protected override void Capture() => StartValue = getter();
    protected override void Apply(float eased) => setter(lerp(StartValue, EndValue, eased));
    protected override void ApplyEnd() => setter(EndValue);
}
