/*
 * Feeds protocol lines to an EngineSession in process and compares what it says with patterns,
 * then checks the limits that ExpertLevel draws from a go command. Talk holds one whole
 * conversation and returns the lines said; the table of conversations and the comparison of moves
 * with fen both go through it. The last two tests skip the session and call ExpertLevel.LimitsFor
 * directly, because a time budget can be checked exactly there without running a think.
 */
using System.Text.RegularExpressions;
using Banqi.Core;
using Banqi.Protocol;

namespace Banqi.Tests.Protocol;

/// <summary>The engine's side of the protocol, spoken to line by line as a runner would.</summary>
public sealed class EngineSessionTests
{
    /// <summary>
    /// Sends the commands in order, stopping early if Handle returns false, and returns the lines
    /// in the order they were said.
    /// </summary>
    private static List<string> Talk(string level, params string[] commands)
    {
        var said = new List<string>();
        // The callback locks the list because a think can report its lines from another thread
        // while commands are still being handled.
        var session = new EngineSession(EngineSession.Level(level), line => { lock (said) said.Add(line); });
        foreach (var c in commands)
            if (!session.Handle(c)) break;
        // A think runs to its end (or its stop) before the session is left.
        if (commands[^1] != "stop") session.Await();
        session.Handle("quit");
        return said;
    }

    /// <summary>
    /// Each row holds a label, the commands, and one pattern for each line expected, so an extra
    /// info line fails the row just as a missing one does. Fen rows run from rank 4 down to rank 1:
    /// in 8/8/8/Rp6 the R stands on a1 and the p on b1, which is why a1xb1 is the answer.
    /// </summary>
    public static TheoryData<string, string[], string[]> Conversations => new()
    {
        { "the handshake names the level and its options", new[] { "banqi" }, new[] { "^id name Banqi classic$", "^id author .+", "^option name Seed type spin default 1 min -?\\d+ max \\d+$", "^banqiok$" } },
        { "ready at once", new[] { "isready" }, new[] { "^readyok$" } },
        { "from the start, the first action is a turn-over", new[] { "position start first black", "go nodes 500" },
            new[] { "^info depth \\d+ nodes \\d+ nps \\d+ time \\d+ score cp -?\\d+ pv [a-h][1-4]$", "^bestmove [a-h][1-4]$" } },
        { "moves with what each turn-over showed", new[] { "position start first red moves a1=K b1=a", "go nodes 2000" },
            new[] { "^info .* pv a1xb1$", "^bestmove a1xb1$" } },
        { "a position from fen: the lone rank 4 takes the Soldier", new[] { "position fen 8/8/8/Rp6 r 0 hidden -", "go movetime 100" },
            new[] { "^info .* pv a1xb1$", "^bestmove a1xb1$" } },
        { "a clock", new[] { "position fen 8/8/8/Rp6 r 0 hidden -", "go wtime 1000 btime 1000 winc 100 binc 100" }, new[] { "^info ", "^bestmove a1xb1$" } },
        { "unknown commands are told, not obeyed", new[] { "uci", "isready" }, new[] { "^info string unknown command uci$", "^readyok$" } },
        { "a turn-over in a move list must say what it showed", new[] { "position start first red moves a1", "go nodes 100" },
            new[] { "^info string position not taken: move 1 .*a1=P", "^info string go without a position$", "^bestmove \\(none\\)$" } },
        { "an action against the rules is refused", new[] { "position start first red moves a1=K a1-a2", "go nodes 100" },
            new[] { "^info string position not taken: move 2 .*not an action", "^info string go without a position$", "^bestmove \\(none\\)$" } },
        { "a fen that does not add up", new[] { "position fen ????????/8/8/8 r 0 hidden KK" },
            new[] { "^info string position not taken: 8 cells lie face down but 2 pieces are named$" } },
        { "infinite, then stop", new[] { "position start first red", "go infinite", "stop" }, new[] { "^info ", "^bestmove [a-h][1-4]$" } },
        { "a side with no action gets none", new[] { "position fen 8/8/8/k7 r 0 hidden -", "go nodes 100" }, new[] { "^bestmove \\(none\\)$" } },
    };

    [Theory]
    [MemberData(nameof(Conversations))]
    public void The_engine_answers_as_the_protocol_says(string why, string[] commands, string[] expected)
    {
        // The label also picks the level: the handshake row expects the name Banqi classic, so
        // rewording the start of its label would run it as expert and fail it.
        var said = Talk(why.StartsWith("the handshake") ? "classic" : "expert", commands);
        // The count is checked first, so the loop cannot read past the end of said, and a failure
        // prints the whole conversation.
        Assert.True(said.Count == expected.Length, $"{why}: said\n{string.Join("\n", said)}");
        for (int i = 0; i < expected.Length; i++) Assert.Matches(new Regex(expected[i]), said[i]);
    }

    [Fact]
    public void A_position_from_fen_gets_the_same_choice_as_the_same_position_reached_by_moves()
    {
        // After a capture nothing earlier can come back, so the two know the same.
        var moves = new[] { "a1=R", "b1=n", "a1xb1", "c1=p", "d1=P" };
        // This start has to match the "first red" sent below, or the fen would describe another
        // position than the moves do. Play returns null for an action it accepts.
        var game = new EngineGame(PublicPosition.Start(0));
        foreach (var m in moves) Assert.Null(game.Play(m));
        string fen = game.Now.ToFen();
        // A limit by nodes, not time, lets the two thinks be compared, since neither depends on
        // the machine's speed.
        var byMoves = Talk("expert", "position start first red moves " + string.Join(' ', moves), "go nodes 20000");
        var byFen = Talk("expert", "position fen " + fen, "go nodes 20000");
        Assert.Equal(byMoves[^1], byFen[^1]);
        // Speed and time differ from run to run and are cut out; depth, nodes, score and line of
        // play must still agree.
        Assert.Equal(Regex.Replace(byMoves[0], "nps \\d+ time \\d+", ""), Regex.Replace(byFen[0], "nps \\d+ time \\d+", ""));
        // And the fen reads back as it was written.
        var words = fen.Split(' ');
        Assert.Equal(fen, PublicPosition.TryParseFen(words[0], words[1], words[2], words[3], words[4], out _)!.ToFen());
    }

    [Theory]
    // clock left, increment: the budget stays within the clock with room for the answer to travel
    [InlineData(1000, 100)]
    [InlineData(120, 100)]
    [InlineData(40, 0)]
    [InlineData(60_000, 1000)]
    public void Within_a_clock_the_expert_thinks_for_a_share_of_what_is_left(int left, int increment)
    {
        // Both colours get the same clock and increment, so it does not matter whose clock is
        // read.
        var limits = ExpertLevel.LimitsFor(new GoLimits(WhiteTime: left, BlackTime: left, WhiteIncrement: increment, BlackIncrement: increment), 0);
        double ms = limits.Time!.Value.TotalMilliseconds;
        // The ceiling is a third of the clock: about 333 ms of 1000, 40 of 120 and 13 of 40. The
        // increment of 100 in the second row must not lift the budget above that.
        Assert.InRange(ms, 1, Math.Max(1, left / 3.0));
    }

    [Theory]
    // A think on time keeps its tables and spends the move time but a margin; one by nodes does neither.
    [InlineData("movetime", 100, 90, true)]
    [InlineData("movetime", 5, 1, true)]
    [InlineData("clock", 1000, 100, true)]
    [InlineData("nodes", 5000, 0, false)]
    public void A_think_on_time_keeps_its_tables_and_one_by_nodes_starts_afresh(string kind, int value, int thinkMs, bool keeps)
    {
        // The expected values show the margin: a move time of 100 leaves 90 to think, while 5
        // leaves 1 and not a negative time.
        var go = kind switch
        {
            "movetime" => new GoLimits(MoveTime: value),
            "clock" => new GoLimits(WhiteTime: value, BlackTime: value, WhiteIncrement: 100, BlackIncrement: 100),
            _ => new GoLimits(Nodes: value),
        };
        var limits = ExpertLevel.LimitsFor(go, 0);
        Assert.Equal(keeps, limits.KeepTables);
        // A thinkMs of 0 marks the row by nodes, whose count must come through unchanged.
        if (thinkMs > 0) Assert.Equal(thinkMs, limits.Time!.Value.TotalMilliseconds);
        else Assert.Equal(value, limits.Nodes);
    }
}
