/*
 * Keeps the harmony as a list of spans that HarmonyWriter appends in song order and the part
 * writers query by step.
 */
namespace Beatstair.Studio.Synth.Music;

/// <summary>Which chord (a scale degree) sounds at every step of the song.</summary>
public sealed class ChordTimeline
{
    private readonly List<ChordSpan> _spans = [];

    public IReadOnlyList<ChordSpan> Spans => _spans;

    /// <summary>
    /// Joins a chord to the previous span when it has the same root and follows without a gap: two
    /// 16-step tonics become one of 32. Only the last span is compared, so calls must come in time
    /// order.
    /// </summary>
    public void Add(int startStep, int steps, int rootDegree)
    {
        if (_spans.Count > 0 && _spans[^1].Root == rootDegree && _spans[^1].EndStep == startStep)
        {
            var last = _spans[^1];
            _spans[^1] = last with { Steps = last.Steps + steps };
            return;
        }

        _spans.Add(new ChordSpan(startStep, steps, rootDegree));
    }

    public int RootAt(int step)
    {
        foreach (var span in _spans)
        {
            if (step >= span.StartStep && step < span.EndStep)
            {
                return span.Root;
            }
        }

        // A step outside the spans gets the last chord's root, or the tonic when the timeline is
        // empty.
        return _spans.Count == 0 ? 0 : _spans[^1].Root;
    }

    /// <summary>The chord after the one sounding at <paramref name="step"/>, for approach notes.</summary>
    public int NextRootAfter(int step)
    {
        for (int i = 0; i < _spans.Count; i++)
        {
            if (step >= _spans[i].StartStep && step < _spans[i].EndStep)
            {
                // The last chord has no successor, so it returns its own root.
                return i + 1 < _spans.Count ? _spans[i + 1].Root : _spans[i].Root;
            }
        }

        return 0;
    }

    /// <summary>
    /// True only at the first step of a span, so a repeated chord that Add merged does not count as
    /// a change.
    /// </summary>
    public bool IsChange(int step)
    {
        foreach (var span in _spans)
        {
            if (span.StartStep == step)
            {
                return true;
            }
        }

        return false;
    }
}

public readonly record struct ChordSpan(int StartStep, int Steps, int Root)
{
    public int EndStep => StartStep + Steps;
}
