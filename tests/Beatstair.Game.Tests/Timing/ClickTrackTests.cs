/*
 * Checks the generated calibration click track at the level of raw samples, then as a clip in a
 * headless world. The expected positions come from ClickTrack.ClickTime, and the levels, pitches
 * and click length from ClickTrack's own constants, so changing a constant moves the expectation
 * with it. The two helpers read samples from the WAV bytes and estimate pitch from them.
 */
using System.Buffers.Binary;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Timing;

public class ClickTrackTests
{
    /// <summary>
    /// Assumes a 44-byte header followed by mono 16-bit little-endian samples, so sample 10 is read
    /// at byte 64.
    /// </summary>
    private static short Sample(byte[] wav, long index) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan((int)(44 + index * 2), 2));

    /// <summary>
    /// Zero samples are skipped without resetting the last sign, so +, 0, - counts as one change
    /// and +, 0, + as none.
    /// </summary>
    private static int SignChanges(byte[] wav, long from, long count)
    {
        int changes = 0, last = 0;
        for (long i = from; i < from + count; i++)
        {
            int sign = Math.Sign(Sample(wav, i));
            if (sign == 0) continue;
            if (last != 0 && sign != last) changes++;
            last = sign;
        }
        return changes;
    }

    [Theory]
    [InlineData(100, 48, 4, 44100)]
    [InlineData(120, 8, 3, 48000)]
    [InlineData(60, 5, 1, 22050)]
    public void ClicksStartOnTheirBeatsWithAnAccentOnEachBarAndSilenceBetween(double bpm, int clicks, int beatsPerBar, int rate)
    {
        var wav = ClickTrack.CreateWav(bpm, clicks, beatsPerBar, rate);
        var info = AudioInfo.Probe(wav);
        Assert.Equal(AudioFormat.Wav, info.Format);
        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(1, info.Channels);
        // A whole beat after the last click, so the track loops in tempo.
        Assert.Equal(clicks * 60.0 / bpm, info.LengthSeconds, 4);

        long clickLength = (long)Math.Round(ClickTrack.ClickSeconds * rate);
        for (int i = 0; i < clicks; i++)
        {
            long start = (long)Math.Round(ClickTrack.ClickTime(i, bpm) * rate);
            bool accent = i % beatsPerBar == 0;
            double level = accent ? ClickTrack.AccentLevel : ClickTrack.ClickLevel;
            // The tolerance of 0.6 leaves room for rounding the level to a whole sample value. The
            // click is at full level on its very first sample.
            Assert.Equal(level * short.MaxValue, Sample(wav, start), 0.6);
            // The first click starts at sample 0, so the sample before it is the track's last one,
            // which it follows when the track loops.
            Assert.Equal(0, Sample(wav, start - 1 < 0 ? info.TotalSamples - 1 : start - 1));
            // Pitch from the sign changes over the click: two per cycle.
            double hz = accent ? ClickTrack.AccentHz : ClickTrack.ClickHz;
            Assert.InRange(SignChanges(wav, start, clickLength), 2 * hz * ClickTrack.ClickSeconds - 2, 2 * hz * ClickTrack.ClickSeconds + 1);
            long next = (long)Math.Round(ClickTrack.ClickTime(i + 1, bpm) * rate);
            // After the last click, the next click time is the end of the track; the minimum keeps
            // rounding from reading past the data.
            for (long s = start + clickLength; s < Math.Min(next, info.TotalSamples); s++) Assert.Equal(0, Sample(wav, s));
        }
    }

    [Fact]
    public void ClickTimesFollowTheTempo()
    {
        Assert.Equal(0, ClickTrack.ClickTime(0));
        // Without a tempo argument the beat lasts 0.6 s (100 bpm), so click 10 falls at 6 s; at
        // 120 bpm it falls at 5 s.
        Assert.Equal(6.0, ClickTrack.ClickTime(10), 12);
        Assert.Equal(5.0, ClickTrack.ClickTime(10, 120), 12);
    }

    [Theory]
    [InlineData(10, 48, 4, 44100)]
    [InlineData(400, 48, 4, 44100)]
    [InlineData(double.NaN, 48, 4, 44100)]
    [InlineData(100, 0, 4, 44100)]
    [InlineData(20, 300, 4, 44100)]
    [InlineData(100, 48, 0, 44100)]
    [InlineData(100, 48, 4, 4000)]
    public void UnusableTracksAreRefused(double bpm, int clicks, int beatsPerBar, int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ClickTrack.CreateWav(bpm, clicks, beatsPerBar, rate));
    }

    [Fact]
    public void TrackBecomesAClipOfTheAudioSystem()
    {
        using var dir = new TempFolder();
        using var world = new World(new WorldOptions { AssetsRoot = dir.Path });
        try
        {
            var clip = ClickTrack.CreateClip(world.Audio);
            Assert.Equal("calibration-clicks", clip.Name);
            Assert.Equal(AudioFormat.Wav, clip.Format);
            // The default track has 48 clicks 0.6 s apart, 28.8 s in all.
            Assert.Equal(48 * 0.6, clip.Length, 3);
        }
        finally
        {
            // Runs before the using declarations dispose the world and then, last, the folder it
            // was rooted in.
            world.Shutdown();
        }
    }
}
