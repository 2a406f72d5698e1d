using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Tweening;

/// <summary>Reveals a target text character by character: n = round-half-even(N * eased progress) characters
/// of the target (length N) are shown, followed either by the rest of the old text or by scramble characters.
/// A relative text tween keeps the old text and reveals the target after it.</summary>
internal sealed class TextTweener : TweenCore
{
    internal Accessor<string> Accessor;
    internal string EndText = "";
    private string _startText = "";
    private char[] _scrambleSet = [];
    private int _scrambleLength;
    private char[] _buffer = [];
    private string? _lastShown;
    private int _lastRevealed = -1;
    private int _lastOldEnd = -1;

    internal override int PoolSlot => PoolSlots.Text;

    protected override Ease DefaultEase => Ease.OutQuad;

    internal void Setup(Accessor<string> accessor, string end, float duration)
    {
        Accessor = accessor;
        Target = accessor.Target;
        EndText = end;
        Duration = duration;
        _scrambleLength = 0;
        _lastShown = null;
        _lastRevealed = _lastOldEnd = -1;
    }

    /// <summary>Takes a private, shuffled copy of the scramble characters (a single one doubled, so that two
    /// frames in a row can start at different places).</summary>
    internal void SetScramble(string characters, Random random)
    {
        int length = characters.Length == 1 ? 2 : characters.Length;
        if (_scrambleSet.Length < length) _scrambleSet = new char[length];
        for (int i = 0; i < length; i++) _scrambleSet[i] = characters[i % characters.Length];
        for (int i = length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (_scrambleSet[i], _scrambleSet[j]) = (_scrambleSet[j], _scrambleSet[i]);
        }
        _scrambleLength = length;
    }

    private bool Scrambles => _scrambleLength > 0;

    protected override bool OnStartup()
    {
        _startText = Accessor.Get() ?? "";
        return true;
    }

    protected override void Apply(float prevPosition, int prevLoops, ApplyKind kind, bool withCallbacks)
    {
        string prefix = IsRelative ? _startText : "";
        string old = IsRelative ? "" : _startText;
        int total = EndText.Length;
        float progress = EasedProgress();
        int revealed = Math.Clamp(MathUtil.RoundToInt(total * progress), 0, total);

        if (Scrambles)
        {
            Show(prefix, revealed, total - revealed, scrambled: true);
            return;
        }
        // Old text longer than the target shrinks in step with the reveal.
        int oldEnd = old.Length <= total
            ? old.Length
            : Math.Clamp(total + MathUtil.RoundToInt((old.Length - total) * (1f - progress)), total, old.Length);
        if (revealed == _lastRevealed && oldEnd == _lastOldEnd && _lastShown is not null)
        {
            Accessor.Set(_lastShown);
            return;
        }
        _lastRevealed = revealed;
        _lastOldEnd = oldEnd;
        Show(prefix, revealed, Math.Max(0, oldEnd - revealed), scrambled: false);
    }

    private void Show(string prefix, int revealed, int tailLength, bool scrambled)
    {
        int length = prefix.Length + revealed + tailLength;
        if (_buffer.Length < length) _buffer = new char[Math.Max(length, _buffer.Length * 2)];
        prefix.CopyTo(0, _buffer, 0, prefix.Length);
        EndText.CopyTo(0, _buffer, prefix.Length, revealed);
        int at = prefix.Length + revealed;
        if (tailLength > 0)
        {
            if (scrambled)
            {
                int first = Manager.NextScrambleIndex(_scrambleLength);
                for (int i = 0; i < tailLength; i++) _buffer[at + i] = _scrambleSet[(first + i) % _scrambleLength];
            }
            else
            {
                _startText.CopyTo(revealed, _buffer, at, tailLength);
            }
        }
        _lastShown = new string(_buffer, 0, length);
        Accessor.Set(_lastShown);
    }

    protected override void ClearReferences()
    {
        base.ClearReferences();
        Accessor = default;
        EndText = _startText = "";
        _lastShown = null;
    }
}
