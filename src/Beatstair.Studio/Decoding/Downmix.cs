/*
 * Averages interleaved channels into mono. The allocating ToMono sizes the result and passes it to
 * the span version, whose target needs room for every whole frame.
 */
namespace Beatstair.Studio.Decoding;

internal static class Downmix
{
    public static float[] ToMono(ReadOnlySpan<float> interleaved, int channels)
    {
        var mono = new float[interleaved.Length / channels];
        ToMono(interleaved, channels, mono);
        return mono;
    }

    /// <summary>Averages each frame of <paramref name="interleaved"/> into <paramref name="mono"/>.</summary>
    public static void ToMono(ReadOnlySpan<float> interleaved, int channels, Span<float> mono)
    {
        int frames = interleaved.Length / channels;
        if (channels == 1)
        {
            interleaved[..frames].CopyTo(mono);
            return;
        }
        float scale = 1f / channels;
        // s runs on across frames: stereo [0.2, 0.4, 1, 0] with scale 0.5 gives [0.3, 0.5].
        for (int i = 0, s = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++, s++)
            {
                sum += interleaved[s];
            }
            mono[i] = sum * scale;
        }
    }
}
