/*
 * Runs a second-order recursive filter one sample at a time. The factory methods derive
 * coefficients already divided by a0, the constructor stores them with a cleared history, and
 * Process combines the new input with the last two inputs and outputs. Each channel needs its own
 * instance, fed in sample order. Because this is a mutable struct, a copy carries on with a
 * separate history, and calling Process through a readonly field would lose the state.
 */
namespace Beatstair.Studio.Synth.Dsp;

/// <summary>Direct-form-I biquad in double precision; used where exact coefficients matter (metering, master EQ).</summary>
public struct Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = b0;
        _b1 = b1;
        _b2 = b2;
        _a1 = a1;
        _a2 = a2;
        _x1 = _x2 = _y1 = _y2 = 0;
    }

    /// <summary>Second-order Butterworth-style high-pass (RBJ form).</summary>
    public static Biquad HighPass(double cutoffHz, double q, double sampleRate)
    {
        double w = 2 * Math.PI * cutoffHz / sampleRate;
        double alpha = Math.Sin(w) / (2 * q);
        double cos = Math.Cos(w);
        double a0 = 1 + alpha;
        // The three feed-forward terms sum to zero, so a constant input settles to silence.
        return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    /// <summary>Bell boost or cut around a centre frequency (RBJ form).</summary>
    public static Biquad Peaking(double centreHz, double q, double gainDb, double sampleRate)
    {
        // Dividing by 40 gives the square root of the linear gain, because the bell applies it
        // once above and once below the fraction. For +6 dB, a is about 1.41 and the gain at the
        // centre is a², about 2.
        double a = Math.Pow(10, gainDb / 40);
        double w = 2 * Math.PI * centreHz / sampleRate;
        double alpha = Math.Sin(w) / (2 * q);
        double cos = Math.Cos(w);
        double a0 = 1 + alpha / a;
        return new Biquad((1 + alpha * a) / a0, -2 * cos / a0, (1 - alpha * a) / a0, -2 * cos / a0, (1 - alpha / a) / a0);
    }

    /// <summary>Shelf that lifts or lowers everything above the corner (RBJ form, slope 1).</summary>
    public static Biquad HighShelf(double cornerHz, double gainDb, double sampleRate)
    {
        double a = Math.Pow(10, gainDb / 40);
        double w = 2 * Math.PI * cornerHz / sampleRate;
        double cos = Math.Cos(w);
        // With slope 1 the general shelf formula reduces to this factor of √2.
        double alpha = Math.Sin(w) / 2 * Math.Sqrt(2);
        double root = 2 * Math.Sqrt(a) * alpha;
        double a0 = (a + 1) - (a - 1) * cos + root;
        return new Biquad(
            a * ((a + 1) + (a - 1) * cos + root) / a0,
            -2 * a * ((a - 1) + (a + 1) * cos) / a0,
            a * ((a + 1) + (a - 1) * cos - root) / a0,
            2 * ((a - 1) - (a + 1) * cos) / a0,
            ((a + 1) - (a - 1) * cos - root) / a0);
    }

    public double Process(double x)
    {
        // Feedback terms are subtracted, so a1 and a2 must keep the sign they have in the
        // denominator.
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
