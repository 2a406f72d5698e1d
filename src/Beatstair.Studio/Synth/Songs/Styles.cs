/*
 * Describes each musical style as data: step patterns, chord sequences, patches and mix levels.
 * SongBook assigns these to its songs, and the composer and renderer work from the resulting
 * definitions. Each property builds a new Style when read, and whatever it leaves out takes the
 * default declared in Style. PartMix arguments are positional (level, pan, reverb, delay, duck),
 * so zeros are needed to reach a later one. Each Mix names only some of the parts, so code reading
 * it must allow for a missing key. Step numbers in the comments below count from 0.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Songs;

/// <summary>The styles of the built-in songs.</summary>
public static class Styles
{
    /// <summary>
    /// The bass holds its root over steps 0 to 5, rests for two, then plays the fifth at 8 and the
    /// root again at 12. Hats mark the quarter beats normally, with ghost notes between them.
    /// ChordSize is 4, so the arpeggio's digits 0 to 3 cover the whole chord. This is the only
    /// style that keeps drums in the break, adds a vinyl texture or sets the master low-pass. The
    /// pad keeps WidePad's wave, resonance and gain, because the with expression replaces only the
    /// fields it names.
    /// </summary>
    public static Style LoFi => new()
    {
        Name = "lo-fi hip hop",
        Swing = 0.2,
        Kick = "X......x..X.....",
        Snare = "....X.......X...",
        Hats = "x.o.x.oox.o.x.o.",
        Bass = "R-----..5-..R-..",
        Keys = "X-------..x---..",
        Arp = "0...2...1...3...",
        ArpInVerse = false,
        DrumsInBreak = true,
        VerseChords = [1, 4, 0, 5],
        ChorusChords = [3, 2, 1, 4],
        BreakChords = [3, 4, 2, 5],
        ChordSize = 4,
        Melody = new MelodyStyle { Density = 0.35f, Centre = 4, Range = 4, Legato = 0.9f },
        KickSound = new KickPatch { StartHz = 130f, EndHz = 50f, Decay = 0.3f, Click = 0.4f, Drive = 0.25f },
        SnareSound = new SnarePatch { ToneHz = 180f, NoiseDecay = 0.12f, NoiseCutoff = 4000f, ToneMix = 0.45f },
        HatSound = new HatPatch { Decay = 0.03f, Cutoff = 6500f, Metallic = 0.2f },
        BassSound = new TonePatch { Wave = Wave.Triangle, Sub = 0.5f, Amp = new Envelope(0.005f, 0.3f, 0.7f, 0.1f), Cutoff = 900f, Gain = 1f },
        PadSound = Sounds.WidePad with { Unison = 3, DetuneCents = 12f, Spread = 0.6f, Cutoff = 1200f, Amp = new Envelope(0.6f, 0.5f, 0.8f, 0.8f) },
        KeysSound = new TonePatch
        {
            Wave = Wave.Fm, FmRatio = 1f, FmIndex = 2.4f, FmDecay = 0.25f,
            Amp = new Envelope(0.003f, 1.2f, 0.3f, 0.25f),
            VibratoCents = 6f, VibratoRate = 0.8f, VibratoDelay = 0f, Gain = 0.8f,
        },
        ArpSound = new TonePatch { Wave = Wave.Fm, FmRatio = 2f, FmIndex = 2.2f, FmDecay = 0.12f, Amp = new Envelope(0.001f, 0.5f, 0f, 0.25f), Gain = 0.6f },
        LeadSound = new TonePatch { Wave = Wave.Triangle, Amp = new Envelope(0.01f, 0.3f, 0.7f, 0.3f), VibratoCents = 12f, Gain = 0.9f },
        Texture = new VinylPatch(),
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Keys] = new(-5f, -0.1f, 0.3f, 0.1f),
            [Part.Lead] = new(-4.5f, 0.1f, 0.35f, 0.2f),
            [Part.Pad] = new(-11f, 0f, 0.4f),
            [Part.Arp] = new(-9f, 0.25f, 0.35f, 0.25f),
            [Part.Bass] = new(-2f),
            [Part.Snare] = new(-4f, 0f, 0.25f),
        },
        ReverbSize = 0.5f,
        MasterLowPass = 12000f,
    };

    /// <summary>
    /// Kick on steps 0 and 8 alternates with snare on 4 and 12. The chorus lifts the groove without
    /// new drums: ghost notes fill the odd hat steps, and the bass jumps an octave on 4 and 12,
    /// together with the snare. The break repeats chord 6 in its last two entries, which holds it
    /// for two bars at one bar per chord, so the four-bar break of the song using this style fits
    /// one full round. Arpeggio digits 3 and 4 go beyond the three notes of the default ChordSize.
    /// </summary>
    public static Style Synthwave => new()
    {
        Name = "synthwave",
        Kick = "X.......X.......",
        Snare = "....X.......X...",
        Hats = "x.x.x.x.x.x.x.x.",
        ChorusHats = "xoxoxoxoxoxoxoxo",
        Bass = "R.R.R.R.R.R.R.R.",
        ChorusBass = "R.R.O.R.R.R.O.R.",
        Arp = "0.1.2.4.3.1.2.4.",
        VerseChords = [0, 5, 2, 6],
        ChorusChords = [5, 6, 4, 0],
        BreakChords = [3, 5, 6, 6],
        Melody = new MelodyStyle { Density = 0.45f, Centre = 4, Range = 5 },
        KickSound = new KickPatch { StartHz = 160f, EndHz = 50f, Decay = 0.4f, Click = 0.3f, Drive = 0.3f },
        SnareSound = new SnarePatch { ToneHz = 200f, NoiseDecay = 0.2f, ToneMix = 0.4f },
        BassSound = Sounds.SawBass,
        PadSound = Sounds.WidePad,
        ArpSound = Sounds.Pluck with { Wave = Wave.Square, Cutoff = 1500f, Gain = 0.65f },
        LeadSound = Sounds.SawLead with { VibratoCents = 15f },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Snare] = new(-2f, 0f, 0.6f),
            [Part.Bass] = new(-3f, 0f, 0f, 0f, 0.3f),
            [Part.Pad] = new(-8f, 0f, 0.5f, 0f, 0.3f),
            [Part.Arp] = new(-9f, 0.3f, 0.35f, 0.35f),
        },
        ReverbSize = 0.8f,
        DelayFeedback = 0.4f,
    };

    /// <summary>
    /// The arpeggio cycles through three notes on a sixteen-step grid: five rounds fill steps 0 to
    /// 14, step 15 starts again at 0, and the repeat then plays 0 once more. The chorus hats rest
    /// only on steps 1, 5, 9 and 13. HoldSamples is set on the snare, hats and crash in this style
    /// alone, so the three noise sounds should be adjusted together. The kick's Click and Drive are
    /// written as 0 because leaving them out would bring in the patch defaults. Pads stay out of
    /// the verse, and ReverbWet is cut to 0.6.
    /// </summary>
    public static Style Chiptune => new()
    {
        Name = "chiptune",
        Kick = "X.......X.X.....",
        Snare = "....X.......X...",
        Hats = "x.x.x.x.x.x.x.x.",
        ChorusHats = "x.xxx.xxx.xxx.xx",
        Bass = "R.O.R.O.R.O.R.O.",
        Arp = "0120120120120120",
        PadsInVerse = false,
        VerseChords = [0, 4, 5, 3],
        ChorusChords = [3, 4, 2, 5],
        BreakChords = [5, 3, 0, 4],
        Melody = new MelodyStyle { Density = 0.6f, Centre = 4, Range = 5, Legato = 0.8f },
        KickSound = new KickPatch { StartHz = 220f, EndHz = 60f, Decay = 0.18f, Click = 0f, Drive = 0f, Triangle = true },
        SnareSound = new SnarePatch { HoldSamples = 6, ToneMix = 0.2f, NoiseDecay = 0.1f, NoiseCutoff = 8000f },
        HatSound = new HatPatch { HoldSamples = 3, Metallic = 0f, Decay = 0.025f, Cutoff = 5000f },
        CrashSound = new HatPatch { HoldSamples = 4, Metallic = 0f, Decay = 0.5f, Cutoff = 3000f, Attack = 0.002f },
        BassSound = new TonePatch { Wave = Wave.Triangle, Amp = new Envelope(0.002f, 0.1f, 0.9f, 0.03f), Gain = 1f },
        PadSound = new TonePatch { Wave = Wave.Pulse, PulseWidth = 0.125f, Amp = new Envelope(0.05f, 0.3f, 0.5f, 0.2f), Gain = 0.3f },
        ArpSound = new TonePatch { Wave = Wave.Square, Amp = new Envelope(0.001f, 0.05f, 0.6f, 0.03f), Gain = 0.5f },
        LeadSound = new TonePatch
        {
            Wave = Wave.Pulse, PulseWidth = 0.25f, Amp = new Envelope(0.002f, 0.1f, 0.8f, 0.06f),
            VibratoCents = 25f, VibratoRate = 6f, VibratoDelay = 0.15f, Gain = 0.7f,
        },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Snare] = new(-4f, 0f, 0.1f),
            [Part.Arp] = new(-8f, 0.35f, 0.1f, 0.15f),
            [Part.Pad] = new(-13f, -0.3f, 0.1f),
            [Part.Lead] = new(-3f, -0.1f, 0.15f, 0.2f),
            [Part.Bass] = new(-2f),
        },
        ReverbSize = 0.3f,
        ReverbWet = 0.6f,
        DelayFeedback = 0.3f,
    };

    /// <summary>
    /// The only style that drops both arpeggio and pads from the verse, which leaves room for the
    /// busy bass and keys. The keys play on steps 2, 5, 7, 10, 13 and 15, never on a quarter beat,
    /// while the hats accent 4 and 12 with the snare. The bass ends on 'A' at step 15, leading into
    /// the next chord; since chords change each bar, moving that step earlier would weaken the
    /// link. The verse has just two chords, so an eight-bar verse goes round them four times. Three
    /// octaves above the bass cutoff of 500 is 4000.
    /// </summary>
    public static Style Funk => new()
    {
        Name = "funk",
        Swing = 0.12,
        Kick = "X.....x...X..x..",
        Snare = "....X..o.o..X..o",
        Hats = "xoxoXoxoxoxoXoxo",
        OpenHats = "..............x.",
        Bass = "R..O.-R..5.RO..A",
        Keys = "..x..x.x..x..x.x",
        Arp = "0...2...1.3.2...",
        ArpInVerse = false,
        PadsInVerse = false,
        VerseChords = [0, 3],
        ChorusChords = [2, 3, 6, 0],
        BreakChords = [3, 2, 1, 0],
        ChordSize = 4,
        Melody = new MelodyStyle { Density = 0.5f, Centre = 4, Range = 5, Legato = 0.7f },
        KickSound = new KickPatch { StartHz = 150f, EndHz = 55f, Decay = 0.28f, Click = 0.35f, Drive = 0.25f },
        SnareSound = new SnarePatch { ToneHz = 210f, NoiseDecay = 0.13f, ToneMix = 0.45f },
        BassSound = new TonePatch
        {
            Wave = Wave.Saw, Sub = 0.5f, Cutoff = 500f, FilterEnvOctaves = 3f,
            FilterEnv = new Envelope(0.001f, 0.08f, 0f, 0.05f), Resonance = 0.4f,
            Amp = new Envelope(0.002f, 0.25f, 0.5f, 0.06f), Drive = 0.3f, Gain = 0.9f,
        },
        PadSound = Sounds.WidePad with { Unison = 2, Cutoff = 1500f, Gain = 0.45f },
        KeysSound = new TonePatch
        {
            Wave = Wave.Pulse, PulseWidth = 0.3f, Cutoff = 2500f, FilterEnvOctaves = 2f,
            FilterEnv = new Envelope(0.001f, 0.08f, 0f, 0.05f), Amp = new Envelope(0.001f, 0.12f, 0f, 0.06f), Gain = 0.7f,
        },
        ArpSound = Sounds.Pluck with { Cutoff = 1200f },
        LeadSound = Sounds.SawLead with
        {
            Cutoff = 1200f, FilterEnvOctaves = 2f, FilterEnv = new Envelope(0.03f, 0.25f, 0.3f, 0.2f),
            Amp = new Envelope(0.02f, 0.2f, 0.8f, 0.15f), DetuneCents = 6f, VibratoCents = 10f,
        },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Keys] = new(-6f, -0.3f, 0.15f),
            [Part.Bass] = new(-1.5f),
            [Part.Lead] = new(-3.5f, 0.1f, 0.25f, 0.15f),
        },
        ReverbSize = 0.45f,
    };

    /// <summary>
    /// Long notes carry this style: the verse bass holds the root for eight steps, the fifth for
    /// four and the root for four, with no rest in the bar. The chorus bass restrikes the root at
    /// step 4 and adds an octave at 14, and the hats double from four hits to eight. The arpeggio
    /// climbs from 0 to 4 and steps back to 1, so its repeat continues smoothly from 0. Reverb size
    /// and delay feedback are the largest of the styles here, and the pad sits higher in the mix
    /// than in any other style that lists one, so raising its level or sends can quickly blur the
    /// lead.
    /// </summary>
    public static Style AmbientPop => new()
    {
        Name = "ambient pop",
        Kick = "X.........X.....",
        Snare = "....X.......X...",
        Hats = "..x...x...x...x.",
        ChorusHats = "x.x.x.x.x.x.x.x.",
        Bass = "R-------5---R---",
        ChorusBass = "R---R---5---R-O-",
        Arp = "0.1.2.3.4.3.2.1.",
        VerseChords = [0, 4, 5, 3],
        ChorusChords = [3, 0, 4, 5],
        BreakChords = [5, 3, 0, 4],
        Melody = new MelodyStyle { Density = 0.35f, Centre = 4, Range = 4, Legato = 0.95f },
        KickSound = new KickPatch { StartHz = 120f, EndHz = 45f, Decay = 0.45f, Click = 0.12f, Drive = 0.1f },
        SnareSound = new SnarePatch { ToneHz = 230f, NoiseDecay = 0.1f, ToneMix = 0.5f, NoiseCutoff = 4500f },
        HatSound = new HatPatch { Decay = 0.035f, Cutoff = 8000f, Metallic = 0.2f },
        BassSound = new TonePatch { Wave = Wave.Sine, Sub = 0.3f, Amp = new Envelope(0.01f, 0.4f, 0.8f, 0.2f), Gain = 1.1f },
        PadSound = Sounds.WidePad with { DetuneCents = 14f, Spread = 0.9f, Cutoff = 1800f, Amp = new Envelope(0.8f, 0.5f, 0.9f, 1.2f) },
        ArpSound = Sounds.Bell,
        LeadSound = new TonePatch { Wave = Wave.Triangle, Amp = new Envelope(0.008f, 0.3f, 0.8f, 0.4f), VibratoCents = 14f, Gain = 0.9f },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Snare] = new(-5f, 0f, 0.5f),
            [Part.Lead] = new(-3f, 0f, 0.45f, 0.35f),
            [Part.Arp] = new(-8f, 0.3f, 0.45f, 0.35f),
            [Part.Pad] = new(-6f, 0f, 0.6f),
        },
        ReverbSize = 0.9f,
        DelayFeedback = 0.45f,
    };

    /// <summary>
    /// The kick lands on steps 0, 4, 8 and 12, and the bass is written around it: in the verse each
    /// root starts two steps later and is held for two. The chorus bass swaps in an octave at 6 and
    /// slips a fifth in at 13. Ducking backs this up, at 0.6 for bass and pad, 0.5 for keys and 0.4
    /// for the arpeggio, while the lead has none. Four-note chords give arpeggio digit 3 a note of
    /// its own. The lead sets VelocityToCutoffOctaves to 0, because Pluck would otherwise vary its
    /// brightness with velocity.
    /// </summary>
    public static Style House => new()
    {
        Name = "house",
        Kick = "X...X...X...X...",
        Clap = "....X.......X...",
        Hats = "o.x.o.x.o.x.o.x.",
        ChorusHats = "oox.oox.oox.oox.",
        OpenHats = "..x...x...x...x.",
        Bass = "..R-..R-..R-..R-",
        ChorusBass = "..R-..O-..R-.5R-",
        Keys = "...x..x...x..x..",
        Arp = "0.2.1.2.0.2.1.3.",
        ArpInVerse = false,
        VerseChords = [0, 3, 5, 4],
        ChorusChords = [5, 6, 0, 3],
        BreakChords = [5, 3, 0, 6],
        ChordSize = 4,
        Melody = new MelodyStyle { Density = 0.45f, Centre = 4, Range = 5 },
        KickSound = new KickPatch { StartHz = 150f, EndHz = 48f, Decay = 0.32f, Click = 0.3f, Drive = 0.35f },
        BassSound = new TonePatch
        {
            Wave = Wave.Square, Sub = 0.6f, Cutoff = 420f, FilterEnvOctaves = 1.5f,
            FilterEnv = new Envelope(0.002f, 0.12f, 0f, 0.1f), Amp = new Envelope(0.003f, 0.2f, 0.7f, 0.05f), Gain = 0.9f,
        },
        PadSound = Sounds.WidePad with { Unison = 3, Cutoff = 1500f, Amp = new Envelope(0.3f, 0.5f, 0.8f, 0.8f) },
        KeysSound = Sounds.Pluck with
        {
            Unison = 2, DetuneCents = 6f, Spread = 0.4f, Cutoff = 1200f, FilterEnvOctaves = 2.5f,
            Amp = new Envelope(0.002f, 0.2f, 0.2f, 0.1f),
        },
        ArpSound = Sounds.Pluck,
        LeadSound = Sounds.Pluck with
        {
            Wave = Wave.Square, Cutoff = 2000f, FilterEnvOctaves = 2f, Amp = new Envelope(0.003f, 0.3f, 0.5f, 0.2f),
            VelocityToCutoffOctaves = 0f, Gain = 0.8f,
        },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Bass] = new(-2.5f, 0f, 0f, 0f, 0.6f),
            [Part.Pad] = new(-10f, 0f, 0.45f, 0f, 0.6f),
            [Part.Keys] = new(-6f, -0.2f, 0.25f, 0.15f, 0.5f),
            [Part.Arp] = new(-10f, 0.3f, 0.3f, 0.3f, 0.4f),
            [Part.Lead] = new(-4f, 0.05f, 0.35f, 0.3f),
        },
        ReverbSize = 0.6f,
    };

    /// <summary>
    /// The bass rests on each kick step (0, 4, 8, 12) and fills the three steps after it, giving
    /// twelve notes a bar. Its duck of 0.7 is the deepest in these styles, so changing the kick
    /// pattern alters the bass as well. Verse hats put ghosts on even steps and hits on odd ones;
    /// the chorus swaps them. The bass patch starts from SawBass and keeps its resonance, gain and
    /// filter envelope times, overriding only the depth and cutoff of the filter. Chord 6 fills the
    /// last two bars of each four-bar break round.
    /// </summary>
    public static Style Trance => new()
    {
        Name = "trance",
        Kick = "X...X...X...X...",
        Clap = "....X.......X...",
        Hats = "oxoxoxoxoxoxoxox",
        ChorusHats = "xoxoxoxoxoxoxoxo",
        OpenHats = "..X...X...X...X.",
        Bass = ".RRR.RRR.RRR.RRR",
        Arp = "0.2.4.2.1.3.4.3.",
        VerseChords = [0, 5, 2, 6],
        ChorusChords = [5, 2, 6, 0],
        BreakChords = [3, 5, 6, 6],
        Melody = new MelodyStyle { Density = 0.55f, Centre = 4, Range = 5, Legato = 0.9f },
        KickSound = new KickPatch { StartHz = 170f, EndHz = 50f, Decay = 0.3f, Click = 0.35f, Drive = 0.4f },
        BassSound = Sounds.SawBass with { Cutoff = 600f, FilterEnvOctaves = 1.5f, Amp = new Envelope(0.002f, 0.1f, 0.6f, 0.03f), Sub = 0.3f },
        PadSound = Sounds.WidePad with { Unison = 5, DetuneCents = 22f, Spread = 0.9f, Cutoff = 3000f, Amp = new Envelope(0.3f, 0.4f, 0.9f, 0.8f) },
        ArpSound = Sounds.Pluck with { Cutoff = 1100f },
        LeadSound = Sounds.SuperSaw,
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Bass] = new(-3f, 0f, 0f, 0f, 0.7f),
            [Part.Pad] = new(-8f, 0f, 0.5f, 0f, 0.6f),
            [Part.Arp] = new(-9f, 0.3f, 0.35f, 0.35f, 0.4f),
            [Part.Lead] = new(-3f, 0f, 0.4f, 0.3f, 0.2f),
        },
        ReverbSize = 0.85f,
        DelayFeedback = 0.4f,
    };

    /// <summary>
    /// The kick pattern has 32 characters and so spans two bars, with hits on steps 0 and 10 of the
    /// first bar and 0, 8 and 10 of the second, while the other patterns repeat each bar.
    /// BarsPerChord is 2, so four chords last eight bars: an eight-bar verse or break hears each
    /// chord once and a sixteen-bar chorus twice. MinimumSteps is raised to 3, which keeps lead
    /// notes further apart than in the other styles. Only this bass uses a cutoff LFO. It is also
    /// the loudest bass listed, at -1, level with the snare.
    /// </summary>
    public static Style DrumAndBass => new()
    {
        Name = "drum and bass",
        Kick = "X.........X.....X.......X.X.....",
        Snare = "....X.......X.o.",
        Hats = "x.x.x.x.x.xox.x.",
        ChorusHats = "xoxoxoxoxoxoxoxo",
        Bass = "R-----------R-5-",
        ChorusBass = "R-------R-----O-",
        Arp = "0.1.2.1.0.1.2.3.",
        VerseChords = [0, 5, 3, 4],
        ChorusChords = [5, 2, 6, 0],
        BreakChords = [3, 0, 5, 6],
        BarsPerChord = 2,
        Melody = new MelodyStyle { Density = 0.35f, Centre = 4, Range = 5, MinimumSteps = 3 },
        KickSound = new KickPatch { StartHz = 180f, EndHz = 52f, Decay = 0.25f, Click = 0.4f, Drive = 0.35f },
        SnareSound = new SnarePatch { ToneHz = 220f, NoiseDecay = 0.15f, ToneMix = 0.45f, NoiseCutoff = 6000f },
        BassSound = new TonePatch
        {
            Wave = Wave.Saw, Unison = 2, DetuneCents = 25f, Sub = 0.8f, Cutoff = 500f,
            LfoCutoffOctaves = 1f, LfoRate = 0.4f, Amp = new Envelope(0.01f, 0.2f, 0.9f, 0.1f), Drive = 0.4f, Gain = 0.8f,
        },
        PadSound = Sounds.WidePad with { Unison = 3, Cutoff = 1000f, Amp = new Envelope(0.5f, 0.5f, 0.85f, 1f) },
        ArpSound = new TonePatch { Wave = Wave.Fm, FmRatio = 2f, FmIndex = 1.5f, FmDecay = 0.2f, Amp = new Envelope(0.002f, 0.3f, 0f, 0.2f), Gain = 0.6f },
        LeadSound = Sounds.SawLead with { Wave = Wave.Square, Unison = 1, Cutoff = 2500f, VibratoCents = 10f },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Bass] = new(-1f, 0f, 0f, 0f, 0.35f),
            [Part.Snare] = new(-1f, 0f, 0.2f),
            [Part.Arp] = new(-9f, 0.3f, 0.4f, 0.3f),
        },
        ReverbSize = 0.7f,
    };

    /// <summary>
    /// The bass alternates root and octave on every even step; the chorus differs in one place
    /// only, a fifth at step 12 instead of the root. The keys play on 2, 5, 10 and 13, clear of the
    /// kick on each quarter beat. Chords have four notes, but the arpeggio uses only digits 0 to 2
    /// and so never asks for the fourth. Keys and pad duck under the kick by 0.3 and 0.5, the bass
    /// by 0.4. The pad keeps WidePad's four voices and wide spread, with less detune and a higher
    /// cutoff.
    /// </summary>
    public static Style NuDisco => new()
    {
        Name = "nu-disco",
        Kick = "X...X...X...X...",
        Clap = "....X.......X...",
        Hats = "xoxoxoxoxoxoxoxo",
        OpenHats = "..x...x...x...x.",
        Bass = "R.O.R.O.R.O.R.O.",
        ChorusBass = "R.O.R.O.R.O.5.O.",
        Keys = "..x..x....x..x..",
        Arp = "0.2.1.2.0.2.1.2.",
        ArpInVerse = false,
        VerseChords = [0, 5, 1, 4],
        ChorusChords = [3, 4, 2, 5],
        BreakChords = [3, 2, 1, 4],
        ChordSize = 4,
        Melody = new MelodyStyle { Density = 0.5f, Centre = 4, Range = 5, Legato = 0.8f },
        KickSound = new KickPatch { StartHz = 150f, EndHz = 50f, Decay = 0.3f, Click = 0.3f, Drive = 0.3f },
        BassSound = Sounds.SawBass with { Cutoff = 700f, FilterEnvOctaves = 2.2f, Amp = new Envelope(0.002f, 0.15f, 0.6f, 0.04f) },
        PadSound = Sounds.WidePad with { Cutoff = 2500f, DetuneCents = 12f, Amp = new Envelope(0.2f, 0.4f, 0.85f, 0.5f) },
        KeysSound = Sounds.Pluck with { Wave = Wave.Pulse, PulseWidth = 0.35f, Cutoff = 1600f, Amp = new Envelope(0.001f, 0.12f, 0f, 0.08f) },
        ArpSound = Sounds.Pluck with { Cutoff = 1400f },
        LeadSound = new TonePatch
        {
            Wave = Wave.Pulse, PulseWidth = 0.35f, Cutoff = 2500f, FilterEnvOctaves = 1.5f,
            FilterEnv = new Envelope(0.004f, 0.2f, 0.2f, 0.15f), Amp = new Envelope(0.005f, 0.2f, 0.8f, 0.15f), VibratoCents = 12f, Gain = 0.75f,
        },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Bass] = new(-2f, 0f, 0f, 0f, 0.4f),
            [Part.Pad] = new(-9f, 0f, 0.45f, 0f, 0.5f),
            [Part.Keys] = new(-7f, 0.3f, 0.2f, 0.1f, 0.3f),
        },
        ReverbSize = 0.55f,
    };

    /// <summary>
    /// Snare and clap share steps 4 and 12 and sound as one layered hit, so a change to one pattern
    /// normally needs the same change in the other. The bass rests on those two steps, leaving the
    /// hit exposed, and finishes with an octave at 14. The arpeggio plays 0213 four times with no
    /// rests, which makes it the densest part, so its level is kept at -10. Chorus hats are full
    /// hits except for ghosts on steps 1, 5, 9 and 13. Verse chord 6 appears twice per round, once
    /// after chord 0 and once after chord 5.
    /// </summary>
    public static Style ElectroPop => new()
    {
        Name = "electro pop",
        Kick = "X.....x...X.....",
        Snare = "....X.......X...",
        Clap = "....X.......X...",
        Hats = "x.x.x.x.x.x.x.x.",
        ChorusHats = "xoxxxoxxxoxxxoxx",
        OpenHats = "......x.......x.",
        Bass = "R.RR.RR.R.RR.RO.",
        Arp = "0213021302130213",
        VerseChords = [0, 6, 5, 6],
        ChorusChords = [5, 2, 6, 0],
        BreakChords = [3, 5, 6, 0],
        Melody = new MelodyStyle { Density = 0.55f, Centre = 4, Range = 5 },
        KickSound = new KickPatch { StartHz = 170f, EndHz = 50f, Decay = 0.3f, Click = 0.35f, Drive = 0.35f },
        SnareSound = new SnarePatch { ToneHz = 200f, NoiseDecay = 0.14f, ToneMix = 0.4f },
        ClapSound = new ClapPatch { Decay = 0.12f },
        BassSound = new TonePatch
        {
            Wave = Wave.Pulse, PulseWidth = 0.4f, Sub = 0.4f, Cutoff = 900f, FilterEnvOctaves = 2.5f,
            FilterEnv = new Envelope(0.001f, 0.1f, 0f, 0.08f), Amp = new Envelope(0.002f, 0.12f, 0.6f, 0.04f), Gain = 0.85f,
        },
        PadSound = Sounds.WidePad with { Unison = 3, Cutoff = 2000f },
        ArpSound = Sounds.Pluck with { Cutoff = 1300f, Gain = 0.6f },
        LeadSound = Sounds.SawLead with { Unison = 3, DetuneCents = 10f, Cutoff = 2500f, VibratoCents = 8f },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Clap] = new(-6f, 0f, 0.3f),
            [Part.Bass] = new(-2.5f, 0f, 0f, 0f, 0.4f),
            [Part.Arp] = new(-10f, 0.35f, 0.3f, 0.3f, 0.3f),
        },
        ReverbSize = 0.6f,
    };

    /// <summary>
    /// The arpeggio plays on each step, rising from 0 to 4 and falling back to 1 in eight steps,
    /// twice a bar, so the loop joins without repeating a note. The bass bounces between root and
    /// octave on the even steps, ducked by 0.5 along with the pad. Of the styles that list the
    /// arpeggio in their mix, only this one pans it left. The lead takes SuperSaw down from five
    /// voices to three with less detune, but keeps its spread, cutoff and gain. Density 0.6 ties
    /// with chiptune for the busiest melody.
    /// </summary>
    public static Style Eurobeat => new()
    {
        Name = "eurobeat",
        Kick = "X...X...X...X...",
        Snare = "....X.......X...",
        Hats = "x.x.x.x.x.x.x.x.",
        ChorusHats = "xoxoxoxoxoxoxoxo",
        OpenHats = "..x...x...x...x.",
        Bass = "R.O.R.O.R.O.R.O.",
        Arp = "0123432101234321",
        VerseChords = [0, 5, 6, 2],
        ChorusChords = [5, 6, 4, 0],
        BreakChords = [3, 6, 2, 5],
        Melody = new MelodyStyle { Density = 0.6f, Centre = 4, Range = 5, Legato = 0.85f },
        KickSound = new KickPatch { StartHz = 170f, EndHz = 52f, Decay = 0.26f, Click = 0.35f, Drive = 0.4f },
        SnareSound = new SnarePatch { ToneHz = 210f, NoiseDecay = 0.16f, ToneMix = 0.4f },
        BassSound = Sounds.SawBass with { Cutoff = 750f, Amp = new Envelope(0.002f, 0.12f, 0.7f, 0.04f) },
        PadSound = Sounds.WidePad with { Unison = 5, DetuneCents = 20f, Cutoff = 2800f, Amp = new Envelope(0.25f, 0.4f, 0.85f, 0.6f) },
        ArpSound = Sounds.Pluck with { Wave = Wave.Square, Cutoff = 1600f, Gain = 0.55f },
        LeadSound = Sounds.SuperSaw with { Unison = 3, DetuneCents = 14f, VibratoCents = 12f },
        Mix = new Dictionary<Part, PartMix>
        {
            [Part.Bass] = new(-3f, 0f, 0f, 0f, 0.5f),
            [Part.Pad] = new(-10f, 0f, 0.45f, 0f, 0.5f),
            [Part.Arp] = new(-10f, -0.3f, 0.3f, 0.3f, 0.3f),
            [Part.Lead] = new(-3f, 0.05f, 0.35f, 0.25f, 0.15f),
        },
        ReverbSize = 0.7f,
    };
}
