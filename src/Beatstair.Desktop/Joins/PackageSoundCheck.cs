using System.Globalization;
using Beatstair.Game.Songs;
using Beatstair.Studio.Decoding;

namespace Beatstair.Desktop.Joins;

/// <summary>The decoder a downloaded package's sound must pass, the one an import uses: the whole file is
/// decoded, so a cut or lying file is refused, and the samples are counted rather than kept.</summary>
public sealed class PackageSoundCheck : IPackageSoundCheck
{
    /// <summary>Less audio than this is no song to play.</summary>
    public const double MinSeconds = 0.5;

    public string? Problem(byte[] sound)
    {
        try
        {
            double seconds = AudioDecoder.DecodedSeconds(sound);
            if (seconds < MinSeconds)
                return $"it holds {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s of audio, less than the {MinSeconds.ToString(CultureInfo.InvariantCulture)} s a song needs";
            return null;
        }
        catch (AudioDecodeException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A hostile file must not stop the catalogue: whatever the decoder stumbles on is a refusal.
            return "the decoder stopped on it: " + e.Message;
        }
    }
}
