using Banqi.Engine;

namespace Banqi.Settings.Audio;

/// <summary>The game's sound clips, synthesised once per process when a sound device first plays them.</summary>
public static class GameClips
{
    public const string MusicName = "music";
    /// <summary>Clip names by sound number: 0 turn over, 1 lift, 2 put down, 3 touch of an enemy piece.</summary>
    public static readonly string[] EffectNames = { "turn-over", "lift", "put-down", "enemy-touch" };

    private static readonly AudioClip[] _effects =
    {
        Clip(EffectNames[0], EffectSynth.TurnOver),
        Clip(EffectNames[1], EffectSynth.Lift),
        Clip(EffectNames[2], EffectSynth.PutDown),
        Clip(EffectNames[3], EffectSynth.EnemyTouch),
    };

    // The music alone is some 27 seconds of samples, 4.7 MB.
    private static readonly AudioClip _music = Clip(MusicName, MusicSynth.Render);

    public static IReadOnlyList<AudioClip> Effects => _effects;
    public static AudioClip Music => _music;
    public static IEnumerable<AudioClip> All => Effects.Append(Music);

    private static AudioClip Clip(string name, Func<float[]> render) => new(name, render, Dsp.SampleRate);
}
