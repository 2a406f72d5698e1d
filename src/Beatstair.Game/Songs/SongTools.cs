using Beatstair.Engine;

namespace Beatstair.Game.Songs;

/// <summary>The song tools the host gives the game that runs in a world: what turns an audio file into an
/// imported song, what decodes a downloaded package's sound whole and what decodes a song's samples. None of
/// any where the build has no such tool. Read on the frame thread; the worker a tool runs on is handed the tool, never the world.</summary>
public sealed class SongTools
{
    public ISongImporter? Importer { get; set; }

    public IPackageSoundCheck? SoundCheck { get; set; }

    public ISongDecoder? Decoder { get; set; }

    public static SongTools Of(World world) => world.Service<SongTools>();
}
