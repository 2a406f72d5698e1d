namespace Beatstair.Engine.Tweening;

/// <summary>A tween of one value type from a start (read at start-up) to an end along the eased curve:
/// value = start + change * (increments + eased progress).</summary>
internal abstract class ValueTweener<T> : TweenCore, IFromSettable, IFromSettable<T> where T : struct
{
    internal Accessor<T> Accessor;
    internal T StartValue;
    internal T EndValue;
    internal T Change;
    private bool _startGiven;

    protected override Ease DefaultEase => Ease.OutQuad;

    internal void Setup(Accessor<T> accessor, T end, float duration)
    {
        Accessor = accessor;
        Target = accessor.Target;
        EndValue = end;
        Duration = duration;
        _startGiven = false;
    }

    protected abstract T Add(T a, T b);
    protected abstract T Subtract(T a, T b);
    protected abstract T AddScaled(T start, T change, float factor);

    /// <summary>Writes a computed value; single-channel tweens override it to leave the other channels alone.</summary>
    protected virtual void Write(T value) => Accessor.Set(value);

    protected override bool OnStartup()
    {
        if (!_startGiven)
        {
            StartValue = Accessor.Get();
            if (IsRelative) EndValue = Add(StartValue, EndValue);
        }
        Change = Subtract(EndValue, StartValue);
        return true;
    }

    protected override void Apply(float prevPosition, int prevLoops, ApplyKind kind, bool withCallbacks) =>
        Write(AddScaled(StartValue, Change, IncrementCount + EasedProgress()));

    public void SetFrom(bool relative)
    {
        T present = Accessor.Get();
        StartValue = relative ? Add(present, EndValue) : EndValue;
        EndValue = present;
        _startGiven = true;
        IsRelative = false;
        Write(StartValue);
    }

    public void SetFrom(T from, bool setImmediately)
    {
        StartValue = from;
        _startGiven = true;
        IsRelative = false;
        if (setImmediately) Write(from);
    }

    protected override void ClearReferences()
    {
        base.ClearReferences();
        Accessor = default;
    }
}
