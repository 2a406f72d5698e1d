using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Menu;

/// <summary>The menu in a real window across restarts: a stored switch shown off after one, and the quit
/// question's exit ending the run at once.</summary>
public sealed class MenuRestartWindowTests : MenuWindowShots
{
    [WindowFact]
    public void Music_switched_off_headless_shows_off_in_the_window_after_a_restart() => MusicOffOutlivesARestart(switchedInTheWindow: false);

    [WindowFact]
    public void Music_switched_off_in_the_window_shows_off_there_after_a_restart() => MusicOffOutlivesARestart(switchedInTheWindow: true);

    private void MusicOffOutlivesARestart(bool switchedInTheWindow)
    {
        const string open = OpenSettings;
        var before = Shot("on", open);
        Assert.True(MusicSwitchRed(before) > 170, "the music switch should show on");

        var switchOff = switchedInTheWindow
            ? Game.Run("--seconds", ShotSeconds, "--ads", "off", "--script",
                Game.WriteFile("off.script", open + "\n5.8 press " + Settings + "Switches/MusicRow/MusicButton\n"))
            : Headless(Game, 3, "1.2 press " + MenuRoot + "Header/SettingsButton",
                "1.8 press " + Settings + "Switches/MusicRow/MusicButton");
        Assert.True(switchOff.ExitCode == 0, switchOff.AllOutput);
        Assert.True(Prefs(Game).GetInt("backgroundMusicKey4") == 1, switchOff.AllOutput);

        var after = Shot("off", open);
        Assert.True(MusicSwitchRed(after) < 140, "the music switch should show off");
    }

    [WindowFact]
    public void Exit_on_the_quit_question_closes_the_window_at_once_with_success()
    {
        var script = Game.WriteFile("quit.script", "5.0 key Escape\n5.7 press " + Dialog + "ContinueButton\n");

        // The window's sound library writes to standard output, so the statistics go to a file.
        var stats = Path.Combine(Game.WorkFolder, "quit.json");
        var result = Game.Run("--seconds", "60", "--ads", "off", "--script", script, "--stats", stats);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Script line 2: pressed", result.AllOutput);
        // The run ends where the question was answered, long before its 60 s.
        double simulated = StatsJson.Parse(File.ReadAllText(stats)).GetProperty("simSeconds").GetDouble();
        Assert.InRange(simulated, 5.7, 10.0);
    }
}
