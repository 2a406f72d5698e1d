/*
 * Starts the menu with songs of chosen names, prices, lock states, stars and links, and reads the
 * rows it builds. Songs and the stored last song must be in place before the start, which makes
 * the rows and picks the first selection from them. The last two tests store a whole song as JSON
 * under m_lastSongKey: a song that matches a row is selected and previewed, and one that matches
 * none leaves the menu with no selection.
 */
using Beatstair.Engine.Json;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The rows of the song list: built once from the song list, what each shows, and the song the menu
/// starts on.</summary>
public class SongListTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void One_row_per_song_in_list_order_with_title_author_and_price()
    {
        _menu.Song("a");
        _menu.Song("b", unlocked: false, price: 12);
        var c = _menu.Song("c", unlocked: false, price: 3, tryAfterVideo: true);
        // Changed after the song is added but before the start, so the row still picks it up:
        // "Abc" and 120 become the title "Abc (120 bmp)".
        c.m_name = "Abc";
        c.m_bmp = 120;
        c.m_author = "Someone";
        _menu.Start();

        var rows = MainMenu.ListSongItem;
        Assert.Equal(["a", "b", "c"], rows.Select(r => r.SongInfo!.m_id));
        Assert.Equal(["a", "b", "c"], MainMenu.m_listSong.Select(s => s.m_id));
        // The scroll content's children are checked as well as the lists, so the order on screen
        // must agree with the data.
        Assert.Equal(["SongItem_a", "SongItem_b", "SongItem_c"], MainMenu.m_scrollviewContentTrans!.Children.Select(t => t.Owner.Name));
        var last = rows[2];
        Assert.Equal("Abc (120 bmp)", last.m_songNameText!.Value);
        Assert.Equal("Someone", last.m_songAuthorText!.Value);
        Assert.Equal("Unlock with 3", last.m_priceTMP!.Value);
        Assert.Equal("Unlock with 12", rows[1].m_priceTMP!.Value);
    }

    /// <summary>
    /// The columns are unlocked and try offered, then whether play, unlock and try show. Being
    /// unlocked wins: true, true shows play alone. The try button needs a locked song that offers
    /// it, and then stands beside unlock: false, true gives both.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, true, false, false)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, true, false, true, true)]
    public void A_row_shows_play_or_unlock_and_try_by_the_song_s_state(bool unlocked, bool tryAfterVideo, bool play, bool unlock, bool tryButton)
    {
        // Takes the first place, so the row under test is not the one the menu starts on.
        _menu.Song("first");
        _menu.Song("s", unlocked, price: 5, tryAfterVideo);
        _menu.Start();

        var row = Row("s");
        Assert.Equal(play, row.m_playGameButton!.SceneObject.ActiveSelf);
        Assert.Equal(unlock, row.m_unlockButton!.SceneObject.ActiveSelf);
        Assert.Equal(tryButton, row.m_viewAdsToTryButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With 2 stars, slots 0 and 1 carry the active picture and slot 2 the normal one; 0 and 3 are
    /// the two ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Earned_stars_show_in_order(int stars)
    {
        _menu.Song("s", stars: stars);
        _menu.Start();

        var row = Row("s");
        for (int i = 0; i < 3; i++)
            Assert.Same(i < stars ? row.m_starActive : row.m_starNormal, row.m_starAchievements[i].Picture);
    }

    [Fact]
    public void Rows_keep_their_own_links()
    {
        // Two songs with different links, since a value shared between rows would make one of the
        // checks below fail.
        var a = _menu.Song("a");
        a.m_youtubeUrl = "https://video.example/a";
        var b = _menu.Song("b");
        b.m_youtubeUrl = "https://video.example/b";
        _menu.Start();

        Assert.Equal("https://video.example/a", Row("a").m_link.linkYoutube);
        Assert.Equal("https://video.example/b", Row("b").m_link.linkYoutube);
    }

    [Fact]
    public void The_menu_starts_on_the_last_played_song_selected_and_previewing_with_the_disc_turning()
    {
        _menu.Song("a");
        var b = _menu.Song("b");
        // "b" is second in the list, so a menu that ignored this record and began with the first
        // song would fail.
        Beatstair.Game.Config.Prefs.Store.SetString(GameConfig.m_lastSongKey, JsonRecord.ToJson(b));
        _menu.Start();

        var row = Row("b");
        Assert.True(row.IsListenSong);
        // Right after the start the clip is still loading, yet the row is already highlighted and
        // its names are shown.
        Assert.True(row.m_iconLoading!.ActiveSelf);
        Assert.False(row.m_playIcon!.ActiveSelf);
        Assert.True(row.m_bgSelect!.ActiveSelf);
        Assert.False(Row("a").m_bgSelect!.ActiveSelf);
        Assert.True(MainMenu.m_disc!.ActiveSelf);
        Assert.Equal(b.m_name, MainMenu.m_currentSongName!.Value);
        Assert.Equal(b.m_author, MainMenu.m_currentAuthorName!.Value);

        // Taken before the frames run, so that the later angle can show that the disc has turned.
        float angle = MainMenu.m_disc.Transform.LocalEulerAngles.Z;
        _menu.Frames(MenuWorld.PreviewFrames);
        Assert.True(row.m_pauseIcon!.ActiveSelf);
        // Index 1 is "b", the second song added.
        Assert.Same(GameManager.Instance.m_songData.m_localSongs[1].Clip, Source.Clip);
        Assert.True(Source.IsPlaying && Source.Loop);
        Assert.NotEqual(angle, MainMenu.m_disc.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_last_song_that_matches_no_row_selects_nothing_and_leaves_the_disc_off()
    {
        _menu.Song("a");
        // This song is only made as a record and not added to the world, so no row carries it.
        var gone = Support.TestSongs.Record("gone");
        Beatstair.Game.Config.Prefs.Store.SetString(GameConfig.m_lastSongKey, JsonRecord.ToJson(gone));
        _menu.Start();
        // Gives a wrongly started preview time to load, so the silence checked below means
        // something. The menu does not fall back to "a", as it would with nothing stored.
        _menu.Frames(MenuWorld.PreviewFrames);

        Assert.False(Row("a").IsListenSong);
        Assert.False(Row("a").m_bgSelect!.ActiveSelf);
        Assert.False(MainMenu.m_disc!.ActiveSelf);
        Assert.False(Source.IsPlaying);
    }
}
