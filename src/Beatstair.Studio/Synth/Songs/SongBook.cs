/*
 * Defines the fixed catalogue of songs and ranks them by price. Each entry pairs a style from
 * Styles with its own tempo, key, seed and form, and Difficulty turns the song's place in the
 * price order into a number for the beat mapper. The list is built once when the class is
 * initialised, and both lookup methods read it without changing it.
 */
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Songs;

/// <summary>
/// The built-in songs, easiest first. Two are open from the start; every other costs a few more stars
/// than the one before, so the stars won on the open songs unlock the next ones in turn.
/// </summary>
public static class SongBook
{
    /// <summary>
    /// Ids must be unique, because IndexOf takes the first match and SongRecord builds each
    /// resource folder from the id. Among songs of equal price, list order decides the difficulty,
    /// so moving one of the two free songs changes both their ranks.
    /// </summary>
    public static IReadOnlyList<SongDefinition> All { get; } =
    [
        new()
        {
            // No price is given, so it stays 0 and SongRecord.From marks the song as unlocked. The
            // form's bar counts add up to 4 + 8 + 1 + 8 + 4 + 1 + 8 + 2 = 36.
            Id = "sunday-crate", Title = "Sunday Crate", Author = "Tape Orchard", Style = Styles.LoFi,
            Bpm = 90, Key = new Scale(5, Mode.Ionian), Seed = 0x51DA7C8A7E01,
            Form = "I4 V8 B1 C8 X4 B1 C8 O2", Palette = new(0xE8A87C, 0x6B4E71, 0xFFE8C2),
        },
        new()
        {
            Id = "neon-overpass", Title = "Neon Overpass", Author = "Mira Solenne", Style = Styles.Synthwave,
            Bpm = 100, Key = new Scale(9, Mode.Aeolian), Seed = 0x0E0A0E0A0002,
            Form = "I4 V8 B2 C8 X4 B2 C8 O4", Palette = new(0xFF2E97, 0x3A1C71, 0x2DE2E6),
            LineStretches = true,
        },
        new()
        {
            Id = "pixel-lanterns", Title = "Pixel Lanterns", Author = "Bitwick", Style = Styles.Chiptune,
            Bpm = 150, Key = new Scale(0, Mode.Ionian), Seed = 0x91C5E1A703,
            Form = "I4 V8 B4 C8 X8 V8 B4 C8 O4", Palette = new(0x3CC8FF, 0x2B2F77, 0xFFD23F),
            Price = 3, ViewAdToTry = true,
        },
        new()
        {
            Id = "velvet-switch", Title = "Velvet Switch", Author = "Lamplight Rhythm Co.", Style = Styles.Funk,
            Bpm = 108, Key = new Scale(4, Mode.Dorian), Seed = 0xF0F0CAFE04,
            Form = "I4 V8 B2 C8 X4 V8 B2 C8 O4", Palette = new(0xFF8C42, 0x8E2C48, 0xFFF3B0),
            Price = 6,
        },
        new()
        {
            Id = "harbor-lights", Title = "Harbor Lights", Author = "Isla Marrow", Style = Styles.AmbientPop,
            Bpm = 96, Key = new Scale(2, Mode.Ionian), Seed = 0xAB0A7105,
            Form = "I4 V8 B2 C8 X4 B2 C8 O4", Palette = new(0x7FD8E6, 0x25477A, 0xFFF1D6),
            LineStretches = true,
            Price = 9,
        },
        new()
        {
            Id = "glass-floor", Title = "Glass Floor", Author = "Kestrel Ruan", Style = Styles.House,
            Bpm = 124, Key = new Scale(7, Mode.Aeolian), Seed = 0x61A55F1006,
            Form = "I8 V8 B4 C8 X8 B4 C8 O4", Palette = new(0x43E97B, 0x1F5F8B, 0xE9FFF5),
            Price = 12,
        },
        new()
        {
            Id = "skyline-relay", Title = "Skyline Relay", Author = "Northpane", Style = Styles.Trance,
            Bpm = 138, Key = new Scale(6, Mode.Aeolian), Seed = 0x5C71E07,
            Form = "I8 V8 B4 C8 X8 B8 C8 O4", Palette = new(0x8A7BFF, 0x1B1464, 0x9CF6FF),
            Price = 15, ViewAdToTry = true,
        },
        new()
        {
            Id = "undertow-circuit", Title = "Undertow Circuit", Author = "Low Tide Signal", Style = Styles.DrumAndBass,
            Bpm = 170, Key = new Scale(0, Mode.Aeolian), Seed = 0xD0B0CC08,
            Form = "I8 V8 B4 C16 X8 B4 C16 O4", Palette = new(0x00C9A7, 0x0B2545, 0xF9F871),
            Price = 18,
        },
        new()
        {
            Id = "copper-bloom", Title = "Copper Bloom", Author = "Juno Farrow", Style = Styles.NuDisco,
            Bpm = 112, Key = new Scale(10, Mode.Ionian), Seed = 0xC0BB3209,
            Form = "I4 V8 B2 C8 X4 V8 B2 C8 O4", Palette = new(0xF6D365, 0xC0392B, 0xFFF8E7),
            Price = 21, Downloadable = true,
        },
        new()
        {
            Id = "lumen-drift", Title = "Lumen Drift", Author = "Velo Azure", Style = Styles.ElectroPop,
            Bpm = 132, Key = new Scale(4, Mode.Aeolian), Seed = 0x1E3E4D10,
            Form = "I4 V8 B4 C8 X8 B4 C8 O4", Palette = new(0xD4FC79, 0x2A5C82, 0xFF6F91),
            Price = 24, ViewAdToTry = true, Downloadable = true,
        },
        new()
        {
            Id = "turbo-arcade", Title = "Turbo Arcade", Author = "Hexa Rally", Style = Styles.Eurobeat,
            Bpm = 155, Key = new Scale(11, Mode.Aeolian), Seed = 0x70EB0A11,
            Form = "I8 V8 B4 C8 X8 V8 B4 C8 O4", Palette = new(0xFF416C, 0x2E1A47, 0xFFE66D),
            Price = 27, Downloadable = true,
        },
    ];

    /// <summary>0 for the cheapest song, 1 for the dearest; ties keep the book's order.</summary>
    public static float Difficulty(SongDefinition song)
    {
        // The rank is the number of songs that come before this one in price order, counted
        // directly so the list itself need not be sorted by price.
        int rank = 0;
        int index = IndexOf(song);
        for (int i = 0; i < All.Count; i++)
        {
            // The second test breaks ties by position. Both free songs cost 0: the first has
            // nothing before it and gets rank 0, the second counts the first and gets rank 1.
            if (All[i].Price < song.Price || (All[i].Price == song.Price && i < index))
            {
                rank++;
            }
        }

        // The cast forces float division, and the guard avoids dividing by zero with a single
        // song. With eleven songs the divisor is 10, so the second free song gets 0.1, the song
        // priced 3 gets 0.2 and the one priced 27 gets 1.
        return All.Count <= 1 ? 0f : (float)rank / (All.Count - 1);
    }

    /// <summary>
    /// Compares ids rather than whole records, so a modified copy of a song made with the same id
    /// still finds its place.
    /// </summary>
    private static int IndexOf(SongDefinition song)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Id == song.Id)
            {
                return i;
            }
        }

        // A song outside the book gets an index past the end, which places it after all listed
        // songs of the same price.
        return All.Count;
    }
}
