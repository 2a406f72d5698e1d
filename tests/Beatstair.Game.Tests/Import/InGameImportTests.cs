/*
 * Drives audio import through a whole headless game, from a typed path or a dropped file to the
 * catalogue, the menu rows, the data folder and a playable song. ImportGame supplies the world,
 * its folders and the importer, and ClickTrack makes the audio. An import runs on a worker while
 * frames go on, so tests that drop files call FinishImports before looking at the result;
 * ImportThroughPanel does so itself. Restart builds a new world on the same folders, which shows
 * what was really saved. Two small importers at the end stand in for slow and failing work.
 */
using Beatstair.Engine.Assets;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu.Import;

namespace Beatstair.Game.Tests.Import;

/// <summary>Importing audio files from the window with the real importer: through the import panel or by
/// dropping them, the song joining the list and the menu at once, and refusals that leave nothing behind.</summary>
public sealed class InGameImportTests : IDisposable
{
    /// <summary>
    /// Two built-in songs come first, so the first imported one is row 2 and the third song of the
    /// catalogue.
    /// </summary>
    private readonly ImportGame _game = new("alpha", "beta");

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts its own
    /// game on its own temporary folder.
    /// </summary>
    public InGameImportTests() => _game.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The import is over when the panel call returns, so the last imported song is the new one. A
    /// test that wants a second song must pass another seed, because a file with the same content
    /// updates the existing song.
    /// </summary>
    private LocalSong ImportClickTrack(string name = "Click Track.wav", int seed = 1)
    {
        _game.ImportThroughPanel(_game.Source(name, ClickTrack.Wav(seed: seed)));
        return _game.Catalogue.m_importedSongs[^1];
    }

    [Fact]
    public void An_imported_song_joins_the_list_after_the_built_in_ones_unlocked_with_its_own_files()
    {
        var song = ImportClickTrack();

        Assert.Equal("Added Click Track", _game.Panel.m_messageText!.Value);
        var all = _game.Catalogue.AllSongs;
        Assert.Equal(["alpha", "beta", song.m_id], all.Select(s => s.m_id));
        Assert.Matches("^imp-[0-9a-f]{12}$", song.m_id);
        Assert.True(song.m_unlocked && song.IsLocal);
        // The name is the file name without its extension; 120 and 12 are ClickTrack's default
        // tempo and length, found again from the audio.
        Assert.Equal(("Click Track", "Unknown", 120, 12), (song.m_name, song.m_author, song.m_bmp, song.m_length));
        string folder = $"data:imported/{song.m_id}/";
        Assert.Equal((folder + "song.wav", folder + "beats.json", folder + "icon.png"), (song.m_songfileName, song.m_jsonName, song.m_songIcon));
        // The entries come sorted and relative to the imported folder: first the song's own
        // folder, then exactly four files in it, so a leftover temporary file would fail here.
        Assert.Equal([song.m_id, .. new[] { "beats.json", "icon.png", "song.json", "song.wav" }.Select(f => Path.Combine(song.m_id, f))],
            _game.ImportedEntries());

        Assert.Equal(12f, song.Clip!.Length, 2);
        Assert.Equal(song.m_totalBeat, BeatFile.Parse(song.TextAsset, out _)!.Count);
        Assert.Equal((256, 256), (song.SongIcon!.Width, song.SongIcon.Height));
        // Two reads must give the same image object, not a newly loaded one each time.
        Assert.Same(song.SongIcon, song.SongIcon);

        var rows = _game.Menu.m_listSongItems;
        Assert.Equal(["alpha", "beta", song.m_id], rows.Select(r => r.SongInfo!.m_id));
        // The row and the menu list must hold the catalogue's own object, as a copy would miss
        // later changes to stars or scores.
        Assert.Same(song, rows[2].SongInfo);
        Assert.Same(song, _game.Menu.m_listSong[^1]);
    }

    /// <summary>The row added for an imported song is heard by the menu like the others: its preview moves the
    /// now-playing card to its song and stops the preview of the row before it.</summary>
    [Fact]
    public void Previewing_the_new_row_shows_its_song_on_the_now_playing_card()
    {
        // Fetched before the import, yet rows[2] is read after it. This works only while the menu
        // adds the new row to this same list instead of replacing it.
        var rows = _game.Menu.m_listSongItems;
        rows[0].PlaySound();
        _game.Frames(60);
        Assert.Equal(rows[0].SongInfo!.m_name, _game.Menu.m_currentSongName!.Value);
        var song = ImportClickTrack();

        rows[2].PlaySound();
        _game.Frames(60);

        Assert.Equal(song.m_name, _game.Menu.m_currentSongName!.Value);
        Assert.Equal(song.m_author, _game.Menu.m_currentAuthorName!.Value);
        Assert.False(rows[0].IsListenSong);
        Assert.True(rows[2].IsListenSong);
    }

    [Fact]
    public void The_new_row_plays_the_imported_song_from_its_own_clip_and_map()
    {
        var song = ImportClickTrack();
        var gc = GameController.Instance;

        _game.Menu.m_listSongItems[2].PlayGame();

        Assert.Same(song, gc.m_currentSong);
        Assert.Same(song.Clip, gc.m_currentClip);
        var beats = gc.m_maploader.m_beatsPos;
        // The loaded map has one entry more than the song has beats, so the checks below stop at
        // index m_totalBeat - 1.
        Assert.Equal(song.m_totalBeat + 1, beats.Count);
        Assert.Equal(TypePoint.ZigZag, beats[0].beat.type);
        for (int i = 1; i < song.m_totalBeat; i++) Assert.True(beats[i].beat.time > beats[i - 1].beat.time, $"beat {i} is not after beat {i - 1}");
        // The last beat has to lie inside the clip, or the song would end before it.
        Assert.True(beats[song.m_totalBeat - 1].beat.time < song.Clip!.Length);
        Assert.IsType<ZigZagPlayer>(gc.m_playerController.m_current);

        UIHandler.Instance.GetUI<TouchToStart>()!.Touch();
        // Thirty frames of 1/60 s are half a second of play, so the 0.3 s asked for below leaves
        // some margin.
        _game.Frames(30);
        var source = SoundFx.Instance.m_audioSource!;
        Assert.True(gc.m_start);
        Assert.Same(song.Clip, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > 0.3f);
    }

    [Fact]
    public void The_imported_song_and_its_progress_survive_a_restart()
    {
        var song = ImportClickTrack("Keeper.wav");
        string id = song.m_id;
        song.Stars = 2;
        song.HighScore = 4321;
        // Playing the song makes it the last one played, which the restarted game must select
        // again.
        _game.Menu.m_listSongItems[2].PlayGame();

        _game.Restart();

        var again = _game.Catalogue.AllSongs[^1];
        Assert.Equal(3, _game.Catalogue.Count);
        Assert.Equal((id, "Keeper", true, true, 2, 4321), (again.m_id, again.m_name, again.m_unlocked, again.m_isLocal, again.m_stars, again.m_highScore));
        Assert.Equal(["alpha", "beta", id], _game.Menu.m_listSongItems.Select(r => r.SongInfo!.m_id));
        // The last song played comes back as its saved record, which still finds its files in the data folder.
        var last = GameManager.Instance.m_currentSongSelected!;
        Assert.Equal(id, last.m_id);
        Assert.Equal(12f, last.Clip!.Length, 2);
        Assert.NotNull(BeatFile.Parse(last.TextAsset, out _));
    }

    [Fact]
    public void Imports_made_outside_the_game_are_listed_oldest_first()
    {
        var first = ImportClickTrack("First.wav", seed: 1);
        var second = ImportClickTrack("Second.wav", seed: 2);
        // The write times are set against the order of import, the second song in 2020 and the
        // first in 2021. The expected list then proves that the time of song.json decides the
        // order, and the restart makes the game read the folder afresh.
        File.SetLastWriteTimeUtc(Path.Combine(_game.ImportedFolder, second.m_id, "song.json"), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(Path.Combine(_game.ImportedFolder, first.m_id, "song.json"), new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        _game.Restart();

        Assert.Equal(["alpha", "beta", second.m_id, first.m_id], _game.Catalogue.AllSongs.Select(s => s.m_id));
    }

    [Fact]
    public void A_dropped_file_is_imported_with_a_notice_of_progress_and_result_that_then_goes()
    {
        var path = _game.Source("Dropped Beat.wav", ClickTrack.Wav(seed: 3));
        var notice = _game.World.FindObjectOfType<ImportNotice>()!;

        _game.Drop(path);

        // Drop steps a single frame, so the notice has to be up within the very frame in which the
        // file lands.
        Assert.True(notice.m_plate!.ActiveSelf);
        Assert.Equal(SongImportQueue.ImportingText, notice.m_text!.Value);
        _game.FinishImports();
        Assert.Equal("Added Dropped Beat", notice.m_text.Value);
        Assert.Equal("Dropped Beat", _game.Menu.m_listSongItems[^1].SongInfo!.m_name);
        // Brackets the end of the notice: two frames short of its display time it is still
        // visible, and three frames later it must be gone.
        _game.Frames((int)(ImportNotice.ResultSeconds * 60) - 2);
        Assert.True(notice.m_plate.ActiveSelf);
        _game.Frames(3);
        Assert.False(notice.m_plate.ActiveSelf);
    }

    [Fact]
    public void Files_dropped_together_are_imported_one_after_the_other_in_order()
    {
        // Different seeds keep the two files distinct, so the second adds a song of its own.
        var a = _game.Source("One.wav", ClickTrack.Wav(seed: 4));
        var b = _game.Source("Two.wav", ClickTrack.Wav(bpm: 100, seed: 5));

        _game.Drop(a, b);
        _game.FinishImports();

        Assert.Equal(["Song alpha", "Song beta", "One", "Two"], _game.Menu.m_listSongItems.Select(r => r.SongInfo!.m_name));
        // The status belongs to the import that ended last, which confirms the order once more.
        Assert.Equal("Added Two", _game.Queue.Status);
    }

    [Fact]
    public void A_file_dropped_while_the_path_field_is_typed_into_fills_the_field_instead()
    {
        var path = _game.Source("Later.wav", ClickTrack.Wav(seed: 6));
        _game.Panel.Show();
        // Showing the panel puts the focus in its path field. The rest of the test depends on that
        // focus, since it turns the drop into text instead of an import.
        Assert.Same(_game.Panel.m_pathField, _game.Ui.Focused);

        _game.Drop(path);

        Assert.Equal(path, _game.Panel.m_pathField!.Value);
        // Nothing may be queued or written until the Import button is pressed.
        Assert.False(_game.Queue.IsBusy);
        Assert.Empty(_game.ImportedEntries());

        _game.Panel.m_importButton!.Press();
        _game.FinishImports();
        Assert.Equal("Added Later", _game.Panel.m_messageText!.Value);
    }

    [Fact]
    public void Importing_the_same_file_again_keeps_its_name_and_updates_its_song_and_row_instead_of_adding_one()
    {
        var song = ImportClickTrack("Old Title.wav");
        song.Stars = 3;
        // The same file under another name: the panel gives no name of its own, so the earlier one stays.
        var copy = _game.Source("New Title.wav", File.ReadAllBytes(Path.Combine(_game.Sources, "Old Title.wav")));

        _game.ImportThroughPanel(copy);

        Assert.Equal("Updated Old Title", _game.Panel.m_messageText!.Value);
        // The song is recognised by its content and not by its file name: the same object stays in
        // the list, with its old name and its three stars.
        Assert.Same(song, Assert.Single(_game.Catalogue.m_importedSongs));
        Assert.Equal(("Old Title", 3), (song.m_name, song.m_stars));
        Assert.Equal(3, _game.Menu.m_listSongItems.Count);
        // The stored record must carry the old name as well, and the restart then checks what a
        // new game reads back.
        Assert.Contains("\"m_name\":\"Old Title\"", Prefs.Store.GetString(song.StoreKey));
        _game.Restart();
        Assert.Equal("Old Title", _game.Catalogue.m_importedSongs[0].m_name);
    }

    /// <summary>
    /// The first value selects the source in RefusedSource, the second is its file name and the
    /// third a part of the expected message. The missing file has an empty name because its path is
    /// not built from it.
    /// </summary>
    public static TheoryData<string, string, string> RefusedFiles => new()
    {
        { "text", "notes.txt", "cannot be imported" },
        { "too short", "blip.wav", "too short or too quiet" },
        { "empty", "empty.ogg", "cannot be imported" },
        { "missing", "", "does not exist" },
    };

    /// <summary>
    /// Writes the file for its kind and returns the path; the missing kind returns a path at which
    /// nothing was written. One second of click track holds a single burst, at 0.5 s, as the next
    /// would fall at 1.0 s, past the end of the loop.
    /// </summary>
    private string RefusedSource(string kind, string name) => kind switch
    {
        "text" => _game.Source(name, "just some words, not a song\n"u8.ToArray()),
        "too short" => _game.Source(name, ClickTrack.Wav(seconds: 1)),
        "empty" => _game.Source(name, []),
        _ => Path.Combine(_game.Sources, "nowhere.mp3"),
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_refused_file_shows_the_refusal_and_leaves_the_list_and_the_data_folder_as_they_were(string kind, string name, string refusal)
    {
        var path = RefusedSource(kind, name);
        // Capturing has to begin before the import so that the refusal's log line is caught.
        using var log = Log.Capture();

        _game.ImportThroughPanel(path);

        string message = _game.Panel.m_messageText!.Value;
        Assert.Contains(refusal, message);
        // The message quotes the file name with its extension but not the folder, for instance
        // "nowhere.mp3" for the missing file.
        Assert.Contains($"\"{Path.GetFileName(path)}\"", message);
        Assert.Contains(log.Lines, l => l.Contains("refused") && l.Contains(refusal));
        Assert.Equal(["alpha", "beta"], _game.Catalogue.AllSongs.Select(s => s.m_id));
        Assert.Equal(2, _game.Menu.m_listSongItems.Count);
        Assert.Empty(_game.ImportedEntries());
    }

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_refused_dropped_file_is_told_on_the_notice(string kind, string name, string refusal)
    {
        var notice = _game.World.FindObjectOfType<ImportNotice>()!;

        // The panel has not been shown, so no path field takes the drop and the refusal has to
        // appear on the notice.
        _game.Drop(RefusedSource(kind, name));
        _game.FinishImports();

        Assert.True(notice.m_plate!.ActiveSelf);
        Assert.Contains(refusal, notice.m_text!.Value);
        Assert.Empty(_game.ImportedEntries());
        Assert.Equal(2, _game.Catalogue.Count);
    }

    [Fact]
    public void An_importer_that_fails_is_told_and_logged_and_the_next_import_works()
    {
        // The exception thrown by this importer must end up as a message and a log line, not stop
        // the frame loop or leave the queue busy.
        _game.Restart(new FailingImporter());
        using var log = Log.Capture();
        WorldLogGuard.ExpectError("the decoder fell over");

        _game.ImportThroughPanel(_game.Source("Boom.wav", ClickTrack.Wav()));

        Assert.Equal("\"Boom.wav\" could not be imported: the decoder fell over", _game.Panel.m_messageText!.Value);
        Assert.Contains(log.Lines, l => l.Contains("Import of") && l.Contains("failed") && l.Contains("the decoder fell over"));
        Assert.Equal(2, _game.Catalogue.Count);

        // Changed on the running world without a restart, so the next import has to use the
        // importer set at that time.
        SongTools.Of(_game.World).Importer = new Desktop.Joins.GameSongImporter();
        _game.ImportThroughPanel(_game.Source("Fine.wav", ClickTrack.Wav(seed: 7)));
        Assert.Equal("Added Fine", _game.Panel.m_messageText!.Value);
    }

    [Fact]
    public void The_game_goes_on_while_an_import_is_under_way_and_takes_its_result_when_it_ends()
    {
        var gate = new ManualResetEventSlim();
        _game.Restart(new GatedImporter(gate));
        var notice = _game.World.FindObjectOfType<ImportNotice>()!;
        try
        {
            // If the import ran on the main thread, this call would never return, because the gate
            // is opened only further down.
            _game.Drop(_game.Source("Slow.wav", ClickTrack.Wav()));
            // Read after the drop's own frame, so exactly thirty more must be counted while the
            // import is held back.
            long frame = _game.World.Time.FrameCount;
            _game.Frames(30);

            Assert.Equal(frame + 30, _game.World.Time.FrameCount);
            Assert.True(_game.Queue.IsBusy);
            Assert.Equal(SongImportQueue.ImportingText, notice.m_text!.Value);
            Assert.Equal(2, _game.Catalogue.Count);
        }
        finally
        {
            // Opened even when an assertion fails, as otherwise Dispose would wait for the blocked
            // worker until its time limit.
            gate.Set();
        }

        _game.FinishImports();
        Assert.Equal("Added Slow", notice.m_text!.Value);
        Assert.Equal(3, _game.Menu.m_listSongItems.Count);
    }

    [Fact]
    public void Without_an_importer_a_file_is_refused_with_a_message_and_nothing_is_written()
    {
        // The importer is optional: with none set, the queue answers with its own text and the
        // data folder stays empty.
        SongTools.Of(_game.World).Importer = null;

        _game.ImportThroughPanel(_game.Source("Any.wav", ClickTrack.Wav()));

        Assert.Equal(SongImportQueue.UnavailableText, _game.Panel.m_messageText!.Value);
        Assert.Empty(_game.ImportedEntries());
    }

    /// <summary>The real importer, held back until the test lets it go.</summary>
    private sealed class GatedImporter(ManualResetEventSlim gate) : ISongImporter
    {
        public SongImportResult Import(string audioPath, string dataFolder)
        {
            // Blocks the worker thread until the test sets the gate; the real import then runs, so
            // the result is an ordinary song.
            gate.Wait();
            return new Desktop.Joins.GameSongImporter().Import(audioPath, dataFolder);
        }
    }

    private sealed class FailingImporter : ISongImporter
    {
        /// <summary>
        /// Throws before touching the data folder; the message is the text that the failing test
        /// looks for on the panel and in the log.
        /// </summary>
        public SongImportResult Import(string audioPath, string dataFolder) => throw new InvalidOperationException("the decoder fell over");
    }
}
