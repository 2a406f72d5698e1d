namespace Beatstair.Studio.Synth.Dsp;

/// <summary>
/// Attack-decay-sustain-release levels as a pure function of time since the note began, so a voice
/// can be rendered from any sample without carrying state. Attack is linear (no click needs a ramp of
/// at least a millisecond), decay and release follow a squared curve that sounds close to exponential
/// but reaches zero exactly.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public const float MinimumRamp = 0.0015f;

    public float Level(float time, float gate)
    {
        if (time < 0f)
        {
            return 0f;
        }

        if (time < gate)
        {
            return HeldLevel(time);
        }

        float released = time - gate;
        float release = MathF.Max(Release, MinimumRamp);
        if (released >= release)
        {
            return 0f;
        }

        float fall = 1f - released / release;
        return HeldLevel(gate) * fall * fall;
    }

    /// <summary>Seconds after the gate closes until the voice is silent.</summary>
    public float Tail => MathF.Max(Release, MinimumRamp);

    private float HeldLevel(float time)
    {
        float attack = MathF.Max(Attack, MinimumRamp);
        if (time < attack)
        {
            return time / attack;
        }

        float decayed = time - attack;
        if (Decay <= 0f || decayed >= Decay)
        {
            return Sustain;
        }

        float fall = 1f - decayed / Decay;
        return Sustain + (1f - Sustain) * fall * fall;
    }
}
