/*
 * Feeds a scaled mono send through eight parallel combs per channel, then through four all-passes
 * in series, and adds the result to the stereo buffers. Delay lines and damping values live in the
 * instance, so consecutive Process calls continue the same tail and a new instance starts silent.
 * Lengths are counted in samples, so the same settings give shorter delays at a higher sample
 * rate.
 */
namespace Beatstair.Studio.Synth.Dsp;

/// <summary>
/// A plate-like stereo reverb of parallel damped combs and series all-passes. The right channel's
/// delay lines are a little longer than the left's, which gives width without phase tricks.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly DelayLine[] _combsLeft;
    private readonly DelayLine[] _combsRight;
    private readonly DelayLine[] _allPassLeft;
    private readonly DelayLine[] _allPassRight;
    /// <summary>
    /// One low-pass memory per comb, indexed like the comb arrays.
    /// </summary>
    private readonly float[] _dampLeft;
    private readonly float[] _dampRight;
    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="size">0..1, longer tails for larger values.</param>
    /// <param name="damping">0..1, darker tails for larger values.</param>
    public Reverb(float size, float damping)
    {
        // The clamp keeps feedback between 0.7 and 0.98; it has to stay below 1 for the tail to
        // die away.
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _damping = 0.4f * Math.Clamp(damping, 0f, 1f);
        _combsLeft = Lines(CombLengths, 0);
        _combsRight = Lines(CombLengths, StereoSpread);
        _allPassLeft = Lines(AllPassLengths, 0);
        _allPassRight = Lines(AllPassLengths, StereoSpread);
        _dampLeft = new float[CombLengths.Length];
        _dampRight = new float[CombLengths.Length];
    }

    /// <summary>Adds the wet signal of a mono send into the stereo buffers.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> left, Span<float> right, float wet)
    {
        // Offsets the build-up in the combs: at size 1 a steady input grows by 1 / (1 − 0.98) = 50
        // in each one, and eight are summed.
        const float inputGain = 0.015f;
        for (int i = 0; i < send.Length; i++)
        {
            float input = send[i] * inputGain;
            float l = Combs(_combsLeft, _dampLeft, input);
            float r = Combs(_combsRight, _dampRight, input);
            l = AllPasses(_allPassLeft, l);
            r = AllPasses(_allPassRight, r);
            left[i] += l * wet;
            right[i] += r * wet;
        }
    }

    private float Combs(DelayLine[] combs, float[] damp, float input)
    {
        float sum = 0f;
        for (int c = 0; c < combs.Length; c++)
        {
            float output = combs[c].Read();
            // Low-passes what is fed back, so highs fade faster on each pass, while the undamped
            // output goes into the sum. With damping 0 the output passes through unchanged.
            damp[c] = output * (1f - _damping) + damp[c] * _damping;
            combs[c].Write(input + damp[c] * _feedback);
            sum += output;
        }

        return sum;
    }

    private static float AllPasses(DelayLine[] allPasses, float input)
    {
        for (int a = 0; a < allPasses.Length; a++)
        {
            float delayed = allPasses[a].Read();
            // An impulse of 1 leaves a stage at once as −1, then as 1, 0.5, 0.25 after each
            // further line length.
            allPasses[a].Write(input + delayed * 0.5f);
            input = delayed - input;
        }

        return input;
    }

    private static DelayLine[] Lines(int[] lengths, int extra)
    {
        var lines = new DelayLine[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            lines[i] = new DelayLine(lengths[i] + extra);
        }

        return lines;
    }

    /// <summary>
    /// Ring buffer whose Read returns the oldest sample without moving. Write overwrites that slot
    /// and advances, so each sample needs one Read followed by one Write.
    /// </summary>
    private sealed class DelayLine(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _index;

        public float Read() => _buffer[_index];

        public void Write(float value)
        {
            _buffer[_index] = value;
            _index = _index + 1 == _buffer.Length ? 0 : _index + 1;
        }
    }
}
