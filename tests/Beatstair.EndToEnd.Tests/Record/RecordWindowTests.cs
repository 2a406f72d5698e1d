using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Game.Map;

namespace Beatstair.EndToEnd.Tests.Record;

/// <summary>The recorder in a real window, with the sound device when there is one: the keys of a script reach it
/// through the window's frames and the beat file it saves holds the presses in order.</summary>
public sealed class RecordWindowTests : IDisposable
{
    private readonly BeatstairProcess _process = new();

    public void Dispose() => _process.Dispose();

    [WindowFact]
    public void A_take_in_the_window_saves_its_beats_in_order_and_draws_the_recorder()
    {
        string audio = Path.Combine(_process.WorkFolder, "song.wav");
        // Longer than a short sound, so the song plays as a stream as real songs do.
        File.WriteAllBytes(audio, RecordFixture.Wav(12f));
        string script = _process.WriteFile("take.txt", """
            0.5 key Space
            1.0 key Left
            1.5 key Left
            2.0 key Left
            2.5 key S
            3.0 key Escape
            """);
        string shot = Path.Combine(_process.WorkFolder, "record.png");

        var run = _process.Run("record", audio, "--script", script, "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var beats = BeatFile.Parse(File.ReadAllText(Path.Combine(_process.WorkFolder, "song.beats.json")), out string problem)!;
        Assert.Equal("", problem);
        Assert.Equal(3, beats.Count);
        Assert.True(beats[0].time > 0f && beats[0].time < beats[1].time && beats[1].time < beats[2].time,
            string.Join(", ", beats.Select(b => b.time)));
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The recorder's dark background fills the corners.
        Assert.Equal(0x171038u, image.RgbAt(4, 4));
    }
}
