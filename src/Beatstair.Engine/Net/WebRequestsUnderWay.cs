namespace Beatstair.Engine.Net;

/// <summary>The web requests a world has started that have not ended yet, so that its shutdown stops its own
/// (and only its own: another world's downloads go on).</summary>
public sealed class WebRequestsUnderWay
{
    private readonly object _lock = new();
    private readonly HashSet<WebRequest> _live = new();

    /// <summary>Requests started and not yet finished.</summary>
    public int Count
    {
        get { lock (_lock) return _live.Count; }
    }

    internal void Add(WebRequest request)
    {
        lock (_lock) _live.Add(request);
    }

    /// <summary>Called from the request's own task as it ends.</summary>
    internal void Remove(WebRequest request)
    {
        lock (_lock) _live.Remove(request);
    }

    /// <summary>Stops every request still under way; returns how many.</summary>
    public int AbortAll()
    {
        WebRequest[] live;
        lock (_lock) live = [.. _live];
        foreach (var request in live) request.Abort();
        return live.Length;
    }
}
