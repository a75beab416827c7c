using System.Globalization;

namespace Banqi.Qa;

public sealed class MonkeyOptions
{
    public int Matches { get; init; } = 10;
    public int? Seed { get; init; }
    /// <summary>Where the run's preferences go; a fresh temporary folder, removed afterwards, when absent.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Short frames, so that the random inputs fall at many different moments of each animation.</summary>
    public double FrameDuration { get; init; } = 1.0 / 20;
    /// <summary>Chance per frame of a random input: a press, a drag, a release, the back key or a control.</summary>
    public double NoiseChance { get; init; } = 0.08;
    /// <summary>Game seconds after which a match is ended through the resign control.</summary>
    public double MatchSeconds { get; init; } = 900;
    public GameOptions? Game { get; init; }
}

/// <summary>The tally of a monkey run: how the matches ended and what went wrong.</summary>
public sealed class MonkeySummary
{
    public int Matches, OnePlayer, TwoPlayer;
    /// <summary>Ended by themselves: a side won (the monkey may have pressed resign) or the draw was taken.</summary>
    public int Decided, Drawn;
    /// <summary>Left for the main menu by the monkey's own press on a quit control.</summary>
    public int Quit;
    /// <summary>Ran past the time bound and were ended through the resign control (or the quit control).</summary>
    public int TimedOut;
    public long Frames, Inputs, ControlClicks, BackKeys, Resizes;
    public double GameSeconds, Seconds;
    /// <summary>Broken invariants, exceptions and matches that could not be ended: each is a fault.</summary>
    public List<string> Faults { get; } = new();

    public string Format()
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"matches {Matches} (one-player {OnePlayer}, two-player {TwoPlayer}): decided {Decided}, drawn {Drawn}, " +
            $"quit by the monkey {Quit}, timed out {TimedOut}, faults {Faults.Count}; inputs {Inputs} " +
            $"(controls {ControlClicks}, back keys {BackKeys}, window sizes {Resizes}), frames {Frames}, game time {GameSeconds:0} s, " +
            $"wall time {Seconds:0.0} s");
        foreach (var f in Faults) text += "\n  " + f;
        return text;
    }
}
