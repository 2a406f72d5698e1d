namespace Beatstair.Studio.Synth.Music;

/// <summary>A key: a root pitch class and the seven intervals of a diatonic mode.</summary>
public sealed record Scale(int RootPitchClass, Mode Mode)
{
    private static readonly int[] Ionian = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>Semitones above the root of each of the mode's seven degrees.</summary>
    public int Interval(int degree)
    {
        int rotation = (int)Mode;
        int wrapped = ((degree % 7) + 7) % 7;
        int octave = (degree - wrapped) / 7;
        int index = wrapped + rotation;
        int semitones = Ionian[index % 7] + (index >= 7 ? 12 : 0) - Ionian[rotation];
        return semitones + 12 * octave;
    }

    /// <summary>MIDI note of a degree counted from the root in the octave whose C is <paramref name="baseC"/>.</summary>
    public int Midi(int degree, int baseC) => baseC + RootPitchClass + Interval(degree);

    /// <summary>Degrees of the chord on <paramref name="root"/>: a triad, or a seventh chord with four notes.</summary>
    public static int[] ChordDegrees(int root, int size)
    {
        var degrees = new int[size];
        for (int i = 0; i < size; i++)
        {
            degrees[i] = root + 2 * i;
        }

        return degrees;
    }

    /// <summary>Whether the MIDI note belongs to the chord on the given degree.</summary>
    public bool IsChordTone(int midi, int chordRoot, int size)
    {
        int pitchClass = ((midi % 12) + 12) % 12;
        foreach (int degree in ChordDegrees(chordRoot, size))
        {
            if ((RootPitchClass + Interval(degree)) % 12 == pitchClass)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Diatonic modes as rotations of the major scale.</summary>
public enum Mode
{
    Ionian = 0,
    Dorian = 1,
    Phrygian = 2,
    Lydian = 3,
    Mixolydian = 4,
    Aeolian = 5,
}
