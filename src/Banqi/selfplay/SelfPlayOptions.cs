namespace Banqi.SelfPlay;

/// <summary>Who plays the side of the harness: a second computer player, or random legal actions by pointer.</summary>
public enum Opponent { Classic, Random }

public sealed class SelfPlayOptions
{
    public int Matches { get; init; } = 1;
    /// <summary>Seed of the run, from which each match draws its own seed; a random seed when absent.</summary>
    public int? Seed { get; init; }
    public Opponent Opponent { get; init; } = Opponent.Classic;
    /// <summary>Where the run's preferences go; a fresh temporary folder, removed afterwards, when absent.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Long frames make self-play fast; every wait of the game is in seconds, so timing still holds.</summary>
    public double FrameDuration { get; init; } = 0.1;
    public int ActionLimit { get; init; } = 2000;
    public GameOptions? Game { get; init; }
}
