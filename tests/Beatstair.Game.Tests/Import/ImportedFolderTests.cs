/*
 * Checks how the game reads the imported songs' folder when it starts. The constructor imports one
 * good song with the real importer; tests then copy or damage folders on disk and call Restart,
 * since it is the new start that reads them. The outcome is judged by the catalogue, the menu's
 * rows and the captured log lines. Log capture has to begin before the restart, or the lines about
 * the folders would be missed.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Tests.Import;

/// <summary>The imported songs' folder read at start: each folder is checked, and one that is not a whole,
/// valid song is passed over with a log line while the others are listed.</summary>
public sealed class ImportedFolderTests : IDisposable
{
    private readonly ImportGame _game = new("alpha");
    /// <summary>
    /// The good song's id, which is also the name of its folder; it is known only after the import
    /// in the constructor.
    /// </summary>
    private readonly string _good;

    public ImportedFolderTests()
    {
        _game.Start();
        _game.ImportThroughPanel(_game.Source("Good.wav", ClickTrack.Wav()));
        _good = _game.Catalogue.m_importedSongs[0].m_id;
    }

    public void Dispose() => _game.Dispose();

    private string GoodFolder => Path.Combine(_game.ImportedFolder, _good);

    /// <summary>A copy of the good song's folder under another name, its record naming that id.</summary>
    private string CopyAs(string id)
    {
        string folder = Path.Combine(_game.ImportedFolder, id);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(GoodFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // The match expects compact JSON with no space after the colon. If the record were written
        // differently, Replace would change nothing and the copy would keep the good song's id,
        // failing for another reason than the one tested.
        EditRecord(folder, json => json.Replace($"\"m_id\":\"{_good}\"", $"\"m_id\":\"{id}\""));
        return folder;
    }

    private static void EditRecord(string folder, Func<string, string> edit)
    {
        string path = Path.Combine(folder, "song.json");
        File.WriteAllText(path, edit(File.ReadAllText(path)));
    }

    /// <summary>
    /// Each row holds the kind of damage, the folder's name and a piece of the log line expected.
    /// The kind must match a case label in Break exactly, because an unknown kind leaves the copy
    /// whole.
    /// </summary>
    public static TheoryData<string, string, string> BadFolders => new()
    {
        { "a folder name outside the id rule", "bad id!", "a song id is 1 to 64" },
        { "no record", "imp-norecord", "it has no song.json" },
        { "a record that is not JSON", "imp-notjson", "is not a valid song record" },
        { "a record naming another id", "imp-otherid", "its record names the id \"imp-elsewhere\"" },
        { "no audio", "imp-noaudio", "its file 'song.wav' is missing" },
        { "no beat file", "imp-nobeats", "its file 'beats.json' is missing" },
        { "audio named outside the folder", "imp-escape", "its m_songfileName \"../../../prefs.json\" is not a plain file name" },
        { "a beat file named by a path", "imp-nested", "its m_jsonName \"sub/beats.json\" is not a plain file name" },
        { "an oversized record", "imp-huge", "larger than 65536 bytes" },
        { "the id of a song of the song list", "alpha", "the song list already holds a song of that id" },
    };

    private void Break(string kind, string id)
    {
        string folder = CopyAs(id);
        // Two kinds have no case here: the name outside the id rule and the id already in the song
        // list. For them the name given to the copy is the whole fault.
        switch (kind)
        {
            case "no record": File.Delete(Path.Combine(folder, "song.json")); break;
            case "a record that is not JSON": File.WriteAllText(Path.Combine(folder, "song.json"), "{\"m_id\":"); break;
            // CopyAs has already put the folder's own id in the record, so that id is the text to
            // replace, not the good song's.
            case "a record naming another id": EditRecord(folder, json => json.Replace($"\"m_id\":\"{id}\"", "\"m_id\":\"imp-elsewhere\"")); break;
            case "no audio": File.Delete(Path.Combine(folder, "song.wav")); break;
            case "no beat file": File.Delete(Path.Combine(folder, "beats.json")); break;
            case "audio named outside the folder": EditRecord(folder, json => json.Replace("\"song.wav\"", "\"../../../prefs.json\"")); break;
            case "a beat file named by a path": EditRecord(folder, json => json.Replace("\"beats.json\"", "\"sub/beats.json\"")); break;
            // 70,000 characters in one field take the record past the limit of 65,536 bytes while
            // it stays valid JSON, so size alone is the fault.
            case "an oversized record": EditRecord(folder, json => json.Replace("\"m_author\":\"Unknown\"", $"\"m_author\":\"{new string('x', 70_000)}\"")); break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_bad_folder_is_passed_over_with_a_log_line_and_the_good_song_is_still_listed(string kind, string id, string problem)
    {
        Break(kind, id);
        using var log = Log.Capture();

        _game.Restart();

        // Single also fails on a second such line, so the good song must not be passed over as
        // well.
        var line = Assert.Single(log.Lines, l => l.Contains("passed over"));
        Assert.Contains(SongIds.ForLog(id), line);
        Assert.Contains(problem, line);
        Assert.Equal(["alpha", _good], _game.Catalogue.AllSongs.Select(s => s.m_id));
        // One row for alpha and one for the good song.
        Assert.Equal(2, _game.Menu.m_listSongItems.Count);
    }

    [Fact]
    public void A_song_without_its_icon_is_listed_without_one()
    {
        // Unlike the audio and the beat file, the icon may be missing without costing the song its
        // place in the list.
        File.Delete(Path.Combine(GoodFolder, "icon.png"));
        using var log = Log.Capture();

        _game.Restart();

        var song = _game.Catalogue.m_importedSongs.Single();
        Assert.Equal("", song.m_songIcon);
        Assert.Null(song.SongIcon);
        Assert.Contains(log.Lines, l => l.Contains(_good) && l.Contains("no usable icon"));
    }

    [Fact]
    public void The_importers_own_unfinished_folders_and_stray_files_are_passed_over_without_a_word()
    {
        // The copy is a whole song whose record names its own folder, so the folder's name is what
        // keeps it out, and silently.
        CopyAs(".partial-" + _good + "-0123");
        File.WriteAllText(Path.Combine(_game.ImportedFolder, "notes.txt"), "not a song");
        using var log = Log.Capture();

        _game.Restart();

        Assert.DoesNotContain(log.Lines, l => l.Contains("passed over"));
        Assert.Equal(["alpha", _good], _game.Catalogue.AllSongs.Select(s => s.m_id));
    }
}
