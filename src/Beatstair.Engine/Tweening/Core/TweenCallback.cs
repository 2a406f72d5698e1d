namespace Beatstair.Engine.Tweening;

/// <summary>A stored callback: either a plain action or an action on a target, so that callers can pass a
/// static lambda and a target instead of a closure and the steady state allocates nothing.</summary>
internal struct TweenCallback
{
    private Delegate? _action;
    private object? _target;
    private Action<Delegate, object?>? _thunk;

    public readonly bool IsSet => _action is not null;

    public static TweenCallback From(Action? action) => new() { _action = action };

    public static TweenCallback From<TTarget>(TTarget target, Action<TTarget>? action) where TTarget : class =>
        action is null ? default : new() { _action = action, _target = target, _thunk = Thunk<TTarget>.Invoke };

    public readonly void Invoke()
    {
        if (_thunk is null) ((Action)_action!)();
        else _thunk(_action!, _target);
    }

    private static class Thunk<TTarget> where TTarget : class
    {
        public static readonly Action<Delegate, object?> Invoke = static (action, target) => ((Action<TTarget>)action)((TTarget)target!);
    }
}
