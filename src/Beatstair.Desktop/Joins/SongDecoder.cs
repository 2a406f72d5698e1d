using Beatstair.Game.Songs;
using Beatstair.Studio.Decoding;

namespace Beatstair.Desktop.Joins;

/// <summary>The game's song samples, decoded by the decoder an import uses.</summary>
public sealed class SongDecoder : ISongDecoder
{
    public DecodedSong Decode(byte[] encoded)
    {
        try
        {
            var audio = AudioDecoder.Decode(encoded);
            return new DecodedSong(audio.Samples, audio.Channels, audio.SampleRate);
        }
        catch (AudioDecodeException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
