namespace Beatstair.Studio.Synth.Music;

/// <summary>A riser across every build, and the record-surface texture under a whole song that has one.</summary>
public static class EffectsWriter
{
    public static void Write(Composition song)
    {
        foreach (var section in song.Sections)
        {
            if (section.Kind == SectionKind.Build)
            {
                song.Add(Part.Riser, section.StartBar * Timing.StepsPerBar, section.Bars * Timing.StepsPerBar, 60, 0.8f);
            }
        }

        if (song.Style.Texture is not null)
        {
            song.Add(Part.Texture, 0, song.EndStep + Timing.StepsPerBar, 60, 1f);
        }
    }
}
