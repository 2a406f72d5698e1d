/*
 * Mixes a composition on a MixBus, then masters the result towards the given target.
 */
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth;

/// <summary>Mastered stereo audio of a composition.</summary>
public sealed record RenderedAudio(float[] Left, float[] Right, int SampleRate, MasterReport Master);

public static class SongRenderer
{
    public static RenderedAudio Render(Composition composition, MasterTarget target)
    {
        var bus = new MixBus(composition);
        // The bus must be rendered before mastering, which receives its two channels; the returned
        // audio takes the channels from the bus afterwards.
        bus.Render();
        var report = Mastering.Process(bus.Left, bus.Right, composition.Timing.SampleRate, composition.Style.MasterLowPass, target);
        return new RenderedAudio(bus.Left, bus.Right, composition.Timing.SampleRate, report);
    }
}
