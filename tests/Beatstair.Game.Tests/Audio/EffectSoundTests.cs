/*
 * Compares each shipped effect WAV with the samples the generator makes now, then loads the same
 * file through the engine as a clip. Both theories take their cases from Names, so an effect added
 * to EffectSounds.All is tested without further edits here, but its file must be written first.
 * Setting BEATSTAIR_WRITE_SFX to 1 makes the first theory write each file before reading it back.
 */
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Audio;

public class EffectSoundTests
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var (name, _) in EffectSounds.All()) names.Add(name);
        return names;
    }

    private static string PathOf(string name) => Path.Combine(RepoAssets.Folder, "sfx", name + ".wav");

    [Theory]
    [MemberData(nameof(Names))]
    public void The_shipped_effect_sound_is_what_the_generator_makes(string name)
    {
        var generated = EffectSounds.All().Single(e => e.Name == name).Samples;
        if (Environment.GetEnvironmentVariable("BEATSTAIR_WRITE_SFX") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(PathOf(name))!);
            File.WriteAllBytes(PathOf(name), EffectSounds.Wav(generated));
        }

        var shipped = EffectSounds.ReadSamples(File.ReadAllBytes(PathOf(name)));

        Assert.Equal(generated.Length, shipped.Length);
        // Floating-point maths may round a sample differently on another machine; a step of one is allowed.
        for (int i = 0; i < generated.Length; i++)
            Assert.True(Math.Abs(generated[i] - shipped[i]) <= 1, $"{name}: sample {i} is {shipped[i]}, the generator makes {generated[i]}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_effect_sound_loads_as_a_short_mono_clip_that_fades_to_silence(string name)
    {
        using var world = new World(new WorldOptions { AssetsRoot = RepoAssets.Folder });

        var clip = world.Resources.Load<AudioClip>("sfx/" + name);

        Assert.NotNull(clip);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.03f, 1f);
        var samples = EffectSounds.ReadSamples(File.ReadAllBytes(PathOf(name)));
        // Quantise scales the last sample by (Length - 1 - i) / fade, which is 0 there.
        Assert.Equal(0, samples[^1]);
        // Quantise puts the peak at 0.7 of full scale, about 22937, above the bound of 16383. The
        // cast to int keeps Math.Abs from throwing on -32768.
        Assert.Contains(samples, s => Math.Abs((int)s) > short.MaxValue / 2);
    }
}
