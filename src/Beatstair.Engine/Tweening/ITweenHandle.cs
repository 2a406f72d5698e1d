namespace Beatstair.Engine.Tweening;

/// <summary>Anything that stands for a tween: <see cref="Tween"/> itself and <see cref="Sequence"/>. The
/// settings and controls are extension methods over it, so that a call on a sequence returns the sequence.</summary>
public interface ITweenHandle
{
    Tween Handle { get; }
}
