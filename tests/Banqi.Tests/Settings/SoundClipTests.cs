/*
 * Checks the game's sound clips as raw samples, without a sound device. The first tests measure
 * loudness, length and edges so that a clip neither distorts nor clicks, and so that the looping
 * tune joins end to start. The rest compare two syntheses, decode an encoded WAV by hand and write
 * the clips to a folder.
 */
using Banqi.Engine;
using Banqi.Settings.Audio;

namespace Banqi.Tests.Settings;

public sealed class SoundClipTests
{
    /// <summary>
    /// Rows carry names, so the test finds the clip again with Single, which also throws if two
    /// clips share a name.
    /// </summary>
    public static TheoryData<string> Clips => new(GameClips.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_loud_enough_never_clip_and_start_and_end_silent(string name)
    {
        var clip = GameClips.All.Single(c => c.Name == name);
        float peak = clip.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.DoesNotContain(clip.Samples, s => float.IsNaN(s));
        if (name != GameClips.MusicName)
        {
            // The music is exempt here because it is far longer and must carry sound across its
            // ends.
            Assert.InRange(clip.Duration, 0.1, 0.6);
            Assert.True(Math.Abs(clip.Samples[0]) < 0.01f && Math.Abs(clip.Samples[^1]) < 0.01f, "a step at either end clicks");
        }
    }

    [Fact]
    public void Music_loops_without_a_seam()
    {
        var s = GameClips.Music.Samples;
        Assert.InRange(GameClips.Music.Duration, 20, 40);
        // The jump from the last sample to the first is no larger than the steps inside the tune.
        double largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep * 0.5, $"seam {Math.Abs(s[0] - s[^1])} vs step {largestStep}");
        // And the tune is not silent around the seam: the loop really carries sound across it.
        Assert.True(s.Take(4410).Max(Math.Abs) > 0.01f);
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Two separate calls are compared sample by sample, so unseeded noise in the synthesis
        // would fail here.
        Assert.Equal(EffectSynth.PutDown(), EffectSynth.PutDown());
        Assert.Equal(GameClips.Effects.Select(c => c.Name), GameClips.EffectNames);
    }

    [Fact]
    public void Wav_encoding_keeps_the_samples()
    {
        var clip = new AudioClip("t", new[] { 0f, 0.5f, -1f, 1.5f }, 44100);
        var bytes = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(44 + 8, bytes.Length);
        short Sample(int i) => BitConverter.ToInt16(bytes, 44 + 2 * i);
        // Samples scale by 32767: 0.5 gives 16383.5, stored as 16384, and 1.5 is clamped to 32767
        // instead of wrapping round.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, Enumerable.Range(0, 4).Select(Sample));
    }

    /// <summary>Developer path: BANQI_SOUND_DUMP=folder dotnet test --filter Dump writes the clips as WAV.</summary>
    [Fact]
    public void Dump_clips_as_wav()
    {
        string? folder = Environment.GetEnvironmentVariable("BANQI_SOUND_DUMP");
        string dir = folder ?? Path.Combine(Path.GetTempPath(), "banqi-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = WavFile.DumpAll(dir);
            Assert.Equal(GameClips.All.Count(), paths.Count);
            Assert.All(paths, p => Assert.True(new FileInfo(p).Length > 44));
        }
        finally
        {
            // A folder named by the developer is kept; only the temporary one is removed.
            if (folder is null) Directory.Delete(dir, recursive: true);
        }
    }
}
