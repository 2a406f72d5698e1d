namespace Beatstair.Engine.UI;

/// <summary>A list of handlers a control calls (a button's click). Handlers may add or remove handlers while
/// it is being raised; those changes count from the next raise. Raising allocates nothing.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new(1);
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action handler) { _handlers.Add(handler); _dirty = true; }

    public void RemoveListener(Action handler) { if (_handlers.Remove(handler)) _dirty = true; }

    public void RemoveAllListeners() { _handlers.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var handlers = _snapshot;
        for (int i = 0; i < handlers.Length; i++) handlers[i]();
    }
}

/// <summary>A list of handlers called with a value (a slider's new value, a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new(1);
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action<T> handler) { _handlers.Add(handler); _dirty = true; }

    public void RemoveListener(Action<T> handler) { if (_handlers.Remove(handler)) _dirty = true; }

    public void RemoveAllListeners() { _handlers.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var handlers = _snapshot;
        for (int i = 0; i < handlers.Length; i++) handlers[i](value);
    }
}
