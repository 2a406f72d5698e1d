namespace Beatstair.Engine.Tweening;

/// <summary>A timeline of nested tweens and callbacks. Each item has a window [start, end] on the timeline;
/// the sequence's duration is a cursor moved by the placement calls and never recomputed from the items, so an
/// item may reach past the end, where it stays frozen part-way. Items are kept in order of start (ties in
/// insertion order) and driven from the sequence clock: forward moves visit them in that order, backward moves
/// in reverse, so that chained absolute tweens on one property each start where the previous one left it.</summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Item
    {
        public float Start;
        public float End;
        public TweenCore? Tween;
        public TweenCallback Callback;
    }

    // Room for the longer timelines games build (a row of pieces rising one after another), so that a pooled
    // sequence taken for a longer timeline than its last one does not have to grow its list.
    private readonly List<Item> _items = new(16);
    private float _lastInsert;
    private float _clock;
    private bool _loopStartPending;
    private int _childIncrement;

    internal override int PoolSlot => PoolSlots.Sequence;

    /// <summary>Items reserved ahead: a row of thirty-odd pieces rising one after another, each with its interval.</summary>
    internal const int ReservedItems = 64;

    internal override void ReserveRoom() => _items.EnsureCapacity(ReservedItems);

    protected override Ease DefaultEase => Ease.Linear;

    internal void Setup()
    {
        _lastInsert = 0f;
        _clock = 0f;
        _loopStartPending = true;
        _childIncrement = 0;
    }

    /// <summary>Places <paramref name="child"/> at <paramref name="at"/> plus its own delay; the child leaves the
    /// manager and is played by this sequence only.</summary>
    internal void Insert(float at, TweenCore child)
    {
        float start = at + child.Delay;
        child.Delay = 0f;
        child.DelayDone = true;
        float loops = child.IsInfinite ? int.MaxValue : child.Loops;
        float end = start + child.Duration * loops;
        Manager.Detach(child);
        child.Parent = this;
        child.AutoKill = false;
        child.IsLocked = true;
        child.IsPlaying = false;
        AddSorted(new Item { Start = start, End = end, Tween = child });
        Duration = Math.Max(Duration, end);
        _lastInsert = start;
    }

    internal void Append(TweenCore child) => Insert(Duration, child);

    internal void Join(TweenCore child) => Insert(_lastInsert, child);

    /// <summary>Moves the cursor; a negative interval moves it back, so that what comes next overlaps.</summary>
    internal void AppendInterval(float interval)
    {
        _lastInsert = Duration;
        Duration += interval;
    }

    internal void PrependInterval(float interval)
    {
        Shift(interval);
        Duration += interval;
        _lastInsert = 0f;
    }

    internal void Prepend(TweenCore child)
    {
        float loops = child.IsInfinite ? int.MaxValue : child.Loops;
        float length = child.Delay + child.Duration * loops;
        Shift(length);
        Duration += length;
        Insert(0f, child);
    }

    internal void InsertCallback(float at, TweenCallback callback)
    {
        AddSorted(new Item { Start = at, End = at, Callback = callback });
        Duration = Math.Max(Duration, at);
    }

    internal void AppendCallback(TweenCallback callback)
    {
        _lastInsert = Duration;
        InsertCallback(Duration, callback);
    }

    internal void JoinCallback(TweenCallback callback) => InsertCallback(_lastInsert, callback);

    private void AddSorted(Item item)
    {
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start) index--;
        _items.Insert(index, item);
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            item.Start += by;
            item.End += by;
            _items[i] = item;
        }
    }

    /// <summary>An empty top-level sequence with no callback of its own has nothing to do.</summary>
    protected override bool OnStartup() =>
        _items.Count > 0 || OnStart.IsSet || OnUpdate.IsSet || OnStepComplete.IsSet || OnComplete.IsSet || OnKill.IsSet;

    protected override void Apply(float prevPosition, int prevLoops, ApplyKind kind, bool withCallbacks)
    {
        int loop = IsComplete ? CompletedLoops - 1 : CompletedLoops;
        switch (kind)
        {
            case ApplyKind.Rewind:
                _childIncrement = IncrementForLoop(0);
                RewindChildren();
                _clock = 0f;
                _loopStartPending = true;
                return;
            case ApplyKind.Jump:
                _childIncrement = IncrementForLoop(loop);
                JumpTo(ClockAt(Position, loop), withCallbacks);
                return;
        }
        if (CompletedLoops < prevLoops)
        {
            // Only a parent playing backwards moves a sequence back across its own loops.
            _childIncrement = IncrementForLoop(loop);
            JumpTo(ClockAt(Position, loop), withCallbacks: false);
            return;
        }

        int leg = prevLoops;
        _childIncrement = IncrementForLoop(leg);
        while (leg < CompletedLoops)
        {
            MoveTimeline(_clock, ClockAt(Duration, leg), kind, withCallbacks);
            if (IsKilled) return;
            leg++;
            if (leg == CompletedLoops && IsComplete) return;
            if (LoopType != LoopType.Yoyo)
            {
                _childIncrement = IncrementForLoop(leg);
                RewindChildren();
                _clock = 0f;
                _loopStartPending = true;
            }
        }
        MoveTimeline(_clock, ClockAt(Position, leg), kind, withCallbacks);
    }

    private bool IsBackwardLoop(int loop) => LoopType == LoopType.Yoyo && loop % 2 == 1;

    /// <summary>Timeline position for a position inside loop <paramref name="loop"/>: the sequence's ease remaps
    /// the clock, mirrored on the backward loops of a yoyo so that the way back feels like the way out.</summary>
    private float ClockAt(float position, int loop)
    {
        if (Duration <= 0f) return 0f;
        float clock = Ease == Ease.Linear
            ? position
            : Duration * EaseCurves.Evaluate(Ease, position, Duration, EaseOvershoot, EasePeriod);
        return IsBackwardLoop(loop) ? Duration - clock : clock;
    }

    /// <summary>Plays the timeline from <paramref name="from"/> to <paramref name="to"/>: items whose window the
    /// move overlaps are set to their local time (exactly to their end once passed), callbacks crossed fire.</summary>
    private void MoveTimeline(float from, float to, ApplyKind kind, bool withCallbacks)
    {
        bool includeFrom = _loopStartPending;
        _loopStartPending = false;
        _clock = to;
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                Item item = _items[i];
                if (item.Tween is not { } child)
                {
                    bool crossed = item.Start <= to && (item.Start > from || (includeFrom && item.Start == from));
                    if (crossed && withCallbacks && !FireItem(item.Callback)) return;
                    continue;
                }
                if (item.Start > to || item.End < from || (item.End == from && child.IsComplete)) continue;
                child.InheritedIncrement = _childIncrement;
                if (to >= item.End) child.GotoEnd(kind, withCallbacks);
                else child.GotoLocal(to - item.Start, kind, beforeStart: false, withCallbacks);
                if (IsKilled) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                Item item = _items[i];
                if (item.Tween is not { } child)
                {
                    bool crossed = item.Start >= to && item.Start < from;
                    if (crossed && withCallbacks && !FireItem(item.Callback)) return;
                    continue;
                }
                if (!child.Started || item.Start > from || item.End < to) continue;
                child.InheritedIncrement = _childIncrement;
                if (to >= item.End) child.GotoEnd(kind, withCallbacks);
                else child.GotoLocal(to - item.Start, kind, beforeStart: to < item.Start, withCallbacks);
                if (IsKilled) return;
            }
        }
    }

    /// <summary>Sets every item straight to its state at <paramref name="to"/>: started items beyond it back to
    /// their start (last first), then the items up to it in order. Callbacks fire only when asked for.</summary>
    private void JumpTo(float to, bool withCallbacks)
    {
        float from = _clock;
        bool includeFrom = _loopStartPending;
        _clock = to;
        _loopStartPending = false;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            Item item = _items[i];
            if (item.Tween is { Started: true } child && item.Start > to)
            {
                child.InheritedIncrement = _childIncrement;
                child.Goto(0f, 0, ApplyKind.Rewind);
            }
        }
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (item.Start > to) continue;
            if (item.Tween is not { } child)
            {
                bool crossed = item.Start > from || (includeFrom && item.Start == from);
                if (crossed && withCallbacks && !FireItem(item.Callback)) return;
                continue;
            }
            child.InheritedIncrement = _childIncrement;
            if (to >= item.End) child.GotoEnd(ApplyKind.Jump, withCallbacks);
            else child.GotoLocal(to - item.Start, ApplyKind.Jump, beforeStart: false, withCallbacks);
            if (IsKilled) return;
        }
    }

    /// <summary>Every started item back to its captured start, last first, without callbacks.</summary>
    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is not { Started: true } child) continue;
            child.InheritedIncrement = _childIncrement;
            child.Goto(0f, 0, ApplyKind.Rewind);
        }
    }

    private bool FireItem(in TweenCallback callback)
    {
        if (callback.IsSet) Manager.Invoke(callback);
        return !IsKilled;
    }

    internal override void FireKill()
    {
        base.FireKill();
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.FireKill();
    }

    protected override void ClearReferences()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } child) Manager.Recycle(child);
        }
        _items.Clear();
        base.ClearReferences();
    }
}
