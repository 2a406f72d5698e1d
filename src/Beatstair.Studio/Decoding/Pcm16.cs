namespace Beatstair.Studio.Decoding;

/// <summary>
/// Samples kept as 16-bit integers for analysis: half the memory of floats, and a quantisation step
/// (-96 dB) far under anything the onset envelope or the crackle finder responds to. Peaks above full
/// scale are held at full scale.
/// </summary>
public static class Pcm16
{
    /// <summary>One step of the 16-bit scale as a float sample: the scale of 16-bit WAV files, whose samples are kept exactly.</summary>
    public const float Step = 1f / 32768f;

    public static void Write(ReadOnlySpan<float> source, Span<short> target)
    {
        for (int i = 0; i < source.Length; i++)
        {
            float value = float.IsNaN(source[i]) ? 0f : source[i] * 32768f;
            target[i] = value >= 32767f ? short.MaxValue : value <= -32768f ? short.MinValue : (short)MathF.Round(value);
        }
    }

    public static float[] ToFloats(ReadOnlySpan<short> source)
    {
        var floats = GC.AllocateUninitializedArray<float>(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            floats[i] = source[i] * Step;
        }
        return floats;
    }
}
