using System.Text;
using Banqi.Engine;

namespace Banqi.Settings.Audio;

/// <summary>Writes a clip as 16-bit PCM WAV, for listening to and measuring the clips outside the game.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in clip.Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Writes every clip of the game into a folder as name.wav; returns the paths.</summary>
    public static IReadOnlyList<string> DumpAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in GameClips.All)
        {
            string path = Path.Combine(directory, clip.Name + ".wav");
            File.WriteAllBytes(path, Encode(clip));
            paths.Add(path);
        }
        return paths;
    }
}
