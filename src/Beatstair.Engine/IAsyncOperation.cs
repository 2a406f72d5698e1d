namespace Beatstair.Engine;

/// <summary>Work that completes on a later frame (a load, a request); routines can wait on it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}
