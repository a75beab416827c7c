using static Banqi.Settings.Audio.Dsp;

namespace Banqi.Settings.Audio;

/// <summary>
/// The four piece sounds, made like wooden pieces on a wooden board: a short filtered noise burst
/// for the contact and a few resonant body modes for the knock.
/// </summary>
internal static class EffectSynth
{
    // The piece: a small hard disc, bright modes that die quickly.
    private static readonly Mode[] Piece =
    {
        new(740, 0.040, 0.50), new(1330, 0.028, 0.45), new(2170, 0.017, 0.35),
        new(3420, 0.010, 0.25), new(5230, 0.005, 0.15),
    };

    // The board under it: a low, short thump.
    private static readonly Mode[] Board = { new(160, 0.060, 0.35), new(97, 0.080, 0.18), new(310, 0.035, 0.15) };

    /// <summary>Sound 0: the piece is flipped (an airy swish and an edge tick) and lands with a light clack.</summary>
    public static float[] TurnOver()
    {
        var b = new float[Samples(0.42)];
        AddModes(b, 0, new[] { new Mode(2650, 0.005, 0.15) }, 1);
        AddNoise(b, Samples(0.004), 0.022, 0.022, 0.075, Biquad.BandPass(3800, 0.7), 0.22, 11);
        int land = Samples(0.082);
        AddNoise(b, land, 0.0005, 0.0015, 0.006, Biquad.BandPass(3200, 1.2), 0.5, 12);
        AddModes(b, land, Piece.Select(m => m with { Frequency = m.Frequency * 1.12 }), 0.75);
        AddModes(b, land, Board, 0.6);
        return Finish(b, 0.80);
    }

    /// <summary>Sound 1: the piece leaves the board, a soft slide with a small tick.</summary>
    public static float[] Lift()
    {
        var b = new float[Samples(0.22)];
        AddModes(b, 0, new[] { new Mode(3100, 0.006, 0.30), new Mode(1830, 0.010, 0.20) }, 1);
        AddNoise(b, 0, 0.025, 0.040, 0.16, Biquad.BandPass(1700, 1.0), 0.30, 21);
        return Finish(b, 0.50);
    }

    /// <summary>Sound 2: the piece is set down firmly, a full wooden clack.</summary>
    public static float[] PutDown()
    {
        var b = new float[Samples(0.36)];
        AddNoise(b, 0, 0.0004, 0.0012, 0.005, Biquad.BandPass(3000, 1.0), 0.6, 31);
        AddModes(b, 0, Piece, 1);
        AddModes(b, 0, Board, 1);
        return Finish(b, 0.90);
    }

    /// <summary>Sound 3: a touch of an enemy piece, a dull double knock.</summary>
    public static float[] EnemyTouch()
    {
        var b = new float[Samples(0.42)];
        Mode[] dull = { new(262, 0.060, 0.50), new(471, 0.040, 0.40), new(783, 0.024, 0.30), new(1150, 0.014, 0.15) };
        foreach (var (at, gain, seed) in new[] { (0.0, 1.0, 41u), (0.125, 0.75, 42u) })
        {
            int start = Samples(at);
            AddNoise(b, start, 0.0006, 0.002, 0.008, Biquad.LowPass(1400, 0.7), 0.5 * gain, seed);
            AddModes(b, start, dull, gain);
        }
        return Finish(b, 0.85);
    }

    private static float[] Finish(float[] b, double peak)
    {
        Fade(b, 0.0005, 0.02);
        Normalize(b, peak);
        return b;
    }
}
