using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Autoplay;

/// <summary>The judgements of the beats passed so far.</summary>
public readonly record struct JudgementCounts(int Perfect, int Great, int Good)
{
    public int Judged => Perfect + Great + Good;

    public static JudgementCounts Of(List<BeatPassed> passed)
    {
        int perfect = 0, great = 0, good = 0;
        foreach (var beat in passed)
        {
            switch (beat.TapType)
            {
                case TapType.Perfect: perfect++; break;
                case TapType.Great: great++; break;
                case TapType.Good: good++; break;
            }
        }
        return new JudgementCounts(perfect, great, good);
    }
}

/// <summary>What the host (its statistics, the collector settings, autoplay) and the tests read of the game's
/// state. Reads only: never makes a manager that does not exist yet.</summary>
public interface IGameState
{
    /// <summary>A level is being played: started, not paused, not over, not finished.</summary>
    bool LevelRunning { get; }

    /// <summary>What came of the level played last; running before any.</summary>
    PlayOutcome Outcome { get; }

    /// <summary>The judgements of the level played last: those of its finish once finished.</summary>
    JudgementCounts Judgements { get; }

    /// <summary>The run's result for the statistics (song, outcome, score, judgements, lives...); none before a
    /// level has run.</summary>
    IReadOnlyDictionary<string, object?>? Result();

    /// <summary>The drift between the body and the heard song over the level played last; none before a level
    /// controller.</summary>
    DriftStats? Drift { get; }

    /// <summary>Copies the pools have made so far because none was free (0 before the pools exist).</summary>
    int PoolCopiesMade { get; }

    /// <summary>The main menu is the current screen and is showing.</summary>
    bool MenuShown { get; }

    /// <summary>A run of the catalogue's fetch and package checks has ended (its closing line logged, or the
    /// log line that says there is no server to ask), and none is under way.</summary>
    bool CatalogueSettled { get; }
}

/// <summary>The game's state as its world holds it; the run's report and the level controller tell it what it
/// cannot read itself, and it keeps them after their scene is gone.</summary>
public sealed class GameState : IGameState
{
    internal PlayReport? Report { get; set; }

    public DriftStats? Drift { get; internal set; }

    /// <summary>The state of the game that runs in this world, as the host and the tests read it.</summary>
    public static IGameState Of(World world) => In(world);

    /// <summary>The same, for the game's parts that tell it what they know.</summary>
    internal static GameState In(World world) => world.Service<GameState>();

    public bool LevelRunning =>
        GameController.Active && GameController.Instance.IsLevelRunning;

    public PlayOutcome Outcome => Report?.Outcome ?? PlayOutcome.Running;

    public JudgementCounts Judgements => Report?.Judgements ?? default;

    public IReadOnlyDictionary<string, object?>? Result() => Report?.Result();

    public int PoolCopiesMade => Pools.Active ? Pools.Instance.GrownCopies : 0;

    public bool MenuShown =>
        UIHandler.Active && UIHandler.Instance.CurrentUI is UIMainMenu { m_content.ActiveSelf: true };

    /// <summary>Runs of the catalogue routine that have ended, however they ended.</summary>
    internal int CatalogueRunsEnded { get; set; }

    /// <summary>Runs are counted as they start too, so a refresh under way holds this off again.</summary>
    internal int CatalogueRunsStarted { get; set; }

    public bool CatalogueSettled => CatalogueRunsEnded > 0 && CatalogueRunsEnded == CatalogueRunsStarted;
}
