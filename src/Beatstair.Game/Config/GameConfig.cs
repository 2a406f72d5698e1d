namespace Beatstair.Game.Config;

/// <summary>The game's constants: stored keys, counts, texts and links. Each subsystem keeps its entries in
/// its own part of this class (GameConfig.*.cs).</summary>
public static partial class GameConfig
{
    /// <summary>Frames per second the level controller asks for.</summary>
    public const int m_targetFrameRate = 60;
}
