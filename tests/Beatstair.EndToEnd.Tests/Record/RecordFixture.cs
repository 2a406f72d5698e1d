/*
 * Runs the recorder's scene inside the test process, so a test can press keys frame by frame and
 * then read the session and view directly. The constructor builds the world, installs the UI, sets
 * up the scene on a silent song and runs one frame. Frames, Press and Take all advance that one
 * world, so the time of successive calls adds up. The static Wav needs no instance and also
 * supplies the songs for tests that start the executable.
 */
using System.Buffers.Binary;
using Beatstair.Desktop.Commands;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.UI;

namespace Beatstair.EndToEnd.Tests.Record;

/// <summary>The recorder's scene in a headless world of its own, stepped at 1/60 s on the silent audio clock,
/// writing into a temporary folder.</summary>
public sealed class RecordFixture : IDisposable
{
    public const float Step = FrameStepper.Step;

    public RecordFixture(float songSeconds = 10f)
    {
        Folder = Directory.CreateTempSubdirectory("beatstair-record-").FullName;
        World = new World(new WorldOptions { AssetsRoot = Path.Combine(Folder, "no-assets") });
        UiSystem.Install(World);
        BeatFile = Path.Combine(Folder, "song.beats.json");
        Session = RecordScene.Build(World, Path.Combine(Folder, "song.wav"), Wav(songSeconds), BeatFile);
        Frames(1);
    }

    public string Folder { get; }
    public World World { get; }
    public string BeatFile { get; }
    public string TimesFile => Session.TimesFilePath;
    public RecordSession Session { get; }

    public RecordView View => World.FindObjectOfType<RecordView>()!;

    public void Frames(int n)
    {
        FrameStepper.Frames(World, n, Step);
    }

    /// <summary>One frame in which these keys go down, released before the next.</summary>
    public void Press(params Key[] keys)
    {
        FrameStepper.Frame(World, input =>
        {
            foreach (var key in keys) input.PressKey(key);
        }, Step);
        // Released only after the frame has run, so the next Press of the same key goes down anew.
        foreach (var key in keys) World.Input.ReleaseKey(key);
    }

    /// <summary>Space, then the left arrow after each gap in seconds (whole frames).</summary>
    public void Take(params float[] gaps)
    {
        Press(Key.Space);
        foreach (float gap in gaps)
        {
            // Press runs a frame of its own, hence the minus one: a gap of 0.5 s is 29 idle frames
            // and the one with the key.
            Frames((int)MathF.Round(gap / Step) - 1);
            Press(Key.Left);
        }
    }

    /// <summary>A silent mono 16-bit WAV of that many seconds.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        int frames = (int)(seconds * rate);
        var wav = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes, so it is 36 plus the data: 1 s at 8000 Hz
        // has 16000 data bytes and gives 16036.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(4), (uint)(36 + frames * 2));
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(28), (uint)rate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), (uint)(frames * 2));
        return wav;
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        // The world is shut down before its folder goes; an IOException while deleting leaves the
        // folder behind without failing the test.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
