using Beatstair.Studio.Synth.Mapping;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth;

/// <summary>A composed and mapped song, before any audio exists: enough for its catalogue entry. The beats are
/// the judged ones (corners and line beats); the map adds the gates between line and zigzag stretches.</summary>
public sealed record SongPlan(SongDefinition Song, Composition Composition, IReadOnlyList<int> Beats, IReadOnlyList<MappedBeat> Map, float Difficulty)
{
    public int LengthSeconds => Composition.TotalSamples / Composition.Timing.SampleRate;

    public static SongPlan Create(SongDefinition song, float difficulty)
    {
        var composition = Composer.Compose(song);
        var mapper = new BeatMapper(BeatMapRules.Standard);
        var sections = AccentCollector.Sections(composition);
        var beats = mapper.Map(AccentCollector.Collect(composition), sections, difficulty);
        var map = LineStretchPlacer.Place(beats, sections, composition.Timing.SampleRate, song.LineStretches);
        return new SongPlan(song, composition, beats, map, difficulty);
    }
}
