/*
 * Mixes echoes of a mono send into both channels through two cross-fed ring buffers that start
 * empty on each call.
 */
namespace Beatstair.Studio.Synth.Dsp;

/// <summary>Tempo-synced echo that bounces between the channels, darkened a little on every repeat.</summary>
public static class PingPongDelay
{
    public static void Process(ReadOnlySpan<float> send, Span<float> left, Span<float> right, int delaySamples, float feedback, float wet)
    {
        // The delay must be at least one sample, since the loop reads index 0 straight away.
        var bufferLeft = new float[delaySamples];
        var bufferRight = new float[delaySamples];
        float toneLeft = 0f, toneRight = 0f;
        int index = 0;
        for (int i = 0; i < send.Length; i++)
        {
            float echoLeft = bufferLeft[index];
            float echoRight = bufferRight[index];
            toneLeft += 0.45f * (echoRight - toneLeft);
            toneRight += 0.45f * (echoLeft - toneRight);
            // Only the left line receives the send. With a delay of 4, an impulse at sample 0 is
            // heard left at 4, first reaches the right at 8 and returns left at 12.
            bufferLeft[index] = send[i] + toneLeft * feedback;
            bufferRight[index] = toneRight * feedback;
            index = index + 1 == delaySamples ? 0 : index + 1;
            left[i] += echoLeft * wet;
            right[i] += echoRight * wet;
        }
    }
}
