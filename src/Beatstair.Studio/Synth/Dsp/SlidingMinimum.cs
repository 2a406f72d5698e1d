namespace Beatstair.Studio.Synth.Dsp;

public static class SlidingMinimum
{
    /// <summary>For every index, the minimum of the values from it up to window − 1 samples later.</summary>
    public static float[] Ahead(ReadOnlySpan<float> values, int window)
    {
        int length = values.Length;
        var result = new float[length];
        var queue = new int[length];
        int head = 0, tail = 0;
        for (int i = length - 1; i >= 0; i--)
        {
            while (tail > head && values[queue[tail - 1]] >= values[i])
            {
                tail--;
            }

            queue[tail++] = i;
            while (queue[head] >= i + window)
            {
                head++;
            }

            result[i] = values[queue[head]];
        }

        return result;
    }
}
