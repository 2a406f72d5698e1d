namespace Beatstair.Engine.Tweening;

/// <summary>A handle to a sequence: a timeline of tweens and callbacks with a cursor. Append places at the cursor,
/// Join at the start of the last placement, Insert at a time; intervals move the cursor (negative ones move it
/// back, so that the next tween overlaps). A tween placed in a sequence is played by it only. Placement is
/// refused once the sequence has started or sits in another sequence. Converts to <see cref="Tween"/>.</summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(SequenceCore core) => _handle = new Tween(core);

    Tween ITweenHandle.Handle => _handle;

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    public Sequence Append(Tween tween)
    {
        if (Placeable(tween, out var sequence, out var child)) sequence.Append(child);
        return this;
    }

    /// <summary>Places the tween where the last placement started (after an interval: where the interval started).</summary>
    public Sequence Join(Tween tween)
    {
        if (Placeable(tween, out var sequence, out var child)) sequence.Join(child);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        if (Placeable(tween, out var sequence, out var child)) sequence.Insert(at, child);
        return this;
    }

    /// <summary>Moves everything placed so far later by the tween's length and places it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (Placeable(tween, out var sequence, out var child)) sequence.Prepend(child);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (Open(out var sequence)) sequence.AppendInterval(interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (Open(out var sequence)) sequence.PrependInterval(interval);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Place(Placement.Append, 0f, TweenCallback.From(callback));

    public Sequence AppendCallback<TTarget>(TTarget target, Action<TTarget> callback) where TTarget : class =>
        Place(Placement.Append, 0f, TweenCallback.From(target, callback));

    public Sequence InsertCallback(float at, Action callback) => Place(Placement.Insert, at, TweenCallback.From(callback));

    public Sequence InsertCallback<TTarget>(float at, TTarget target, Action<TTarget> callback) where TTarget : class =>
        Place(Placement.Insert, at, TweenCallback.From(target, callback));

    public Sequence JoinCallback(Action callback) => Place(Placement.Join, 0f, TweenCallback.From(callback));

    public Sequence JoinCallback<TTarget>(TTarget target, Action<TTarget> callback) where TTarget : class =>
        Place(Placement.Join, 0f, TweenCallback.From(target, callback));

    private enum Placement { Append, Insert, Join }

    private Sequence Place(Placement placement, float at, TweenCallback callback)
    {
        if (!callback.IsSet) throw new ArgumentNullException(nameof(callback));
        if (!Open(out var sequence)) return this;
        switch (placement)
        {
            case Placement.Append: sequence.AppendCallback(callback); break;
            case Placement.Insert: sequence.InsertCallback(at, callback); break;
            default: sequence.JoinCallback(callback); break;
        }
        return this;
    }

    private bool Open(out SequenceCore sequence)
    {
        sequence = null!;
        if (_handle.Live is not SequenceCore core) return false;
        if (core.IsSettingsLocked)
        {
            TweenManager.Warn("Placement refused: the sequence has already started or is inside another sequence.");
            return false;
        }
        sequence = core;
        return true;
    }

    private bool Placeable(Tween tween, out SequenceCore sequence, out TweenCore child)
    {
        child = null!;
        if (!Open(out sequence)) return false;
        TweenCore? candidate = tween.Live;
        string? refusal = candidate switch
        {
            null => "the tween is dead",
            _ when ReferenceEquals(candidate, sequence) => "a sequence cannot hold itself",
            { IsNested: true } => "the tween is already inside a sequence",
            { IsLocked: true } => "the tween has already started",
            _ when candidate.Manager != sequence.Manager => "the tween belongs to another manager",
            _ => null,
        };
        if (refusal is not null)
        {
            TweenManager.Warn($"Placement refused: {refusal}.");
            return false;
        }
        child = candidate!;
        return true;
    }

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
