using Beatstair.EndToEnd.Tests.Import;
using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Screens.WindowShots;

namespace Beatstair.EndToEnd.Tests.Screens;

/// <summary>The screens of a level in a real window: the loading overlay, the HUD during play with a judgement
/// text, the pause popup, the game-over popup and the finished popup with its stars, each readable and unlike
/// the others. No house adverts, so nothing covers them.</summary>
public sealed class ScreensWindowTests
{
    private static readonly FirstSong Song = FirstSong.Read();
    private static readonly string[] NoAdverts = ["--ads", "off"];
    private static readonly string[] Autoplay = ["--ads", "off", "--autoplay"];

    private const uint Gold = 0xFFD23F;
    private const uint Pink = 0xFF3D9A;
    private const uint Cyan = 0x34E7FF;

    /// <summary>The first song's play button, pressed once the song list is surely up.</summary>
    private static string Play(double k) => At(2.5 * k, "press " + Song.PlayButton);

    /// <summary>The touch, once the loading overlay (141 frames) has surely gone.</summary>
    private static double Touch(double k) => 2.5 * k + 4 * k;

    /// <summary>A short imported song, so a window run reaches its finish soon; opened by id.</summary>
    private static string[] ShortSong(BeatstairProcess game)
    {
        var wav = Path.Combine(game.WorkFolder, "short.wav");
        File.WriteAllBytes(wav, ImportRunTests.ClickTrackWav());
        var imported = game.Run(["import", wav, "--data-dir", game.DataFolder, "--name", "Short Run"], withDataDir: false);
        Assert.True(imported.ExitCode == 0, imported.AllOutput);
        string id = imported.StandardOutput.Split(" as ")[1].Split(':')[0];
        return ["--song", id];
    }

    [WindowFact]
    public void The_loading_overlay_the_hud_in_play_the_pause_the_game_over_and_the_finished_popup_are_readable_and_distinct()
    {
        var shots = Take(
            new Moment("loading", NoAdverts, k => [Play(k)], k => 2.5 * k + 0.5, "pressed '" + Song.PlayButton),
            // Autoplay turns at the third corner a quarter of a second before the shot: its judgement text is up.
            new Moment("hud", Autoplay, k => [Play(k), At(Touch(k), "tap")], k => Touch(k) + Song.Times[2] + 0.25, "Normal Start"),
            new Moment("pause", Autoplay, k => [Play(k), At(Touch(k), "tap"), At(Touch(k) + 2.5, "press MainCanvas/UIGame/Content/PauseButton")],
                k => Touch(k) + 4, "Normal Start", "pressed 'MainCanvas/UIGame/Content/PauseButton'"),
            // Untouched, the body runs into the wall beyond the first corner; the popup grows in a second later.
            new Moment("gameover", NoAdverts, k => [Play(k), At(Touch(k), "tap")], k => Touch(k) + Song.Times[0] + 4, "Normal Start"),
            // Opened by id under autoplay, the level starts itself once its loading is over.
            new Moment("finished", Autoplay, k => [], k => Touch(k) + 20, "Normal Start", "Total Star = ", "Autoplay is a demo")
            {
                Prepare = ShortSong,
            });

        AssertDistinct(shots);
        Assert.True(Near(shots["hud"], Cyan, 0, 0, 300, 300) > 80, "the HUD's pause button should show");
        Assert.True(Near(shots["hud"], Pink, 500, 40, 780, 180) > 100, "the HUD's lives counter should show");
        Assert.True(Near(shots["pause"], Cyan, 200, 380, 880, 520) > 500, "the pause popup's title should show");
        Assert.True(Near(shots["gameover"], Pink, 200, 360, 880, 480) > 500, "the game-over popup's title should show");
        Assert.True(Near(shots["finished"], Gold, 180, 400, 900, 640) > 1500, "the finished popup's stars should show");
        Assert.True(Near(shots["loading"], Cyan, 0, 1380, 1080, 1480) > 100, "the loading bar should show");
    }
}
