/*
 * Checks what a comparison of computer levels rests on. Most tests run matches in this process
 * through Run and read the record back, with RecordReplay judging legality. The score test feeds
 * made-up results straight into a SelfPlaySummary, so its figures can be worked out by hand. The
 * jobs test starts the game as a separate process from the command line and compares the files it
 * writes, which is what the temporary folder is for.
 */
using System.Text.Json;
using Banqi.Ai;
using Banqi.Core;
using Banqi.SelfPlay;
using Banqi.Tests.Desktop;
using Banqi.Tests.Support;

namespace Banqi.Tests.SelfPlay;

/// <summary>Runs of the expert level: paired deals, legal records, the score, and the same matches on any number of jobs.</summary>
[Collection(EngineCollection.Name)]
public sealed class TournamentTests : IDisposable
{
    /// <summary>
    /// Used by the runs in this process and by the command line alike. It is kept small because
    /// expert matches would otherwise take long.
    /// </summary>
    private const long TestNodes = 1_500;
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-tournament-" + Guid.NewGuid().ToString("N"));

    public TournamentTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SelfPlayRun Run(int matches, int seed, ComputerLevel computer, Opponent opponent, bool paired = false) =>
        new(new SelfPlayOptions
        {
            Matches = matches, Seed = seed, Computer = computer, Opponent = opponent, Paired = paired, ExpertNodes = TestNodes,
        });

    [Fact]
    public void A_paired_deal_is_played_twice_with_the_colours_swapped()
    {
        var run = Run(4, seed: 8, ComputerLevel.Classic, Opponent.Random, paired: true);
        var starts = run.Events("start").ToList();
        // The board of a match's first action is the deal itself, as boards are written before the
        // action is applied.
        var firstBoards = Enumerable.Range(1, 4)
            .Select(m => run.OfMatch(m).First(l => l.GetProperty("event").GetString() == "action").GetProperty("board").ToString()).ToList();
        // Matches 1 and 2 form pair 0, matches 3 and 4 pair 1; the list of starts counts from 0.
        for (int pair = 0; pair < 2; pair++)
        {
            var (a, b) = (starts[pair * 2], starts[pair * 2 + 1]);
            Assert.Equal(a.GetProperty("seed").GetInt32(), b.GetProperty("seed").GetInt32());
            Assert.Equal(a.GetProperty("firstMover").GetInt32(), b.GetProperty("firstMover").GetInt32());
            // The colour that moves first stays the same while the computer changes colour, so
            // within a pair the computer begins once and replies once.
            Assert.Equal(1 - a.GetProperty("computerColor").GetInt32(), b.GetProperty("computerColor").GetInt32());
            Assert.Equal(firstBoards[pair * 2], firstBoards[pair * 2 + 1]);
        }
        Assert.NotEqual(starts[0].GetProperty("seed").GetInt32(), starts[2].GetProperty("seed").GetInt32());
    }

    [Theory]
    [InlineData(ComputerLevel.Expert, Opponent.Random, 5)]
    [InlineData(ComputerLevel.Expert, Opponent.Classic, 6)]
    [InlineData(ComputerLevel.Classic, Opponent.Expert, 7)]
    public void Every_action_of_an_expert_match_is_legal_and_the_record_names_the_level(ComputerLevel computer, Opponent opponent, int seed)
    {
        var run = Run(2, seed, computer, opponent);
        string level = computer == ComputerLevel.Expert ? "expert" : "classic";
        foreach (var start in run.Events("start"))
        {
            Assert.Equal(level, start.GetProperty("computer").GetString());
            Assert.Equal(SelfPlayMatch.NameOf(opponent), start.GetProperty("opponent").GetString());
            int match = start.GetProperty("match").GetInt32();
            var actions = run.OfMatch(match).Where(l => l.GetProperty("event").GetString() == "action").ToList();
            RecordReplay.Check(actions, start.GetProperty("firstMover").GetInt32(), start.GetProperty("computerColor").GetInt32());
        }
        // Neither count can be negative, so a sum of zero means both are zero.
        Assert.Equal(0, run.Summary.Failed + run.Summary.Aborted);
    }

    /// <summary>
    /// The bounds are the mean plus or minus 1.96 standard errors, using the sample deviation.
    /// Single: mean 0.625, deviation 0.479, error 0.479 / 2 = 0.239, so 0.625 - 0.469 = 0.156, and
    /// the upper bound 1.094 is cut to 1. Pairs: deviation 0.177, error 0.177 / 1.414 = 0.125, so
    /// 0.625 plus or minus 0.245.
    /// </summary>
    public static TheoryData<string, bool, string[], double, double, double> Scores => new()
    {
        // Won, lost, drawn, won: (1 + 0 + 0.5 + 1) / 4, the interval over the four matches.
        { "single matches", false, new[] { "w", "l", "d", "w" }, 0.625, 0.156, 1.0 },
        // The same matches as two pairs (0.5 and 0.75): a far narrower interval, as the deal's luck cancels.
        { "pairs", true, new[] { "w", "l", "w", "d" }, 0.625, 0.380, 0.870 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_summary_gives_the_computer_sides_score_and_its_95_percent_interval(string reason, bool paired, string[] outcomes,
        double rate, double low, double high)
    {
        var summary = new SelfPlaySummary { Paired = paired };
        // The order of adding matters when paired: outcomes one and two make the first pair, three
        // and four the second. A result with loser 1 counts here as a win for the computer, one
        // with loser 0 as a loss.
        foreach (var o in outcomes)
            summary.Add(o switch
            {
                "w" => new SelfPlayResult("loss", 1, "no-pieces", 10, 0, 0),
                "l" => new SelfPlayResult("loss", 0, "no-pieces", 10, 0, 0),
                _ => new SelfPlayResult("draw", null, "draw", 10, 0, 0),
            });
        var score = summary.Score();
        // The expected figures are rounded to three places, hence the tolerance.
        Assert.True(Math.Abs(score.Rate - rate) < 0.001, reason);
        Assert.True(Math.Abs(score.Low - low) < 0.001, $"{reason}: low {score.Low}");
        Assert.True(Math.Abs(score.High - high) < 0.001, $"{reason}: high {score.High}");
        Assert.Contains("computer score 0.625", summary.Format());
    }

    [Fact]
    public void The_same_seed_plays_the_same_matches_on_any_number_of_jobs()
    {
        // Runs the program once with the given number of jobs and returns its record. The summary
        // comes back without the speed, so that two runs can be compared as text.
        string Record(int jobs, out string summary)
        {
            var file = Path.Combine(_dir, $"jobs-{jobs}.jsonl");
            var result = GameProcess.RunPlain(new[]
            {
                "selfplay", "--matches", "5", "--seed", "12", "--computer", "expert", "--opponent", "random", "--paired",
                "--nodes", TestNodes.ToString(), "--jobs", jobs.ToString(), "--record", file,
            }, NoDisplay);
            Assert.True(result.ExitCode == 0, result.Errors);
            // The speed is the one figure that may differ.
            summary = System.Text.RegularExpressions.Regex.Replace(result.Output.Trim(), "matches per second [0-9.]+", "");
            return File.ReadAllText(file);
        }
        string one = Record(1, out var summaryOne), three = Record(3, out var summaryThree);
        // Equal text means equal order too: matches must be written in the same sequence whichever
        // job finishes first.
        Assert.Equal(one, three);
        Assert.Equal(summaryOne, summaryThree);
        var matches = one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("match").GetInt32());
        // Distinct yields numbers in order of first appearance, so this also shows that matches 1
        // to 5 begin in ascending order.
        Assert.Equal(Enumerable.Range(1, 5), matches.Distinct());
    }
}
