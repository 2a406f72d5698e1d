namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Chord voicing with voice leading: of all close-position inversions of a chord within the register,
/// the one whose notes move least from the previous chord's notes.
/// </summary>
public static class Voicing
{
    public const int Voices = 4;

    public static int[] Lead(int[]? previous, Scale key, int chordRoot, int chordSize, int low, int high)
    {
        int[] pitchClasses = PitchClasses(key, chordRoot, chordSize);
        int[]? best = null;
        double bestCost = double.MaxValue;
        for (int inversion = 0; inversion < pitchClasses.Length; inversion++)
        {
            for (int bass = low; bass < low + 12; bass++)
            {
                if ((bass % 12 + 12) % 12 != pitchClasses[inversion])
                {
                    continue;
                }

                int[] candidate = Stack(pitchClasses, inversion, bass);
                if (candidate[^1] > high)
                {
                    continue;
                }

                double cost = (previous is null ? Math.Abs(Centre(candidate) - (low + high) / 2.0) : Movement(previous, candidate))
                    + SemitoneRubs(candidate) * RubPenalty;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = candidate;
                }
            }
        }

        return best ?? Stack(pitchClasses, 0, low);
    }

    /// <summary>Pitch classes of the chord, root first; a triad doubles its root to fill four voices.</summary>
    private static int[] PitchClasses(Scale key, int chordRoot, int chordSize)
    {
        int[] degrees = Scale.ChordDegrees(chordRoot, chordSize);
        var classes = new int[degrees.Length];
        for (int i = 0; i < degrees.Length; i++)
        {
            classes[i] = ((key.RootPitchClass + key.Interval(degrees[i])) % 12 + 12) % 12;
        }

        return classes;
    }

    private static int[] Stack(int[] pitchClasses, int inversion, int bass)
    {
        var notes = new int[Voices];
        notes[0] = bass;
        for (int v = 1; v < Voices; v++)
        {
            int pitchClass = pitchClasses[(inversion + v) % pitchClasses.Length];
            int note = notes[v - 1] + 1;
            while ((note % 12 + 12) % 12 != pitchClass)
            {
                note++;
            }

            notes[v] = note;
        }

        return notes;
    }

    /// <summary>Adjacent voices a semitone apart sound muddy in a pad; such voicings pay this many semitones of movement.</summary>
    private const double RubPenalty = 3.0;

    private static int SemitoneRubs(int[] notes)
    {
        int rubs = 0;
        for (int i = 1; i < notes.Length; i++)
        {
            if (notes[i] - notes[i - 1] == 1)
            {
                rubs++;
            }
        }

        return rubs;
    }

    private static double Movement(int[] from, int[] to)
    {
        double cost = 0;
        for (int i = 0; i < Voices; i++)
        {
            cost += Math.Abs(from[i] - to[i]);
        }

        return cost;
    }

    private static double Centre(int[] notes)
    {
        double sum = 0;
        foreach (int note in notes)
        {
            sum += note;
        }

        return sum / notes.Length;
    }
}
