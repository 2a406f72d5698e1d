namespace Beatstair.Studio.Decoding;

/// <summary>The input is not audio this system can decode; the message says why in plain words.</summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException(string message) : base(message) { }

    public AudioDecodeException(string message, Exception inner) : base(message, inner) { }
}
