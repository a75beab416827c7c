using System.Text.Json;
using Banqi.Core;
using Banqi.Gameplay;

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

    public static IReadOnlyList<RecordedMatch> Read(TextReader text, RuleSet? assumed = null)
    {
        var open = new Dictionary<int, Builder>();
        var order = new List<Builder>();
        int number = 0;
        for (string? line = ReadLine(text, number + 1); line != null; line = ReadLine(text, number + 1))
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
                builder = new Builder(match, l.Int("computerColor", 0, 1), l.Int("firstMover", 0, 1), l.Text("opponent"),
                    e.TryGetProperty("computer", out var level) && level.ValueKind == JsonValueKind.String ? level.GetString()! : "classic",
                    l.HouseRules("rules", assumed));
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

    /// <summary>A record line is a few hundred characters; a longer one is no record's.</summary>
    public const int MaxLineLength = 1 << 16;
    /// <summary>Far more than any run writes (10,000 matches take about 150 MB).</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>
    /// Reads a record file: a regular file under the cap, read no further than the length it had
    /// when opened (a link to a device or a pipe reads as empty, and never blocks). Throws
    /// RecordException for a line that is no record's, IOException when the file cannot be read.
    /// </summary>
    public static IReadOnlyList<RecordedMatch> ReadFile(string path, RuleSet? assumed = null)
    {
        var info = new FileInfo(path);
        // A link's own length is that of its target's name: the target says how much there is to read.
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if (!info.Exists) throw new FileNotFoundException("there is no such file", path);
        if (info.Length > MaxFileBytes) throw new IOException($"the file is larger than {MaxFileBytes >> 20} MB");
        if (info.Length == 0) return Array.Empty<RecordedMatch>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
        using var reader = new StreamReader(new CappedStream(stream, info.Length));
        return Read(reader, assumed);
    }

    /// <summary>The next line, or null at the end; a line over the cap is refused rather than gathered.</summary>
    private static string? ReadLine(TextReader text, int number)
    {
        var line = new System.Text.StringBuilder();
        for (int c = text.Read(); ; c = text.Read())
        {
            if (c < 0) return line.Length > 0 ? line.ToString() : null;
            if (c == '\n') return line.Length > 0 && line[^1] == '\r' ? line.ToString(0, line.Length - 1) : line.ToString();
            if (line.Length >= MaxLineLength) throw new RecordException(number, $"a line longer than {MaxLineLength} characters");
            line.Append((char)c);
        }
    }

    /// <summary>A stream that ends after a given number of bytes, whatever lies beyond.</summary>
    private sealed class CappedStream(Stream inner, long length) : Stream
    {
        private long _left = length;

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (_left <= 0) return 0;
            int n = inner.Read(buffer, offset, (int)Math.Min(count, _left));
            _left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>A match as its lines arrive, played on the game's own position through the rules module.</summary>
    private sealed class Builder(int number, int computerColor, int firstMover, string opponent, string computer, RuleSet rules)
    {
        public readonly List<MatchEntry> Actions = new();
        private MatchPosition? _start;
        private MatchPosition? _now;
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
            int turn = _now?.sideToMove ?? firstMover;
            // Under the first turn-over rule the first action's side is the colour it showed; the
            // first mover named on the start line is who moved, and the computer's colour follows.
            if (index == 0 && rules.FirstTurn && side != turn)
            {
                computerColor = 1 - computerColor;
                firstMover = side;
                turn = side;
            }
            if (side != turn) throw l.Bad($"\"side\" is {side}, but it is side {turn}'s turn");
            string actor = l.Text("actor");
            string expected = side == computerColor ? "computer" : "opponent";
            if (actor != expected) throw l.Bad($"\"actor\" is \"{actor}\", but side {side} is the {expected}");
            var board = l.Board("board");
            if (_now != null && !MatchFile.SameCells(board, _now))
                throw l.Bad($"\"board\" is not the board after the previous action ({string.Join(" / ", _now.ToRows())})");
            if (_now == null)
            {
                // The first board is the deal: its face-down pieces lie with the record's fixed twists.
                board.sideToMove = firstMover;
                for (int x = 0; x < GameControl.Columns; x++)
                    for (int z = 0; z < GameControl.Rows; z++)
                        if (board[x, z] is { isClosed: true } c) board.cells[x, z] = c with { twist = RecordedMatch.Twist(x, z) };
                _start = board.Clone();
                _now = board;
            }
            var entry = l.Text("kind") switch
            {
                "open" => Open(l, index, actor == "computer", _now),
                "move" => Move(l, index, side, actor == "computer", _now),
                "stop" when rules.Chain => Stop(l, index, actor == "computer", _now),
                var other => throw l.Bad($"\"kind\" is \"{other}\", not open or move{(rules.Chain ? " or stop" : "")}"),
            };
            Actions.Add(entry);
            _now.Apply(entry);
        }

        private MatchEntry Open(Line l, int index, bool byComputer, MatchPosition p)
        {
            var at = l.Cell("at");
            if (p[at] is not { isClosed: true } hidden) throw l.Bad($"\"at\" {at} holds no face-down piece");
            var piece = l.Piece("piece");
            if (piece != hidden.piece) throw l.Bad($"\"piece\" is {BoardText.Code(piece, false)}, but the board has {BoardText.Code(hidden.piece, true)} at {at}");
            var entry = Rules.Describe(p, MatchAction.Open(at), index, byComputer, rules) ?? throw l.Bad($"\"at\" {at} cannot be turned over");
            if (entry.side != l.Int("side", 0, 1)) throw l.Bad($"\"side\" is not the colour {BoardText.Code(piece, false)} gave its mover");
            return entry;
        }

        private MatchEntry Stop(Line l, int index, bool byComputer, MatchPosition p)
        {
            var at = l.Cell("at");
            return Rules.Describe(p, MatchAction.EndChain(at), index, byComputer, rules)
                ?? throw l.Bad($"no chain of captures goes on from {at}");
        }

        private MatchEntry Move(Line l, int index, int side, bool byComputer, MatchPosition p)
        {
            var from = l.Cell("from");
            var to = l.Cell("to");
            if (p[from] is not { isClosed: false } mover || mover.piece.side != side)
                throw l.Bad($"\"from\" {from} holds no face-up piece of side {side}");
            var entry = Rules.Describe(p, MatchAction.Move(from, to), index, byComputer, rules)
                ?? throw l.Bad($"the rules do not let {BoardText.Code(mover.piece, false)} on {from} go to {to}");
            PieceKind? captured = l.OptionalPiece("captured");
            if (captured != entry.captured)
                throw l.Bad($"\"captured\" is {(captured is { } c ? BoardText.Code(c, false) : "null")}, but {to} holds {(p[to] is { } t ? BoardText.Code(t.piece, t.isClosed) : "nothing")}");
            int drawCount = l.Int("drawCount", 0);
            if (drawCount != entry.drawCountAfter) throw l.Bad($"\"drawCount\" is {drawCount}, but the moves since the last capture make it {entry.drawCountAfter}");
            return entry;
        }

        public RecordedMatch Build() =>
            new(number, computerColor, opponent, _start ?? UnknownDeal(firstMover), Actions, Result, _reason, Loser) { Computer = computer, Rules = rules };
    }

    /// <summary>A match with no action has no board written: its 32 pieces lie face down in a fixed order.</summary>
    public static MatchPosition UnknownDeal(int firstMover = 0)
    {
        var p = new MatchPosition { sideToMove = firstMover };
        int i = 0;
        for (int side = 0; side < 2; side++)
            for (int rank = 0; rank < ChessManager.ChessCount.Length; rank++)
                for (int n = 0; n < ChessManager.ChessCount[rank]; n++, i++)
                {
                    int x = i % GameControl.Columns, z = i / GameControl.Columns;
                    p.cells[x, z] = new PositionCell(new PieceKind(side, rank), true, RecordedMatch.Twist(x, z));
                }
        return p;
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

        public BoardCell Cell(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number ||
                v[1].ValueKind != JsonValueKind.Number || !v[0].TryGetInt32(out int x) || !v[1].TryGetInt32(out int z))
                throw Bad($"\"{name}\" is not a cell [x, z]");
            if (!GameControl.OnBoard(x, z)) throw Bad($"\"{name}\" [{x},{z}] is off the board");
            return new BoardCell(x, z);
        }

        public PieceKind Piece(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.String || !BoardText.TryParsePiece(v.GetString(), out var p, out bool closed) || closed)
                throw Bad($"\"{name}\" is not a face-up piece such as \"r3\"");
            return p;
        }

        /// <summary>A list of house rules' names; absent, the game's own rules.</summary>
        public RuleSet HouseRules(string name, RuleSet? assumed)
        {
            if (!e.TryGetProperty(name, out var v)) return assumed ?? RuleSet.Standard;
            if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.String))
                throw Bad($"\"{name}\" is not a list of house rules");
            var rules = RuleSet.TryParse(string.Join(',', v.EnumerateArray().Select(n => n.GetString())), out var named, out string why) ? named : throw Bad(why);
            if (assumed is { } a && a != rules)
                throw Bad($"the match was played under \"{(rules.IsStandard ? "standard" : rules.ToString())}\", not \"{(a.IsStandard ? "standard" : a.ToString())}\"");
            return rules;
        }

        public int? OptionalInt(string name, int min, int max) => Field(name).ValueKind == JsonValueKind.Null ? null : Int(name, min, max);

        public PieceKind? OptionalPiece(string name) => Field(name).ValueKind == JsonValueKind.Null ? null : Piece(name);

        public MatchPosition Board(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Array) throw Bad($"\"{name}\" is not {GameControl.Rows} rows");
            var rows = v.EnumerateArray().Select(r => r.ValueKind == JsonValueKind.String ? r.GetString() : null).ToList();
            return MatchFile.ReadBoard(rows, out string? why) ?? throw Bad($"\"{name}\" {why}");
        }
    }
}
