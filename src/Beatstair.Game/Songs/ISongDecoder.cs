namespace Beatstair.Game.Songs;

/// <summary>Interleaved samples from -1 to 1 of <see cref="Channels"/> channels at <see cref="SampleRate"/>.</summary>
public sealed record DecodedSong(float[] Samples, int Channels, int SampleRate);

/// <summary>Decodes a song's audio file whole, for what the game makes of its samples (a slowed copy to practise
/// with). The game itself reads only headers; the host that can decode audio provides this through
/// <see cref="SongTools.Decoder"/>. It runs on a worker thread, so it touches nothing of the engine.</summary>
public interface ISongDecoder
{
    /// <summary>The samples of an OGG, MP3 or WAV file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    DecodedSong Decode(byte[] encoded);
}
