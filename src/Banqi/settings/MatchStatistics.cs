using System.Text.Json.Nodes;
using System.Text.Json;
using Banqi.Ai;
using Banqi.Core;

namespace Banqi.Settings;

/// <summary>A finished match as the statistics count it: for the player in one-player mode, for Red in two-player mode.</summary>
public enum MatchResult
{
    Win,
    Loss,
    Draw,
}

/// <summary>The record of one mode (and, against the computer, one level).</summary>
public sealed class StatisticsLine
{
    public int matches;
    public int wins;
    public int losses;
    public int draws;
    /// <summary>The run of wins going on; in two-player mode Red's runs count up, Black's down.</summary>
    public int streak;
    public int longestStreak;
    /// <summary>Actions of all the matches counted, for the mean length.</summary>
    public long actions;

    public double MeanLength => matches == 0 ? 0 : (double)actions / matches;
}

/// <summary>
/// Matches, wins, losses, draws, the longest winning streak and the mean match length, per mode and
/// computer level. Kept as a small versioned JSON text; a text that does not hold together is
/// refused whole rather than read in part.
/// </summary>
public sealed class MatchStatistics
{
    public const int Version = 1;
    public const string TwoPlayers = "two-players";

    private readonly SortedDictionary<string, StatisticsLine> _lines = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, StatisticsLine> Lines => _lines;

    public const string AssistedSuffix = "-assisted";

    /// <summary>
    /// The line of a mode: "one-player-classic", "one-player-expert" or "two-players"; a match in
    /// which an undo or a hint was used counts apart, under the same key with "-assisted".
    /// </summary>
    public static string KeyFor(bool onePlayer, ComputerLevel level, bool assisted = false) =>
        (level == ComputerLevel.Online ? Online : onePlayer ? "one-player-" + level.ToString().ToLowerInvariant() : TwoPlayers) + (assisted ? AssistedSuffix : "");

    /// <summary>Matches played at a game server's table, from the player's side.</summary>
    public const string Online = "online";

    public StatisticsLine this[string key] => _lines.TryGetValue(key, out var line) ? line : new StatisticsLine();

    public void Record(string key, MatchResult result, int actions)
    {
        if (!_lines.TryGetValue(key, out var line)) _lines[key] = line = new StatisticsLine();
        bool sided = IsSided(key);
        line.matches++;
        line.actions += Math.Max(0, actions);
        switch (result)
        {
            case MatchResult.Win:
                line.wins++;
                line.streak = line.streak > 0 ? line.streak + 1 : 1;
                break;
            case MatchResult.Loss:
                line.losses++;
                // A loss ends the player's run; in two-player mode it is a win of Black's.
                line.streak = !sided ? 0 : line.streak < 0 ? line.streak - 1 : -1;
                break;
            default:
                line.draws++;
                line.streak = 0;
                break;
        }
        line.longestStreak = Math.Max(line.longestStreak, Math.Abs(line.streak));
    }

    /// <summary>Two-player lines count from Red's side: Black's runs of wins count down.</summary>
    public static bool IsSided(string key) => key == TwoPlayers || key == TwoPlayers + AssistedSuffix;

    public void Clear() => _lines.Clear();

    public string ToJson()
    {
        var lines = new JsonObject();
        foreach (var (key, l) in _lines)
            lines[key] = new JsonObject
            {
                ["matches"] = l.matches, ["wins"] = l.wins, ["losses"] = l.losses, ["draws"] = l.draws,
                ["streak"] = l.streak, ["longestStreak"] = l.longestStreak, ["actions"] = l.actions,
            };
        var root = new JsonObject { ["version"] = Version, ["lines"] = lines };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Reads a text written by <see cref="ToJson"/>; throws InvalidDataException when it does not hold together.</summary>
    public static MatchStatistics FromJson(string text)
    {
        var stats = new MatchStatistics();
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException("not a JSON object");
            int version = root["version"]?.GetValue<int>() ?? throw new InvalidDataException("no version");
            if (version != Version) throw new InvalidDataException($"version {version} is not known");
            var lines = root["lines"] as JsonObject ?? throw new InvalidDataException("no lines");
            foreach (var (key, node) in lines)
            {
                if (node is not JsonObject o) throw new InvalidDataException($"line {key} is not an object");
                var line = new StatisticsLine
                {
                    matches = Count(o, "matches"), wins = Count(o, "wins"), losses = Count(o, "losses"), draws = Count(o, "draws"),
                    streak = o["streak"]?.GetValue<int>() ?? 0, longestStreak = Count(o, "longestStreak"),
                    actions = o["actions"]?.GetValue<long>() ?? 0,
                };
                if ((long)line.wins + line.losses + line.draws != line.matches || line.actions < 0 ||
                    Math.Abs(line.streak) > line.longestStreak || (!IsSided(key) && line.streak < 0))
                    throw new InvalidDataException($"line {key} does not add up");
                stats._lines[key] = line;
            }
        }
        // A key twice over surfaces as an ArgumentException while the object is read.
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        return stats;
    }

    private static int Count(JsonObject o, string name)
    {
        int v = o[name]?.GetValue<int>() ?? 0;
        return v >= 0 ? v : throw new InvalidDataException($"{name} is negative");
    }
}
