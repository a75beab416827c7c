using Banqi.Ai;
using Banqi.Core;

namespace Banqi.SelfPlay;

/// <summary>Who plays the side of the harness: a second computer player (classic or expert), or random legal actions by pointer.</summary>
public enum Opponent { Classic, Random, Expert }

public sealed class SelfPlayOptions
{
    public int Matches { get; init; } = 1;
    /// <summary>Seed of the run, from which each match draws its own seed; a random seed when absent.</summary>
    public int? Seed { get; init; }
    public Opponent Opponent { get; init; } = Opponent.Classic;
    /// <summary>The level of the game's own computer seat.</summary>
    public ComputerLevel Computer { get; init; } = ComputerLevel.Classic;
    /// <summary>The house rules every match is played under.</summary>
    public RuleSet Rules { get; init; }
    /// <summary>Each deal is played twice, the second time with the colours swapped, so the luck of the deal cancels out.</summary>
    public bool Paired { get; init; }
    /// <summary>The expert's budget per move (either side); headless it thinks by nodes alone.</summary>
    public long ExpertNodes { get; init; } = Banqi.Ai.Expert.SearchLimits.Standard.Nodes;
    /// <summary>Which matches this process plays (the others are only counted past); all when absent.</summary>
    public Func<int, bool>? Plays { get; init; }
    /// <summary>Where the run's preferences go; a fresh temporary folder, removed afterwards, when absent.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Long frames make self-play fast; every wait of the game is in seconds, so timing still holds.</summary>
    public double FrameDuration { get; init; } = 0.1;
    public int ActionLimit { get; init; } = 2000;
    public GameOptions? Game { get; init; }
}
