using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Mixing;

/// <summary>
/// How far the kick pushes the ducked parts down at every sample (0 none, 1 full): a quick dip at
/// each kick that recovers over a beat's fraction, the pumping of dance mixes.
/// </summary>
public static class Sidechain
{
    public static float[] Curve(IReadOnlyList<NoteEvent> kicks, int length, float sampleRate)
    {
        var curve = new float[length];
        int attack = (int)(0.004f * sampleRate);
        int span = (int)(0.30f * sampleRate);
        float recovery = 0.085f * sampleRate;
        foreach (var kick in kicks)
        {
            for (int i = 0; i < span; i++)
            {
                int index = kick.Start + i;
                if (index >= length)
                {
                    break;
                }

                float amount = i < attack ? (float)i / attack : MathF.Exp(-(i - attack) / recovery);
                amount *= 1f - (float)i / span;
                curve[index] = MathF.Max(curve[index], amount * kick.Velocity);
            }
        }

        return curve;
    }
}
