using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Audio.Calibration;

namespace Beatstair.Game.Tests.Timing;

public class AudioOffsetSettingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("beatstair-offset").FullName;

    private string File => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void AbsentOffsetReadsAsZero()
    {
        Assert.Equal(0, AudioOffsetSetting.Read(new PreferenceStore(File)));
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(-120, -120)]
    [InlineData(500, 500)]
    [InlineData(900, 500)]
    [InlineData(-501, -500)]
    public void WrittenOffsetIsStoredClampedAndSurvivesARestart(int written, int stored)
    {
        Assert.Equal(stored, AudioOffsetSetting.Write(new PreferenceStore(File), written));
        var reopened = new PreferenceStore(File);
        Assert.Equal(stored, reopened.GetInt("audioOffsetMs"));
        Assert.Equal(stored, AudioOffsetSetting.Read(reopened));
    }

    [Fact]
    public void StoredValueOutOfRangeIsUsedClampedWithALogLineAndKept()
    {
        var prefs = new PreferenceStore(File);
        prefs.SetInt("audioOffsetMs", 9999);
        using var log = Log.Capture();
        Assert.Equal(500, AudioOffsetSetting.Read(prefs));
        Assert.True(log.Contains("Audio offset: stored 9999 ms is outside -500..500 ms; using 500 ms"));
        Assert.Equal(9999, prefs.GetInt("audioOffsetMs"));
    }

    [Fact]
    public void StoredOffsetGoesToTheSongClock()
    {
        var prefs = new PreferenceStore(File);
        AudioOffsetSetting.Write(prefs, -35);
        var clock = new SongClock();
        AudioOffsetSetting.ApplyTo(clock, prefs);
        Assert.Equal(-35, clock.OffsetMs, 9);
    }
}
