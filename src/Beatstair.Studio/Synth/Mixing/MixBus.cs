using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Mixing;

/// <summary>
/// Renders every part into one reused stereo track, measures the track's loudness and brings it to
/// the part's level relative to the kick, then adds it to the dry bus and the reverb and delay sends
/// with its pan and ducking; finally returns the effects into the bus. Levels set by loudness keep
/// the balance of a style whatever its sounds' raw output.
/// </summary>
public sealed class MixBus
{
    /// <summary>Loudness a part at level 0 is brought to before mixing; the master sets the final level.</summary>
    private const double ReferenceLufs = -20.0;

    private readonly Composition _song;
    private readonly float _sampleRate;

    public MixBus(Composition song)
    {
        _song = song;
        _sampleRate = song.Timing.SampleRate;
        Length = song.TotalSamples;
        Left = new float[Length];
        Right = new float[Length];
    }

    public int Length { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    public void Render()
    {
        var style = _song.Style;
        var trackLeft = new float[Length];
        var trackRight = new float[Length];
        var reverbSend = new float[Length];
        var delaySend = new float[Length];
        var duck = Sidechain.Curve(_song.NotesOf(Part.Kick), Length, _sampleRate);
        foreach (Part part in Enum.GetValues<Part>())
        {
            var notes = _song.NotesOf(part);
            var instrument = PartSounds.InstrumentFor(style, part);
            if (notes.Count == 0 || instrument is null)
            {
                continue;
            }

            Array.Clear(trackLeft);
            Array.Clear(trackRight);
            foreach (var note in notes)
            {
                int extent = instrument.Extent(note, _sampleRate, Length);
                instrument.Render(note, trackLeft.AsSpan(note.Start, extent), trackRight.AsSpan(note.Start, extent), _sampleRate);
            }

            var mix = PartSounds.MixFor(style, part);
            double loudness = LoudnessMeter.Integrated(trackLeft, trackRight, _sampleRate);
            float gain = double.IsFinite(loudness) ? (float)Math.Pow(10.0, (ReferenceLufs + mix.LevelDb - loudness) / 20.0) : 0f;
            AddTrack(trackLeft, trackRight, mix, gain, duck, reverbSend, delaySend);
        }

        new Reverb(style.ReverbSize, style.ReverbDamping).Process(reverbSend, Left, Right, style.ReverbWet);
        int delaySamples = _song.Timing.StepsToSamples(style.DelaySteps);
        PingPongDelay.Process(delaySend, Left, Right, delaySamples, style.DelayFeedback, 1f);
    }

    private void AddTrack(float[] trackLeft, float[] trackRight, PartMix mix, float gain, float[] duck, float[] reverbSend, float[] delaySend)
    {
        float pan = Math.Clamp(mix.Pan, -1f, 1f);
        float panLeft = MathF.Sqrt(0.5f * (1f - pan)) * MathF.Sqrt(2f);
        float panRight = MathF.Sqrt(0.5f * (1f + pan)) * MathF.Sqrt(2f);
        for (int i = 0; i < Length; i++)
        {
            float g = mix.Duck > 0f ? gain * (1f - mix.Duck * duck[i]) : gain;
            float l = trackLeft[i] * g;
            float r = trackRight[i] * g;
            Left[i] += l * panLeft;
            Right[i] += r * panRight;
            float mono = 0.5f * (l + r);
            reverbSend[i] += mono * mix.Reverb;
            delaySend[i] += mono * mix.Delay;
        }
    }
}
