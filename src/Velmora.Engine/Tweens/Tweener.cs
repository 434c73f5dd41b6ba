namespace Velmora.Engine.Tweens;

/// <summary>
/// A tween of one value from its start to an end value, read and written through a getter and a setter. The
/// start is read from the getter when the tween first plays (after its delay) unless given with <see cref="From"/>.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;
    private bool hasExplicitStart;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is a finite number of seconds, 0 or more.");
        }
        this.getter = getter;
        this.setter = setter;
        this.interpolate = interpolate;
        EndValue = endValue;
        Duration = duration;
    }

    /// <summary>The value at the start of a cycle (known once the tween has started, or given with <see cref="From"/>).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value at the end of a cycle.</summary>
    public T EndValue { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the value the getter gives when the tween starts.</summary>
    public Tweener<T> From(T value)
    {
        StartValue = value;
        hasExplicitStart = true;
        return this;
    }

    /// <inheritdoc/>
    protected override void Begin()
    {
        if (!hasExplicitStart)
        {
            StartValue = getter();
        }
    }

    /// <inheritdoc/>
    protected override void Render(double position, bool forward) =>
        setter(interpolate(StartValue, EndValue, (float)EasedFraction(position)));
}
