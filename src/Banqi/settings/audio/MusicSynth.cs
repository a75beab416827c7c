using static Banqi.Settings.Audio.Dsp;

namespace Banqi.Settings.Audio;

/// <summary>
/// A calm tune in the D pentatonic, 8 bars at 72 beats a minute (about 27 seconds): a plucked,
/// zither-like melody over low plucks and a soft pad. Every note is written into a circular
/// buffer and the room is run over two rounds of the loop, so the end flows into the start.
/// </summary>
internal static class MusicSynth
{
    private const int BeatSamples = SampleRate * 60 / 72;
    public const int Beats = 32;

    // (beat, note) of the melody and of the low strings; MIDI numbers, D major pentatonic.
    private static readonly (double Beat, int Note)[] Melody =
    {
        (0, 69), (1.5, 71), (2, 74), (3, 71),
        (4, 69), (6, 66), (7, 64),
        (8, 62), (9.5, 64), (10, 66), (11, 69),
        (12, 64),
        (16, 66), (17, 69), (18, 71), (19.5, 69),
        (20, 74), (22, 71), (23, 69),
        (24, 66), (25.5, 64), (26, 62), (27, 64),
        (28, 62),
    };

    private static readonly (double Beat, int Note)[] Bass =
    {
        (0, 50), (2, 57), (4, 50), (6, 57), (8, 47), (10, 54), (12, 45), (14, 52),
        (16, 50), (18, 57), (20, 47), (22, 54), (24, 45), (26, 52), (28, 50), (30, 57),
    };

    // (beat, length in beats, chord) of the pad.
    private static readonly (double Beat, double Length, int[] Chord)[] Pad =
    {
        (0, 8, new[] { 50, 57, 62 }), (8, 8, new[] { 47, 54, 59 }),
        (16, 8, new[] { 50, 57, 64 }), (24, 4, new[] { 45, 52, 57 }), (28, 4, new[] { 50, 57, 62 }),
    };

    public static float[] Render()
    {
        var dry = new float[BeatSamples * Beats];
        foreach (var (beat, note) in Melody) Pluck(dry, At(beat), note, 1.7, 0.30);
        foreach (var (beat, note) in Bass) Pluck(dry, At(beat), note, 1.2, 0.20);
        foreach (var (beat, length, chord) in Pad)
            foreach (int note in chord) Swell(dry, At(beat), length * BeatSamples, note, 0.030);
        var wet = Room.Apply(dry);
        Normalize(wet, 0.80);
        return wet;
    }

    private static int At(double beat) => (int)Math.Round(beat * BeatSamples);

    /// <summary>A plucked string: partials shaped by the plucking point, higher ones dying sooner.</summary>
    private static void Pluck(float[] buffer, int start, int note, double decay, double gain)
    {
        double f = MidiToHz(note);
        var partials = new List<Mode>();
        for (int n = 1; n <= 6; n++)
        {
            double shape = Math.Abs(Math.Sin(Math.PI * n * 0.18)) / Math.Pow(n, 1.1);
            partials.Add(new Mode(f * n * (1 + 0.0002 * n * n), decay / (1 + 0.7 * (n - 1)), shape));
        }
        // A few milliseconds of rise: the string speaks softly, as under a fingertip.
        AddModes(buffer, start, partials, gain, wrap: true, attack: 0.004);
    }

    /// <summary>A pad tone that swells in and out over its length: two slightly detuned sines and an octave.</summary>
    private static void Swell(float[] buffer, int start, double length, int note, double gain)
    {
        double f = MidiToHz(note);
        int total = (int)length;
        var voices = new[] { new Rotor(f, 1.0), new Rotor(f * 1.003, 1.0), new Rotor(2 * f, 0.25) };
        var envelope = new Rotor(SampleRate / (2.0 * total), 1.0); // sin(pi x) over the length
        for (int n = 0; n < total; n++)
        {
            double s = 0;
            for (int v = 0; v < voices.Length; v++) s += voices[v].Next();
            double env = envelope.Next();
            buffer[(start + n) % buffer.Length] += (float)(gain * env * env * s);
        }
    }

    /// <summary>A sine by rotation, one multiply-add pair a sample.</summary>
    private struct Rotor(double frequency, double amplitude)
    {
        private readonly double _c = Math.Cos(2 * Math.PI * frequency / SampleRate);
        private readonly double _s = Math.Sin(2 * Math.PI * frequency / SampleRate);
        private double _re = 1, _im;

        public double Next()
        {
            double value = amplitude * _im;
            double r = _re * _c - _im * _s;
            _im = _re * _s + _im * _c;
            _re = r;
            return value;
        }
    }
}
