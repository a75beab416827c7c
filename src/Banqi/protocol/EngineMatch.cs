using Banqi.Core;
using Banqi.SelfPlay;

namespace Banqi.Protocol;

/// <summary>How the engines of a run may think: a node budget, a time a move, or a clock of main time and increment.</summary>
public sealed record MatchLimits(long? Nodes = null, int? MoveTimeMs = null, int? MainMs = null, int IncrementMs = 0)
{
    /// <summary>Beyond its time an engine has lost; a node budget still gets a limit, so that a hung engine never hangs the run.</summary>
    public const int NodesLimitMs = 60_000, MoveTimeGraceMs = 200;
}

/// <summary>
/// One match between two engines, judged by the rules module: the runner deals, tells each engine
/// the position as the moves so far (turn-overs with what they showed), and plays its answer. The
/// draw is taken the moment it may be offered. An engine that fails (gone, silent past its time,
/// an answer that is no action or not allowed, or a turn-over that names the hidden piece) loses.
/// </summary>
public static class EngineMatch
{
    public const int ActionLimit = 2000;
    public const int DrawMoves = Banqi.Gameplay.GameControl.OnePlayerDrawMoves;

    /// <summary>The deal of a seed: the 32 pieces shuffled onto the cells, the first mover and the first engine's colour drawn.</summary>
    public static (MatchPosition Deal, int FirstMover, int FirstColor) Deal(int seed)
    {
        var rng = new Random(seed);
        var pieces = Rules.FullSet();
        for (int i = pieces.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (pieces[i], pieces[j]) = (pieces[j], pieces[i]);
        }
        var deal = new MatchPosition();
        for (int c = 0; c < pieces.Count; c++) deal.cells[c % Rules.Columns, c / Rules.Columns] = new PositionCell(pieces[c], true, 0f);
        int first = rng.Next(2), color = rng.Next(2);
        deal.sideToMove = first;
        return (deal, first, color);
    }

    /// <summary>Plays a match: seats[0] is the first engine, playing firstColor. The record gets every line of it.</summary>
    public static SelfPlayResult Play(int number, int seed, bool swap, EngineSeat[] seats, MatchLimits limits, MatchRecord record,
        CancellationToken stop = default) => Play(number, seed, swap, seats, limits, record, new int[2], stop);

    /// <summary>
    /// As above, counting per engine (0 the first) the positions its actions brought back a third
    /// time with the same side to move: going round in circles.
    /// </summary>
    public static SelfPlayResult Play(int number, int seed, bool swap, EngineSeat[] seats, MatchLimits limits, MatchRecord record,
        int[] thirdTimes, CancellationToken stop = default, RuleSet rules = default)
    {
        var (deal, firstMover, color) = Deal(seed);
        if (swap) color = 1 - color;
        var bySide = color == 0 ? new[] { seats[0], seats[1] } : new[] { seats[1], seats[0] };
        // Engines are named by what they call themselves, so the same engine gives the same record however it was started.
        record.Start(number, seed, color, firstMover, seats[1].Id ?? seats[1].Name, seats[0].Id ?? seats[0].Name, rules);
        var history = new MatchHistory();
        history.Begin(deal, color, rules);
        var p = deal.Clone();
        var moves = new List<string>();
        string first = firstMover == 0 ? "red" : "black";
        int[] clock = { limits.MainMs ?? 0, limits.MainMs ?? 0 };
        SelfPlayResult End(string result, int? loser, string reason)
        {
            var r = new SelfPlayResult(result, loser, reason, history.Count, firstMover, color);
            record.Finish(number, r);
            return r;
        }
        foreach (var seat in bySide) seat.NewGame();
        var seen = new Dictionary<string, int>();
        while (true)
        {
            if (stop.IsCancellationRequested) return End("aborted", null, "stopped");
            int side = p.sideToMove;
            if (Rules.PiecesOf(p, side) == 0) return End("loss", side, "no-pieces");
            if (!Rules.HasAction(p, side, rules, p.chain)) return End("loss", side, "no-move");
            if (history.TournamentDrawnAfter(history.Count)) return End("draw", null, "tournament-draw");
            if (Rules.DrawOfferable(p, p.drawCount, DrawMoves, rules))
            {
                record.DrawOffered(number, history.Count);
                return End("draw", null, "draw");
            }
            if (history.Count >= ActionLimit) return End("aborted", null, "action-limit");
            string position = "position start first " + first + (moves.Count > 0 ? " moves " + string.Join(' ', moves) : "");
            var (go, limitMs) = Go(limits, clock, side);
            var answer = bySide[side].Ask(position, go, limitMs, stop);
            if (answer.Failure == "stopped") return End("aborted", null, "stopped");
            if (limits.MainMs != null && answer.Failure == null)
            {
                clock[side] -= (int)answer.Milliseconds;
                if (clock[side] < 0) return End("loss", side, $"{bySide[side].Name} lost on time");
                clock[side] += limits.IncrementMs;
            }
            if (answer.Failure == "time") return End("loss", side, $"{bySide[side].Name} did not answer in time");
            if (answer.Failure != null) return End("loss", side, $"{bySide[side].Name} {answer.Failure}");
            string text = answer.Move ?? "";
            if (!Notation.TryParse(text, out var action)) return End("loss", side, $"{bySide[side].Name} answered \"{Clip(text)}\", which is no action");
            if (action.isOpen && text.Length != 2) return End("loss", side, $"{bySide[side].Name} named the face-down piece of {action.from} ({Clip(text)})");
            var entry = Rules.Describe(p, action, history.Count, side == color, rules);
            if (entry == null || !Rules.IsLegal(p, side, action, rules, p.chain)) return End("loss", side, $"{bySide[side].Name} played {Clip(text)}, which the rules do not allow");
            record.Action(number, entry, p);
            history.Append(entry);
            if (entry.side != side)
            {
                // The first turn-over rule: the first piece shown made its mover that colour.
                bySide = new[] { bySide[1], bySide[0] };
                (clock[0], clock[1]) = (clock[1], clock[0]);
                color = 1 - color;
                firstMover = entry.side;
            }
            p.Apply(entry);
            moves.Add(entry.ActionText);
            // The whole position (the side to move is in it); a capture or a turn-over makes every later one new.
            if (entry.isOpen || entry.isCapture) seen.Clear();
            string key = PublicPosition.Of(p).ToFen();
            int times = seen[key] = seen.GetValueOrDefault(key) + 1;
            if (times == 3) thirdTimes[side == color ? 0 : 1]++;
        }
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static (string Go, long LimitMs) Go(MatchLimits limits, int[] clock, int side)
    {
        if (limits.MoveTimeMs is int ms) return ($"go movetime {ms}", ms + MatchLimits.MoveTimeGraceMs);
        if (limits.MainMs != null)
            return ($"go wtime {clock[0]} btime {clock[1]} winc {limits.IncrementMs} binc {limits.IncrementMs}", clock[side] + 50L);
        return ($"go nodes {limits.Nodes ?? Banqi.Ai.Expert.SearchLimits.Standard.Nodes}", MatchLimits.NodesLimitMs);
    }
}
