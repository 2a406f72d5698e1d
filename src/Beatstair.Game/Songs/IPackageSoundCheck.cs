namespace Beatstair.Game.Songs;

/// <summary>Decodes a downloaded package's sound from end to end before the package may replace the stored
/// one. The game itself reads only headers; the host that can decode audio provides this through
/// <see cref="SongTools.SoundCheck"/>. It runs on a worker thread, so it touches nothing of the engine.</summary>
public interface IPackageSoundCheck
{
    /// <summary>None when the whole sound decodes to audio that can be played; otherwise what is wrong.</summary>
    string? Problem(byte[] sound);
}
