namespace Beatstair.Studio.Synth.Mapping;

/// <summary>An attack the player can hear, at an exact sample, with how strongly it stands out (about 0..1.5).</summary>
public readonly record struct Accent(int Sample, float Strength);

/// <summary>A stretch of the song whose character sets how busy the map is.</summary>
public readonly record struct MapSection(int StartSample, int EndSample, Music.SectionKind Kind);
