/*
 * Checks RecordReader against the lines of two matches that SelfPlayRun plays out. One test reads
 * the intact lines and compares the matches with the raw JSON. The other takes each pair from
 * Damages, has Damage spoil a list copied from Record, and expects a RecordException that names
 * the spoiled line and the reason. Record is shared by the tests and must stay unchanged, so
 * damage goes only into such a copy.
 */
using System.Text.Json.Nodes;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Replay;
using Banqi.SelfPlay;
using Banqi.Tests.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Replay;

[Collection(EngineCollection.Name)]
public sealed class RecordReaderTests
{
    /// <summary>Two real matches against the random player, made once: every damage below is done to a copy of it.</summary>
    private static readonly Lazy<string[]> Record = new(() =>
        new SelfPlayRun(2, seed: 5, Opponent.Random).Text.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void A_record_reads_back_as_its_matches_and_each_board_follows_from_the_one_before()
    {
        var matches = RecordReader.Read(new StringReader(string.Join('\n', Record.Value)));
        // Matches are numbered from 1 in the order they were played, and the reader must keep that
        // order.
        Assert.Equal(new[] { 1, 2 }, matches.Select(m => m.Number));
        foreach (var m in matches)
        {
            // The lines of both matches sit in one list, so the "match" field picks out those of
            // this one. The last line left is its end line, which carries the result and the
            // loser.
            var lines = Record.Value.Select(l => JsonNode.Parse(l)!).Where(n => (int)n["match"]! == m.Number).ToList();
            var actions = lines.Where(n => (string)n["event"]! == "action").ToList();
            Assert.Equal(actions.Count, m.Actions.Count);
            Assert.Equal((string)lines[^1]["result"]!, m.Result);
            Assert.Equal((int?)lines[^1]["loser"], m.Loser);
            // The board written with each action is the start with the actions before it played.
            for (int k = 0; k < actions.Count; k++)
                Assert.Equal(actions[k]["board"]!.AsArray().Select(r => (string)r!), m.BoardAfter(k).ToRows());
            // The cast to a nullable cell lets the pattern skip empty cells. With 8 columns and 4
            // rows, 32 face-down pieces mean a full board with nothing turned yet.
            Assert.Equal(32, m.Start.cells.Cast<PositionCell?>().Count(c => c is { isClosed: true }));
        }
    }

    /// <summary>
    /// Pairs a damage, which must have a case of the same name in Damage, with a fragment of the
    /// reason the reader must give. The fragment keeps a damaged line from passing when it is
    /// refused for some other reason.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "not JSON", "not JSON" },
        { "empty line", "an empty line" },
        { "array line", "not a JSON object" },
        { "unknown event", "\"event\" is \"pause\"" },
        { "no start", "has no start line" },
        { "second start", "starts a second time" },
        { "after end", "has already ended" },
        { "index skipped", "\"index\" is 7" },
        { "wrong side", "but it is side" },
        { "wrong actor", "\"actor\" is" },
        { "board changed", "is not the board after the previous action" },
        { "board row short", "row 2 is not 8 cells" },
        { "open empty cell", "holds no face-down piece" },
        { "open names another piece", "\"piece\" is" },
        { "move too far", "the rules do not let" },
        { "move from empty", "holds no face-up piece" },
        { "capture not named", "\"captured\" is null" },
        { "draw count off", "\"drawCount\" is" },
        { "cell off board", "off the board" },
        { "field missing", "\"board\" is missing" },
        { "end count off", "\"actions\" is" },
        { "unknown result", "\"result\" is \"won\"" },
        { "loss without loser", "a loss with no \"loser\"" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_line_is_named_with_why(string damage, string why)
    {
        var lines = Record.Value.ToList();
        int line = Damage(lines, damage);
        var ex = Assert.Throws<RecordException>(() => RecordReader.Read(new StringReader(string.Join('\n', lines))));
        Assert.Equal(line + 1, ex.Line);
        Assert.Contains(why, ex.Why);
    }

    /// <summary>Damages the copy of the record; answers the index of the line that must be named.</summary>
    private static int Damage(List<string> lines, string damage)
    {
        // Parsed before anything is spoiled, so an index into nodes is also an index into lines
        // until a case inserts or removes a line.
        var nodes = lines.Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        bool Is(int i, string e) => (string)nodes[i]["event"]! == e;
        bool Kind(int i, string k) => Is(i, "action") && (string)nodes[i]["kind"]! == k;
        // Throws when no line fits, so the seeded matches must contain an opening, a quiet move, a
        // capture and an end.
        int First(Func<int, bool> where) => Enumerable.Range(0, lines.Count).First(where);
        // Changes the parsed node and writes it back as text, since only lines reaches the reader;
        // the index is returned as the line to be named.
        int Set(int i, Action<JsonObject> change)
        {
            change(nodes[i]);
            lines[i] = nodes[i].ToJsonString();
            return i;
        }
        int open = First(i => Kind(i, "open"));
        // A quiet move has "captured" as null; the indexer gives null for a missing field as well.
        int move = First(i => Kind(i, "move") && nodes[i]["captured"] is null);
        int capture = First(i => Kind(i, "move") && nodes[i]["captured"] is not null);
        int end = First(i => Is(i, "end"));
        switch (damage)
        {
            case "not JSON": lines[3] = "{\"event\":\"action\""; return 3;
            case "empty line": lines[3] = " "; return 3;
            case "array line": lines[2] = "[1,2]"; return 2;
            case "unknown event": return Set(2, n => n["event"] = "pause");
            case "no start": lines.RemoveAt(0); return 0;
            case "second start": lines.Insert(2, lines[0]); return 2;
            // Repeats the line just before the first match's end right after that end, ahead of
            // the second match's start.
            case "after end": lines.Insert(end + 1, lines[end - 1]); return end + 1;
            case "index skipped": return Set(1, n => n["index"] = 7);
            case "wrong side": return Set(1, n => n["side"] = 1 - (int)n["side"]!);
            case "wrong actor": return Set(1, n => n["actor"] = (string)n["actor"]! == "computer" ? "opponent" : "computer");
            // Reversing row 0 keeps its 8 cells and their codes, so the row is still well formed
            // and only the comparison with the previous position can refuse it.
            case "board changed": return Set(open + 2, n => n["board"]![0] = string.Join(' ', ((string)n["board"]![0]!).Split(' ').Reverse()));
            case "board row short": return Set(open, n => n["board"]![2] = "r1 r2");
            case "open empty cell":
                // A line's board is the one before its action, so the cell a move leaves first
                // shows as empty on the line after it. That line is used if it is an opening,
                // because the expected reason belongs to openings.
                return Set(move + 1 < lines.Count && Kind(move + 1, "open") ? move + 1 : open, n => n["at"] = new JsonArray(Cell(n, ".."), 0));
            // Swaps in a code that is sure to differ: "r6" becomes "b6", and anything else becomes
            // "r6".
            case "open names another piece": return Set(open, n => n["piece"] = (string)n["piece"]! == "r6" ? "b6" : "r6");
            // Stays in the row but goes to the far edge, at least four columns away: from column 3
            // to 7, or from column 4 to 0.
            case "move too far": return Set(move, n => n["to"] = new JsonArray((int)n["from"]![0]! < 4 ? 7 : 0, (int)n["from"]![1]!));
            case "move from empty": return Set(move, n => n["from"] = new JsonArray(Cell(n, ".."), 0));
            case "capture not named": return Set(capture, n => n["captured"] = null);
            case "draw count off": return Set(move, n => n["drawCount"] = (int)n["drawCount"]! + 3);
            // Columns run from 0 to 7, so 8 is the first one outside the board.
            case "cell off board": return Set(open, n => n["at"] = new JsonArray(8, 0));
            case "field missing": return Set(move, n => n.Remove("board"));
            case "end count off": return Set(end, n => n["actions"] = (int)n["actions"]! + 1);
            case "unknown result": return Set(end, n => n["result"] = "won");
            case "loss without loser": return Set(end, n => { n["result"] = "loss"; n["loser"] = null; });
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>The column of the first cell in row 0 of the line's board holding the code (".." an empty cell); 0 when none does.</summary>
    private static int Cell(JsonObject n, string code)
    {
        // Only row 0 is searched, which is why callers pair the column with row 0.
        var row = ((string)n["board"]![0]!).Split(' ');
        int x = Array.IndexOf(row, code);
        return Math.Max(x, 0);
    }
}
