using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;

namespace Beatstair.Game.Autoplay;

/// <summary>What came of the level played last, kept as plain values so the host can still read it after the
/// scene is gone.</summary>
public enum PlayOutcome
{
    Running,
    Died,
    Finished,
}

/// <summary>Follows the levels of a run for the host's statistics: which song, whether its run is going on, died
/// or finished, the judgements, the finish's score and stars, the deaths, and the lives and stars left. It tells the world's game state of itself when it is created.</summary>
public sealed class PlayReport : Component
{
    public PlayerController m_playerController = null!;
    public MapLoader m_map = null!;
    public TouchToStart m_touchToStart = null!;

    private string? m_song;
    private int m_totalBeat;
    private int m_deaths;
    private JudgementCounts m_judgements;
    private RunFigures? m_figures;
    private RunProgress m_progress;

    public PlayOutcome Outcome { get; private set; }

    /// <summary>The judgements of the level played last: those of its finish once finished, else those so far.</summary>
    public JudgementCounts Judgements
    {
        get
        {
            if (Outcome != PlayOutcome.Finished) CountJudgements();
            return m_judgements;
        }
    }

    protected override void OnCreate() => GameState.In(World.Require()).Report = this;

    protected override void OnStart()
    {
        m_playerController.onDie += OnDie;
        m_playerController.onFinshed += OnFinished;
        m_touchToStart.onTouch += OnTouch;
        if (GameController.Active) GameController.Instance.onRunEnded += OnRunEnded;
    }

    /// <summary>The figures are kept as the run ends, for the host reads them after the scene has gone.</summary>
    private void OnRunEnded(RunFigures figures, RunProgress progress)
    {
        m_figures = figures;
        m_progress = progress;
        m_songRate = GameController.Instance.SongRate;
        m_slowed = GameController.Instance.SlowedFigures;
    }

    /// <summary>The slowed song's figures of the run that ended last; none at full speed.</summary>
    private (double BuildSeconds, long HeldBytes)? m_slowed;

    /// <summary>Song seconds per real second of the run that ended last.</summary>
    private double m_songRate = 1.0;

    protected override void OnDestroy()
    {
        // The host writes the statistics after the scene has gone: a run still going keeps what it judged so far.
        if (m_song is not null && Outcome == PlayOutcome.Running && GameController.Active
            && GameController.Instance is { m_over: false, m_finished: false } game)
            OnRunEnded(game.Figures(), game.Progress());
        m_playerController.onDie -= OnDie;
        m_playerController.onFinshed -= OnFinished;
        m_touchToStart.onTouch -= OnTouch;
        if (GameController.Active) GameController.Instance.onRunEnded -= OnRunEnded;
    }

    /// <summary>The touch that starts a run: a fresh level counts anew, a revive goes on counting, and the touch
    /// that only releases a pause changes nothing.</summary>
    private void OnTouch()
    {
        var game = GameController.Instance;
        if (game.m_start) return;
        if (!game.m_isRevive)
        {
            m_song = game.m_currentSong?.m_id;
            m_totalBeat = game.m_currentSong?.m_totalBeat ?? 0;
            m_deaths = 0;
            m_figures = null;
            m_songRate = 1.0;
            m_slowed = null;
        }
        Outcome = PlayOutcome.Running;
    }

    /// <summary>A death ends the run; the walls the body may still touch before the level stops it add none.</summary>
    private void OnDie(System.Numerics.Vector3 wall)
    {
        if (Outcome != PlayOutcome.Running) return;
        m_deaths++;
        // A wall in practice is a miss: the run goes on.
        if (GameController.Active && GameController.Instance.IsPractice) return;
        Outcome = PlayOutcome.Died;
    }

    /// <summary>The judgements are those of the finish; taps after the arrival do not change them.</summary>
    private void OnFinished()
    {
        if (Outcome != PlayOutcome.Running) return;
        Outcome = PlayOutcome.Finished;
        CountJudgements();
    }

    private void CountJudgements() => m_judgements = JudgementCounts.Of(m_map.m_beatsPassed);

    /// <summary>The figures the finished and game-over popups show: every judged tap's offset (ms, late positive,
    /// in song order) with its beat's time, their mean and spread, early and late, the longest combo, the accuracy
    /// and how far the run got.</summary>
    private static void AddFigures(Dictionary<string, object?> result, RunFigures? ended, RunProgress endedAt, double endedRate,
        (double BuildSeconds, long HeldBytes)? endedSlowed)
    {
        var run = ended;
        var progress = endedAt;
        double rate = endedRate;
        var slowed = endedSlowed;
        // A run still going reports what it has judged so far, asked of the level while the scene is there and
        // kept as the scene goes.
        if (GameController.Active && GameController.Instance is { m_over: false, m_finished: false } game)
        {
            run = game.Figures();
            progress = game.Progress();
            rate = game.SongRate;
            slowed = game.SlowedFigures;
        }
        if (run is null) return;
        // The song's speed in the run, percent (below 100 in a slowed practice); every time and offset here is
        // song time, whatever the speed.
        result["songSpeedPercent"] = SlowedSong.Percent(rate);
        if (slowed is { } made)
        {
            // Wall time on the worker that decoded and stretched the song (not simulated time), and the bytes of
            // the slowed file the game holds (a sound device's stream holds a second copy).
            result["slowedSongWallSeconds"] = Math.Round(made.BuildSeconds, 3);
            result["slowedSongHeldBytes"] = made.HeldBytes;
        }
        result["accuracy"] = Math.Round(run.Accuracy, 1);
        result["maxCombo"] = run.MaxCombo;
        result["early"] = run.Early;
        result["late"] = run.Late;
        result["meanOffsetMs"] = Math.Round(run.MeanOffsetMs, 1);
        result["offsetSpreadMs"] = Math.Round(run.OffsetSpreadMs, 1);
        result["offsetsMs"] = run.OffsetsMs;
        result["offsetTimes"] = run.OffsetTimes;
        result["progressPercent"] = Math.Round(progress.Percent, 1);
        result["beatReached"] = progress.BeatReached;
    }

    /// <summary>The statistics' result: none before a level has run.</summary>
    public IReadOnlyDictionary<string, object?>? Result()
    {
        if (m_song is null) return null;
        var counts = Judgements;
        FinishScore? finish = Outcome == PlayOutcome.Finished ? FinishScore.Of(counts.Perfect, counts.Great, counts.Good, m_totalBeat) : null;
        var result = new Dictionary<string, object?>
        {
            ["song"] = m_song,
            ["outcome"] = Outcome switch
            {
                PlayOutcome.Finished => "finished",
                PlayOutcome.Died => "died",
                _ => "running",
            },
            ["score"] = finish?.Score,
            ["stars"] = finish?.Stars,
            ["perfect"] = counts.Perfect,
            ["great"] = counts.Great,
            ["good"] = counts.Good,
            ["deaths"] = m_deaths,
        };
        AddFigures(result, m_figures, m_progress, m_songRate, m_slowed);
        RunResult.AddLivesAndStars(result);
        return result;
    }
}
