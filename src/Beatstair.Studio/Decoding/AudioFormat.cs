/*
 * Formats AudioDecoder.Detect can report; Decode throws on Unknown, the default value.
 */
namespace Beatstair.Studio.Decoding;

public enum AudioFormat
{
    Unknown = 0,
    Wav,
    Ogg,
    Mp3,
}
