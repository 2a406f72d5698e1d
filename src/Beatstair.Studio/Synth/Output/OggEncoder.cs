using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Beatstair.Studio.Synth.Output;

/// <summary>
/// Encodes a WAV file to Ogg Vorbis with the vorbis-tools encoder, an authoring-time tool. A fixed
/// stream serial number keeps the output identical from one run to the next. Arguments are passed as
/// a list, never through a shell.
/// </summary>
public static class OggEncoder
{
    public const string Program = "oggenc";
    public const int Quality = 5;

    public static void Encode(string wavPath, string oggPath, int serial)
    {
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "-Q", "-q", Quality.ToString(CultureInfo.InvariantCulture), "-s", serial.ToString(CultureInfo.InvariantCulture), "-o", oggPath, wavPath })
        {
            start.ArgumentList.Add(argument);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{Program} did not start.");
        }
        catch (Win32Exception error)
        {
            throw new InvalidOperationException($"{Program} was not found ({error.Message}); install vorbis-tools, or keep the WAV files with --wav.", error);
        }

        using (process)
        {
            string errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{Program} failed on {wavPath} with exit code {process.ExitCode}: {errors.Trim()}");
            }
        }
    }
}
