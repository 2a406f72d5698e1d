namespace Beatstair.Studio.Catalogue;

/// <summary>The audio files a song folder may hold, each known by its name and its first bytes.</summary>
public static class AudioFormat
{
    public static readonly string[] FileNames = ["audio.ogg", "audio.wav", "audio.mp3"];

    /// <summary>Bytes needed to tell the formats apart.</summary>
    public const int HeaderLength = 12;

    /// <summary>Whether <paramref name="header"/> starts like the format that <paramref name="fileName"/> names.</summary>
    public static bool Matches(string fileName, ReadOnlySpan<byte> header) => Path.GetExtension(fileName) switch
    {
        ".ogg" => header.StartsWith("OggS"u8),
        ".wav" => header.Length >= 12 && header.StartsWith("RIFF"u8) && header[8..12].SequenceEqual("WAVE"u8),
        // A tag block first, or straight into an MPEG frame: eleven set bits of frame sync.
        ".mp3" => header.StartsWith("ID3"u8) || (header.Length >= 2 && header[0] == 0xFF && (header[1] & 0xE0) == 0xE0),
        _ => false,
    };

    public static string Describe(string fileName) => Path.GetExtension(fileName) switch
    {
        ".ogg" => "an Ogg file (\"OggS\")",
        ".wav" => "a WAV file (\"RIFF....WAVE\")",
        _ => "an MP3 file (\"ID3\" or an MPEG frame sync)",
    };
}
