using System.Globalization;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Game.Players;

// The player's stars and lives as stored values with their events, and the lives clock: one life every ten
// minutes while the app runs, and a batch for the time away when it starts or comes back from the background.
public sealed partial class PlayerController
{
    /// <summary>The app is in the background; the lives clock stands still.</summary>
    public bool m_isPause;

    /// <summary>The moment the next life is due.</summary>
    public DateTime compareTime;

    /// <summary>The regeneration interval.</summary>
    public TimeSpan addMin = TimeSpan.FromMinutes(GameConfig.m_minutePerLife);

    /// <summary>The new total lives.</summary>
    public event Action<int>? onHealthUpdated;

    /// <summary>The new stars.</summary>
    public event Action<int>? onCoinUpdated;

    public int Star
    {
        get => Prefs.Store.GetInt(GameConfig.m_starKey);
        set
        {
            Prefs.Store.SetInt(GameConfig.m_starKey, value);
            onCoinUpdated?.Invoke(value);
        }
    }

    /// <summary>All lives the player has: the count the screens show and the game tests.</summary>
    public int TotalLife
    {
        get => Prefs.Store.GetInt(GameConfig.m_totalLifeKey);
        set
        {
            Prefs.Store.SetInt(GameConfig.m_totalLifeKey, value);
            onHealthUpdated?.Invoke(value);
        }
    }

    /// <summary>The regenerating lives.</summary>
    public int DailyLife
    {
        get => Prefs.Store.GetInt(GameConfig.m_dailyLifeKey);
        set => Prefs.Store.SetInt(GameConfig.m_dailyLifeKey, value);
    }

    /// <summary>The moment the app last went to the background or quit: the decimal text of
    /// <see cref="DateTime.ToBinary"/> of the local time, which keeps the time zone's offset.</summary>
    public string LastTime
    {
        get => Prefs.Store.GetString(GameConfig.m_keyTime);
        set => Prefs.Store.SetString(GameConfig.m_keyTime, value);
    }

    /// <summary>How many times the app has quit; 0 only before the first quit.</summary>
    public int LifeFirstTime
    {
        get => Prefs.Store.GetInt(GameConfig.m_keyFirstTime);
        set => Prefs.Store.SetInt(GameConfig.m_keyFirstTime, value);
    }

    /// <summary>The lives clock; runs once per frame in every phase. A clock set back restarts the period
    /// from now instead of holding the next life back by the time it went back.</summary>
    public void IncreaseLife()
    {
        if (m_isPause) return;
        var now = LocalClock.Now;
        if (now >= compareTime)
        {
            compareTime = now + addMin;
            if (DailyLife >= GameConfig.m_maxLife) return;
            DailyLife += 1;
            TotalLife = Sum(TotalLife, 1);
            Log.Info(DailyLife.ToString(CultureInfo.InvariantCulture));
        }
        else if (compareTime - now > addMin)
        {
            compareTime = now + addMin;
        }
    }

    /// <summary>Credits the lives earned while the app was away, one for every whole ten minutes since
    /// <see cref="LastTime"/>, and restarts the clock. Time that went backwards credits and takes nothing.</summary>
    public void CaculateTime()
    {
        var now = LocalClock.Now;
        Log.Info("Current Time: " + TimeText(now));
        var old = ReadLastTime(now);
        Log.Info("Old Time: " + TimeText(old));
        long minutes = Math.Max(0L, (long)Math.Floor((now.ToUniversalTime() - old.ToUniversalTime()).TotalMinutes));
        Log.Info("Difference Time: " + minutes.ToString(CultureInfo.InvariantCulture));

        long lives = minutes / GameConfig.m_minutePerLife;
        int daily = DailyLife;
        if (lives + daily < GameConfig.m_maxLife)
        {
            DailyLife = Sum(daily, lives);
            TotalLife = Sum(TotalLife, lives);
        }
        else
        {
            TotalLife = Sum(TotalLife, -(long)daily);
            DailyLife = GameConfig.m_maxLife;
            TotalLife = Sum(TotalLife, DailyLife);
        }

        addMin = TimeSpan.FromMinutes(GameConfig.m_minutePerLife);
        compareTime = now + addMin;
        m_isPause = false;
    }

    /// <summary>Creation step: the first-start grant, then the lives for the time since the last quit.</summary>
    private void StartLives()
    {
        if (string.IsNullOrEmpty(LastTime)) LastTime = TimeValue(LocalClock.Now);
        if (DailyLife == 0 && LifeFirstTime == 0)
        {
            DailyLife = GameConfig.m_firstLife;
            TotalLife = GameConfig.m_firstLife;
        }
        CaculateTime();
    }

    /// <summary>Destruction step: counts the quit and stores its moment.</summary>
    private void SaveLivesAtQuit()
    {
        LifeFirstTime += 1;
        var now = LocalClock.Now;
        LastTime = TimeValue(now);
        Log.Info("Saving after quit : " + TimeText(now));
    }

    /// <summary>The window minimised stops the clock and stores the moment; restored, the time away is credited.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            var now = LocalClock.Now;
            LastTime = TimeValue(now);
            m_isPause = true;
            Log.Info("Saving after pause : " + TimeText(now));
            return;
        }
        Log.Info("----------------Unpause-------------");
        CaculateTime();
    }

    /// <summary>The stored moment, or <paramref name="now"/> when the text is not one (logged), so it credits nothing.</summary>
    private DateTime ReadLastTime(DateTime now)
    {
        string text = LastTime;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                // Out of the range of dates: treated like any other unreadable text below.
            }
        }
        Log.Warning($"The stored time of the last pause or quit ('{text}') is not a time; no lives are credited for time away");
        return now;
    }

    /// <summary>A stored count plus a change, held to the range of an int: a total edited by hand to the
    /// largest integer stays there instead of wrapping round to a negative one.</summary>
    public static int Sum(int stored, long change) =>
        (int)Math.Clamp(stored + Math.Clamp(change, int.MinValue * 2L, int.MaxValue * 2L), int.MinValue, int.MaxValue);

    private static string TimeValue(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    private static string TimeText(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
