using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Songs;

/// <summary>
/// The character of a song: its grooves written as step patterns, its harmony, its sounds and its mix.
/// Patterns hold one character per sixteenth step and repeat; drums read 'X' as an accent, 'x' as a
/// normal hit and 'o' as a ghost note. Bass steps name chord notes ('R' root, 'O' octave, '5' fifth,
/// '3' third, 'A' an approach to the next chord), '-' holds the previous note, '.' rests. Arpeggio
/// steps index the chord's notes from the bottom ('0'..'7').
/// </summary>
public sealed record Style
{
    public required string Name { get; init; }
    public double Swing { get; init; }

    public required string Kick { get; init; }
    public string Snare { get; init; } = "";
    public string Clap { get; init; } = "";
    public required string Hats { get; init; }
    public string ChorusHats { get; init; } = "";
    public string OpenHats { get; init; } = "";
    public required string Bass { get; init; }
    public string ChorusBass { get; init; } = "";
    public string Arp { get; init; } = "";
    public string Keys { get; init; } = "";

    /// <summary>Drums keep playing through the break (softly) instead of stopping.</summary>
    public bool DrumsInBreak { get; init; }
    public bool PadsInVerse { get; init; } = true;
    public bool ArpInVerse { get; init; } = true;

    public required int[] VerseChords { get; init; }
    public required int[] ChorusChords { get; init; }
    public int[]? BreakChords { get; init; }
    public int ChordSize { get; init; } = 3;
    public int BarsPerChord { get; init; } = 1;

    public required MelodyStyle Melody { get; init; }

    public required Instruments.KickPatch KickSound { get; init; }
    public SnarePatch SnareSound { get; init; } = new();
    public ClapPatch ClapSound { get; init; } = new();
    public HatPatch HatSound { get; init; } = new();
    public HatPatch OpenHatSound { get; init; } = new() { Decay = 0.22f, Cutoff = 6500f };
    public HatPatch CrashSound { get; init; } = new() { Decay = 0.9f, Cutoff = 4500f, Metallic = 0.25f, Attack = 0.002f };
    public RiserPatch RiserSound { get; init; } = new();
    public required TonePatch BassSound { get; init; }
    public required TonePatch PadSound { get; init; }
    public TonePatch KeysSound { get; init; } = new();
    public required TonePatch ArpSound { get; init; }
    public required TonePatch LeadSound { get; init; }
    public TonePatch? BreakLeadSound { get; init; }
    public VinylPatch? Texture { get; init; }

    public required IReadOnlyDictionary<Part, PartMix> Mix { get; init; }
    public float ReverbSize { get; init; } = 0.6f;
    public float ReverbDamping { get; init; } = 0.5f;
    public float ReverbWet { get; init; } = 1f;

    /// <summary>Delay time in sixteenth steps (3 is a dotted eighth).</summary>
    public int DelaySteps { get; init; } = 3;
    public float DelayFeedback { get; init; } = 0.35f;

    /// <summary>Corner frequency of a gentle master low-pass; 0 keeps the full band.</summary>
    public float MasterLowPass { get; init; }
}

/// <summary>
/// Where a part sits in the mix: its loudness in LU relative to the kick (0), pan (−1 left .. 1 right),
/// reverb and delay sends, and how deep the kick ducks it (0..1).
/// </summary>
public readonly record struct PartMix(float LevelDb, float Pan = 0f, float Reverb = 0f, float Delay = 0f, float Duck = 0f);

/// <summary>How the lead writes its phrases.</summary>
public sealed record MelodyStyle
{
    /// <summary>0..1: how many of the allowed steps get a note.</summary>
    public float Density { get; init; } = 0.5f;

    /// <summary>Scale degree the melody circles around (0 is the root of the octave named by <see cref="BaseC"/>).</summary>
    public int Centre { get; init; } = 4;

    /// <summary>Scale degrees the melody may move away from its centre.</summary>
    public int Range { get; init; } = 5;

    public int BaseC { get; init; } = 72;

    /// <summary>Share of the gap to the next note the gate stays open (legato near 1).</summary>
    public float Legato { get; init; } = 0.85f;

    /// <summary>Shortest distance in steps between two notes.</summary>
    public int MinimumSteps { get; init; } = 2;
}
