using System.Text.Json;
using Banqi.Core;

namespace Banqi.Replay;

/// <summary>A line of a record that is not what a self-play record holds: its number (from 1) and why.</summary>
public sealed class RecordException(int line, string why) : Exception($"line {line}: {why}")
{
    public int Line { get; } = line;
    public string Why { get; } = why;
}

/// <summary>
/// Reads a self-play record (JSON Lines, see MatchRecord) into its matches and checks it on the way:
/// every line is an object of a known event, every action belongs to a started match, is numbered in
/// turn, is by the side whose turn it was, is allowed by the rules on the board written with it, and
/// each board is the one before with the previous action played. Matches may interleave. Fields
/// the reader does not know are left alone.
/// </summary>
public static class RecordReader
{
    private static readonly string[] Results = { "loss", "draw", "aborted", "failed" };

    public static IReadOnlyList<RecordedMatch> Read(TextReader text)
    {
        var open = new Dictionary<int, Builder>();
        var order = new List<Builder>();
        int number = 0;
        for (string? line = text.ReadLine(); line != null; line = text.ReadLine())
        {
            number++;
            JsonElement e;
            try
            {
                using var doc = JsonDocument.Parse(line);
                e = doc.RootElement.Clone();
            }
            catch (JsonException ex)
            {
                throw new RecordException(number, line.Trim().Length == 0 ? "an empty line" : $"not JSON ({ex.Message.Split('.')[0]})");
            }
            var l = new Line(e, number);
            if (e.ValueKind != JsonValueKind.Object) throw l.Bad("not a JSON object");
            string kind = l.Text("event");
            int match = l.Int("match", 0);
            open.TryGetValue(match, out var builder);
            if (kind == "start")
            {
                if (builder != null) throw l.Bad($"match {match} starts a second time");
                builder = new Builder(match, l.Int("computerColor", 0, 1), l.Int("firstMover", 0, 1), l.Text("opponent"));
                l.Int("seed", int.MinValue);
                open[match] = builder;
                order.Add(builder);
                continue;
            }
            if (builder == null) throw l.Bad($"match {match} has no start line before it");
            if (builder.Ended) throw l.Bad($"match {match} has already ended");
            switch (kind)
            {
                case "action": builder.Add(l); break;
                case "drawOffered": l.Int("index", 0, builder.Actions.Count); break;
                case "end":
                    builder.End(l.Text("result"), l.Text("reason"), l.OptionalInt("loser", 0, 1));
                    if (!Results.Contains(builder.Result)) throw l.Bad($"\"result\" is \"{builder.Result}\", not one of {string.Join(", ", Results)}");
                    if (builder.Result == "loss" && builder.Loser == null) throw l.Bad("a loss with no \"loser\"");
                    l.Int("actions", builder.Actions.Count, builder.Actions.Count);
                    break;
                default: throw l.Bad($"\"event\" is \"{kind}\", not start, action, drawOffered or end");
            }
        }
        return order.Select(b => b.Build()).ToList();
    }

    public static IReadOnlyList<RecordedMatch> ReadFile(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    /// <summary>A match as its lines arrive.</summary>
    private sealed class Builder(int number, int computerColor, int firstMover, string opponent)
    {
        public readonly List<RecordedAction> Actions = new();
        private RecordedBoard? _start;
        private RecordedBoard? _now;
        private int _drawCount;
        public bool Ended { get; private set; }
        public string? Result { get; private set; }
        private string? _reason;
        public int? Loser { get; private set; }

        public void End(string result, string reason, int? loser)
        {
            Ended = true;
            Result = result;
            _reason = reason;
            Loser = loser;
        }

        public void Add(Line l)
        {
            int index = l.Int("index", 0);
            if (index != Actions.Count) throw l.Bad($"\"index\" is {index}, but the match has {Actions.Count} actions before it");
            int side = l.Int("side", 0, 1);
            int turn = Actions.Count % 2 == 0 ? firstMover : 1 - firstMover;
            if (side != turn) throw l.Bad($"\"side\" is {side}, but it is side {turn}'s turn");
            string actor = l.Text("actor");
            string expected = side == computerColor ? "computer" : "opponent";
            if (actor != expected) throw l.Bad($"\"actor\" is \"{actor}\", but side {side} is the {expected}");
            var board = l.Board("board");
            if (_now != null && !board.SameAs(_now))
                throw l.Bad($"\"board\" is not the board after the previous action ({string.Join(" / ", _now.ToRows())})");
            _start ??= board.Clone();
            var action = l.Text("kind") switch
            {
                "open" => Open(l, index, side, actor == "computer", board),
                "move" => Move(l, index, side, actor == "computer", board),
                var other => throw l.Bad($"\"kind\" is \"{other}\", not open or move"),
            };
            Actions.Add(action);
            board.Apply(action);
            _now = board;
        }

        private RecordedAction Open(Line l, int index, int side, bool byComputer, RecordedBoard board)
        {
            var at = l.Cell("at");
            if (board[at] is not { isClosed: true } hidden) throw l.Bad($"\"at\" {at} holds no face-down piece");
            var piece = l.Piece("piece");
            if (piece != hidden.Opened) throw l.Bad($"\"piece\" is {piece.Code}, but the board has {hidden.Code} at {at}");
            return new RecordedAction(index, side, byComputer, true, at, at, piece, null, _drawCount);
        }

        private RecordedAction Move(Line l, int index, int side, bool byComputer, RecordedBoard board)
        {
            var from = l.Cell("from");
            var to = l.Cell("to");
            if (board[from] is not { isClosed: false } mover || mover.side != side)
                throw l.Bad($"\"from\" {from} holds no face-up piece of side {side}");
            var target = board[to];
            if (!MayMove(board, mover, from, to)) throw l.Bad($"the rules do not let {mover.Code} on {from} go to {to}");
            RecordedPiece? captured = l.OptionalPiece("captured");
            if (captured != target) throw l.Bad($"\"captured\" is {captured?.Code ?? "null"}, but {to} holds {target?.Code ?? "nothing"}");
            _drawCount = target == null ? _drawCount + 1 : 0;
            int drawCount = l.Int("drawCount", 0);
            if (drawCount != _drawCount) throw l.Bad($"\"drawCount\" is {drawCount}, but the moves since the last capture make it {_drawCount}");
            return new RecordedAction(index, side, byComputer, false, from, to, mover, captured, _drawCount);
        }

        public RecordedMatch Build() =>
            new(number, computerColor, firstMover, opponent, _start ?? UnknownDeal(), Actions, Result, _reason, Loser);
    }

    /// <summary>May the piece on from go to to, by the rules?</summary>
    public static bool MayMove(RecordedBoard board, RecordedPiece mover, RecordCell from, RecordCell to) =>
        Rules.MayMoveAs(board, Square.Up(mover.side, mover.rank), new BoardCell(from.x, from.z), new BoardCell(to.x, to.z));

    /// <summary>A match with no action has no board written: its 32 pieces lie face down in a fixed order.</summary>
    public static RecordedBoard UnknownDeal()
    {
        var board = new RecordedBoard();
        int i = 0;
        for (int side = 0; side < 2; side++)
            for (int rank = 0; rank < ChessManager.ChessCount.Length; rank++)
                for (int n = 0; n < ChessManager.ChessCount[rank]; n++, i++)
                    board.cells[i % GameControl.Columns, i / GameControl.Columns] = new RecordedPiece(side, rank, true);
        return board;
    }

    /// <summary>The fields of one line, each read with a message that names the field.</summary>
    private readonly struct Line(JsonElement e, int number)
    {
        public RecordException Bad(string why) => new(number, why);

        private JsonElement Field(string name) =>
            e.TryGetProperty(name, out var v) ? v : throw Bad($"\"{name}\" is missing");

        public string Text(string name)
        {
            var v = Field(name);
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad($"\"{name}\" is not a string");
        }

        public int Int(string name, int min, int max = int.MaxValue)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Bad($"\"{name}\" is not a whole number");
            if (n < min || n > max) throw Bad(min == max ? $"\"{name}\" is {n}, not {min}" : $"\"{name}\" is {n}, outside {min}-{max}");
            return n;
        }

        public RecordCell Cell(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number ||
                v[1].ValueKind != JsonValueKind.Number || !v[0].TryGetInt32(out int x) || !v[1].TryGetInt32(out int z))
                throw Bad($"\"{name}\" is not a cell [x, z]");
            if (!GameControl.OnBoard(x, z)) throw Bad($"\"{name}\" [{x},{z}] is off the board");
            return new RecordCell(x, z);
        }

        public RecordedPiece Piece(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.String || !RecordedPiece.TryParse(v.GetString(), out var p) || p.isClosed)
                throw Bad($"\"{name}\" is not a face-up piece such as \"r3\"");
            return p;
        }

        public int? OptionalInt(string name, int min, int max) => Field(name).ValueKind == JsonValueKind.Null ? null : Int(name, min, max);

        public RecordedPiece? OptionalPiece(string name) => Field(name).ValueKind == JsonValueKind.Null ? null : Piece(name);

        public RecordedBoard Board(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != GameControl.Rows)
                throw Bad($"\"{name}\" is not {GameControl.Rows} rows");
            var board = new RecordedBoard();
            for (int z = 0; z < GameControl.Rows; z++)
            {
                var cells = v[z].ValueKind == JsonValueKind.String ? v[z].GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries) : null;
                if (cells is not { Length: GameControl.Columns }) throw Bad($"\"{name}\" row {z} is not {GameControl.Columns} cells");
                for (int x = 0; x < GameControl.Columns; x++)
                {
                    if (cells[x] == BoardText.EmptyCell) continue;
                    if (!RecordedPiece.TryParse(cells[x], out var p)) throw Bad($"\"{name}\" row {z} has \"{cells[x]}\", not a piece");
                    board.cells[x, z] = p;
                }
            }
            return board;
        }
    }
}
