namespace Beatstair.Engine.Tweening;

/// <summary>A tween that can play from a given value to the present one.</summary>
internal interface IFromSettable
{
    /// <summary>The present value becomes the end and the given end (added to the present one when
    /// <paramref name="relative"/>) becomes the start, written at once.</summary>
    void SetFrom(bool relative);
}

/// <summary>A tween that can start from an explicit value of type <typeparamref name="TValue"/>.</summary>
internal interface IFromSettable<in TValue>
{
    void SetFrom(TValue from, bool setImmediately);
}
