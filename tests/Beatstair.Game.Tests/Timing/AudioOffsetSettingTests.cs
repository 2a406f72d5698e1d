/*
 * Checks that the audio and visual offsets are clamped when written, reach the preference file
 * and, for audio, feed the song clock. xUnit builds a new instance for each test, so each starts
 * from an empty store in its own temporary folder. A bare world holds that store, which is how the
 * calls without a store argument find it.
 */
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Timing;

public class AudioOffsetSettingTests : IDisposable
{
    private readonly TestStore _prefs = TestStore.WithWorld();

    /// <summary>
    /// Opens a second store over the same file, so a test sees what has reached the disk and not
    /// what the first store holds in memory.
    /// </summary>
    private PreferenceStore Reopened() => new(_prefs.Store.FilePath);

    public void Dispose() => _prefs.Dispose();

    [Fact]
    public void AbsentOffsetReadsAsZero()
    {
        Assert.Equal(0, AudioOffsetSetting.Read(_prefs.Store));
        Assert.Equal(0, AudioOffsetSetting.Read());
    }

    /// <summary>
    /// Both limits are inclusive: 500 is kept, while 900 comes down to 500 and -501 up to -500.
    /// </summary>
    [Theory]
    [InlineData(40, 40)]
    [InlineData(-120, -120)]
    [InlineData(500, 500)]
    [InlineData(900, 500)]
    [InlineData(-501, -500)]
    public void WrittenOffsetIsStoredClampedAndSurvivesARestart(int written, int stored)
    {
        Assert.Equal(stored, AudioOffsetSetting.Write(_prefs.Store, written));
        var reopened = Reopened();
        Assert.Equal(stored, reopened.GetInt("audioOffsetMs"));
        Assert.Equal(stored, AudioOffsetSetting.Read(reopened));
    }

    /// <summary>The visual offset beside it: its own key and its own range, the display's delay being mostly positive.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(35, 35)]
    [InlineData(-200, -200)]
    [InlineData(-250, -200)]
    [InlineData(800, 500)]
    public void VisualOffsetIsStoredClampedUnderItsOwnKeyAndSurvivesARestart(int written, int stored)
    {
        Assert.Equal(stored, VisualOffsetSetting.Write(_prefs.Store, written));
        var reopened = Reopened();
        Assert.Equal(stored, reopened.GetInt("visualOffsetMs"));
        Assert.Equal(stored, VisualOffsetSetting.Read(reopened));
        // Reading the audio offset as 0 here would fail if the two settings shared a key.
        Assert.Equal(0, AudioOffsetSetting.Read(reopened));
    }

    [Fact]
    public void StoredValueOutOfRangeIsUsedClampedWithALogLineAndKept()
    {
        // SetInt goes round the clamp in Write, so the read has to correct the value it returns
        // while leaving 9999 in the file.
        _prefs.Store.SetInt("audioOffsetMs", 9999);
        using var log = Log.Capture();
        Assert.Equal(500, AudioOffsetSetting.Read(_prefs.Store));
        Assert.True(log.Contains("Audio offset: stored 9999 ms is outside -500..500 ms; using 500 ms"));
        Assert.Equal(9999, Reopened().GetInt("audioOffsetMs"));
    }

    [Fact]
    public void StoredOffsetGoesToTheSongClock()
    {
        AudioOffsetSetting.Write(_prefs.Store, -35);
        var clock = new SongClock();
        AudioOffsetSetting.ApplyTo(clock, _prefs.Store);
        Assert.Equal(-35, clock.OffsetMs, 9);
    }

    [Fact]
    public void FormsWithoutAStoreUseTheGamesOwn()
    {
        Assert.Equal(-500, AudioOffsetSetting.Write(-700));
        Assert.Equal(-500, AudioOffsetSetting.Read());
        var clock = new SongClock();
        AudioOffsetSetting.ApplyTo(clock);
        Assert.Equal(-500, clock.OffsetMs, 9);
        Assert.Equal(-500, Reopened().GetInt("audioOffsetMs"));
    }
}
