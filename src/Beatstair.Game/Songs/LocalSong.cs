using System.Collections;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Routines;
using Beatstair.Game.Config;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Songs;

/// <summary>The device's record of one song: its catalogue data, the player's progress and the download
/// state. Every property setter saves the whole record, so the store always holds the latest state.</summary>
public class LocalSong : Song
{
    private static readonly WaitForSeconds s_clipLoaderPause = new(0.5f);

    public int m_stars;
    public int m_perfectNum;
    public int m_goodNum;
    public int m_greatNum;
    public int m_maxCombo;
    public int m_highScore;
    public bool m_unlocked;
    public string m_localPath = "";
    public int m_currentVersion;
    public bool m_isLocal;

    // The last finished run's figures and the song's bests; a record stored before these existed reads them as 0.
    public float m_accuracy;
    public float m_bestAccuracy;
    public int m_lastCombo;
    public int m_earlyNum;
    public int m_lateNum;
    public float m_meanOffsetMs;
    public float m_offsetSpreadMs;

    // The loaded resources are never written: they are private, and so not serialised.
    private AudioClip? m_clip;
    private TextAsset? m_textAsset;

    public string m_songfileName = "";
    public string m_jsonName = "";

    public int Stars { get => m_stars; set { m_stars = value; Save(); } }
    public int PerfectNum { get => m_perfectNum; set { m_perfectNum = value; Save(); } }
    public int GreatNum { get => m_greatNum; set { m_greatNum = value; Save(); } }
    public int GoodNum { get => m_goodNum; set { m_goodNum = value; Save(); } }
    public int MaxCombo { get => m_maxCombo; set { m_maxCombo = value; Save(); } }
    public int HighScore { get => m_highScore; set { m_highScore = value; Save(); } }
    public bool Unlocked { get => m_unlocked; set { m_unlocked = value; Save(); } }
    public string LocalPath { get => m_localPath; set { m_localPath = value; Save(); } }
    public int CurrentVersion { get => m_currentVersion; set { m_currentVersion = value; Save(); } }
    public bool IsLocal => m_isLocal;

    /// <summary>The preference key of this song's stored record.</summary>
    public string StoreKey => GameConfig.m_songKey + m_id;

    /// <summary>The song's audio, loaded on first use from the built-in resources or, for an imported song,
    /// from its file in the data folder (<see cref="SongFiles"/>); none when there is no such audio (and then
    /// the next use tries again).</summary>
    public AudioClip? Clip => m_clip ??= SongFiles.Load<AudioClip>(m_songfileName);

    /// <summary>The text of the song's beat file, loaded on first use like the audio; none when there is none.</summary>
    public string? TextAsset => (m_textAsset ??= SongFiles.Load<TextAsset>(m_jsonName))?.Text;

    /// <summary>Stores the whole record, compact, under "_songkey_" + id.</summary>
    public void Save() => Prefs.Store.SetString(StoreKey, JsonRecord.ToJson(this));

    /// <summary>Takes the player's progress and the catalogue data from the stored record, when there is
    /// one. The package version and the resource names always stay those of the song list. A stored text
    /// that is not a valid record is passed over with a log line, and the record stays as it was.</summary>
    public void Load() => Load(Prefs.Store);

    /// <summary>The same, from <paramref name="store"/> rather than the current world's.</summary>
    public void Load(Engine.Storage.PreferenceStore store)
    {
        if (!store.HasKey(StoreKey)) return;
        // Read over a copy of this record, so a stored field that does not read keeps what this record holds.
        var stored = Parse(store.GetString(StoreKey), StoreKey, (LocalSong)MemberwiseClone());
        if (stored is null) return;
        CopyCatalogue(stored, withVersion: false);
        m_stars = stored.m_stars;
        m_perfectNum = stored.m_perfectNum;
        m_goodNum = stored.m_goodNum;
        m_greatNum = stored.m_greatNum;
        m_maxCombo = stored.m_maxCombo;
        m_highScore = stored.m_highScore;
        m_currentVersion = stored.m_currentVersion;
        m_unlocked = stored.m_unlocked;
        m_localPath = stored.m_localPath;
        m_isLocal = stored.m_isLocal;
        m_accuracy = stored.m_accuracy;
        m_bestAccuracy = stored.m_bestAccuracy;
        m_lastCombo = stored.m_lastCombo;
        m_earlyNum = stored.m_earlyNum;
        m_lateNum = stored.m_lateNum;
        m_meanOffsetMs = stored.m_meanOffsetMs;
        m_offsetSpreadMs = stored.m_offsetSpreadMs;
    }

    /// <summary>Keeps a finished run's figures, raises the bests it beats and stores the record once.</summary>
    public void KeepRun(Level.RunFigures run)
    {
        m_perfectNum = run.Perfect;
        m_greatNum = run.Great;
        m_goodNum = run.Good;
        m_earlyNum = run.Early;
        m_lateNum = run.Late;
        m_accuracy = RoundTenth(run.Accuracy);
        m_lastCombo = run.MaxCombo;
        m_meanOffsetMs = RoundTenth(run.MeanOffsetMs);
        m_offsetSpreadMs = RoundTenth(run.OffsetSpreadMs);
        if (m_accuracy > m_bestAccuracy) m_bestAccuracy = m_accuracy;
        if (run.MaxCombo > m_maxCombo) m_maxCombo = run.MaxCombo;
        Save();
    }

    /// <summary>"best 97.3 %  ·  combo 42", or "" before any finish.</summary>
    public string BestText() => m_bestAccuracy <= 0f && m_maxCombo <= 0 ? ""
        : "best " + Level.RunFigures.Percent(m_bestAccuracy) + "  ·  combo " + NumberText.Of(m_maxCombo);

    // Kept to the tenth the player is shown, so the stored record reads as the popup did.
    private static float RoundTenth(double value) => (float)Math.Round(value, 1, MidpointRounding.AwayFromZero);

    /// <summary>Takes the catalogue data of a served record, its package version included; does not save.</summary>
    public void UpdateData(Song song) => CopyCatalogue(song, withVersion: true);

    public void ShowAll() => Log.Info("Show o day");

    /// <summary>Frees the loaded audio and beat file; the next use loads them again.</summary>
    public void Unload()
    {
        var resources = World.Current?.Resources;
        if (resources is null) return;
        if (m_clip is not null) resources.Unload(m_clip);
        if (m_textAsset is not null) resources.Unload(m_textAsset);
    }

    /// <summary>A routine that loads the audio in the background when it is not held yet, waits half a
    /// second, then hands the clip (or none) to <paramref name="onCompleted"/>.</summary>
    public IEnumerator IEClipLoader(Action<AudioClip?>? onCompleted)
    {
        if (m_clip is null)
        {
            var request = SongFiles.LoadAsync<AudioClip>(m_songfileName);
            while (!request.IsDone) yield return null;
            m_clip = request.Asset as AudioClip;
        }
        yield return s_clipLoaderPause;
        onCompleted?.Invoke(m_clip);
    }

    /// <summary>Reads a record from its stored text; none when the text is empty or is not a valid record
    /// (logged, naming where the text came from). A field whose value does not fit (a fraction of a star, a
    /// name that is not valid Unicode) is passed over with a log line and the others are read, so one bad
    /// field never costs the progress beside it.</summary>
    public static LocalSong? Parse(string? json, string source) => Parse(json, source, new LocalSong());

    private static LocalSong? Parse(string? json, string source, LocalSong into)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        var passedOver = new List<JsonRecordException>();
        try
        {
            JsonRecord.FromJsonOverwrite(json, into, passedOver);
        }
        catch (Exception e) when (e is JsonRecordException or ArgumentException)
        {
            Log.Warning($"Song record '{source}' is not a valid record and is passed over: {e.Message}");
            return null;
        }
        foreach (var e in passedOver)
            Log.Warning($"Song record '{source}' is not a valid record in '{e.Key}', which is passed over; its other fields are kept: {e.Message}");
        return into;
    }
}
