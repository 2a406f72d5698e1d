namespace Beatstair.Engine.Tweening;

/// <summary>Reads and writes the tweened value: either through plain getter and setter delegates or through
/// target-typed ones (static lambdas plus a target), which need no closure.</summary>
internal struct Accessor<T>
{
    private Delegate _getter;
    private Delegate _setter;
    private object? _target;
    private Func<Delegate, object?, T>? _get;
    private Action<Delegate, object?, T>? _set;

    public static Accessor<T> From(Func<T> getter, Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Accessor<T> { _getter = getter, _setter = setter };
    }

    public static Accessor<T> From<TTarget>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Accessor<T>
        {
            _getter = getter,
            _setter = setter,
            _target = target,
            _get = Thunks<TTarget>.Get,
            _set = Thunks<TTarget>.Set,
        };
    }

    /// <summary>The object the value belongs to, when the target-typed form was used.</summary>
    public readonly object? Target => _target;

    public readonly T Get() => _get is null ? ((Func<T>)_getter)() : _get(_getter, _target);

    public readonly void Set(T value)
    {
        if (_set is null) ((Action<T>)_setter)(value);
        else _set(_setter, _target, value);
    }

    private static class Thunks<TTarget> where TTarget : class
    {
        public static readonly Func<Delegate, object?, T> Get =
            static (getter, target) => ((Func<TTarget, T>)getter)((TTarget)target!);

        public static readonly Action<Delegate, object?, T> Set =
            static (setter, target, value) => ((Action<TTarget, T>)setter)((TTarget)target!, value);
    }
}
