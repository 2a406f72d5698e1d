using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Songs;

/// <summary>One built-in song: catalogue facts and everything the composer needs.</summary>
public sealed record SongDefinition
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public required string Author { get; init; }
    public required Style Style { get; init; }
    public required int Bpm { get; init; }
    public required Scale Key { get; init; }
    public required ulong Seed { get; init; }

    /// <summary>Sections as letters and bar counts, e.g. "I4 V8 B2 C8".</summary>
    public required string Form { get; init; }

    public required Palette Palette { get; init; }
    public int Price { get; init; }
    public bool ViewAdToTry { get; init; }
    public bool Downloadable { get; init; }
    public string Link { get; init; } = "";

    /// <summary>Whether the song's breaks become line stretches, between gates from and back to zigzag.</summary>
    public bool LineStretches { get; init; }
}

/// <summary>The colours of a song's cover: gradient from <see cref="From"/> to <see cref="To"/>, details in <see cref="Accent"/>.</summary>
public readonly record struct Palette(uint From, uint To, uint Accent);
