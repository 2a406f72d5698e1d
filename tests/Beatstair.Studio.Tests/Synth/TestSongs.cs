using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

/// <summary>Short songs for tests that render audio: every section kind, a few seconds long.</summary>
internal static class TestSongs
{
    public static SongDefinition Short(Style style, ulong seed, int bpm = 160) => new()
    {
        Id = "test-song",
        Title = "Test Song",
        Author = "Test",
        Style = style,
        Bpm = bpm,
        Key = new Scale(2, Mode.Aeolian),
        Seed = seed,
        Form = "I2 V2 B1 C2 X1 O2",
        Palette = new(0x112233, 0x445566, 0xFFFFFF),
    };
}
