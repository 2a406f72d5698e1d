using Beatstair.Studio.Synth.Mapping;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth;

/// <summary>A composed and mapped song, before any audio exists: enough for its catalogue entry.</summary>
public sealed record SongPlan(SongDefinition Song, Composition Composition, IReadOnlyList<int> Beats, float Difficulty)
{
    public int LengthSeconds => Composition.TotalSamples / Composition.Timing.SampleRate;

    public static SongPlan Create(SongDefinition song, float difficulty)
    {
        var composition = Composer.Compose(song);
        var mapper = new BeatMapper(BeatMapRules.Standard);
        var beats = mapper.Map(AccentCollector.Collect(composition), AccentCollector.Sections(composition), difficulty);
        return new SongPlan(song, composition, beats, difficulty);
    }
}
