using System.Text.Json;
using System.Text.Json.Nodes;

namespace Banqi.Core;

/// <summary>
/// A match as it is kept between runs: the mode, the computer's side and level, the deal (every
/// cell's piece, face down with its twist, and which piece object of the set it is) and the
/// actions taken. Everything else (the board now, whose turn, `drawCount`, the draw control)
/// follows from playing the actions on the deal. The text carries a version; a text that does not
/// replay is refused whole.
/// </summary>
public sealed class SavedMatch
{
    public const int Version = 2;

    public int mode;
    /// <summary>The computer's side in a one-player match, else -1.</summary>
    public int computerColor = -1;
    public ComputerLevel level;
    public MatchPosition deal = new();
    /// <summary>Per cell of the deal, the number of its piece in its side's list; null where none is known.</summary>
    public readonly int?[,] ordinals = new int?[Rules.Columns, Rules.Rows];
    public readonly List<MatchEntry> entries = new();
    /// <summary>An undo or a hint was used; written only when so.</summary>
    public bool assisted;
    /// <summary>The house rules of the match; written only when some are on.</summary>
    public RuleSet rules;

    public bool isOnePlayer => mode == 0;

    /// <summary>
    /// Version 2: the deal as the record writes a board (rows of piece codes, row 1 first), with each
    /// face-down piece's twist and each piece's number in its side's list, and the actions in the
    /// action notation ("c4=P", "b2xb3"); everything else follows from playing them on the deal.
    /// </summary>
    public string ToJson()
    {
        var twists = new JsonArray();
        var numbers = new JsonArray();
        for (int z = 0; z < Rules.Rows; z++)
        {
            var twistRow = new JsonArray();
            var numberRow = new JsonArray();
            for (int x = 0; x < Rules.Columns; x++)
            {
                twistRow.Add(deal[x, z] is { isClosed: true } c ? c.twist : 0f);
                numberRow.Add(ordinals[x, z] is int n ? n : null);
            }
            twists.Add(twistRow);
            numbers.Add(numberRow);
        }
        var root = new JsonObject
        {
            ["version"] = Version, ["mode"] = mode, ["computerColor"] = computerColor, ["level"] = level.ToString(),
            ["deal"] = new JsonObject
            {
                ["firstMover"] = deal.sideToMove, ["drawCount"] = deal.drawCount,
                ["board"] = new JsonArray(deal.ToRows().Select(r => (JsonNode?)JsonValue.Create(r)).ToArray()),
                ["twists"] = twists, ["numbers"] = numbers,
            },
            ["actions"] = new JsonArray(entries.Select(e => (JsonNode?)JsonValue.Create(e.ActionText)).ToArray()),
        };
        if (assisted) root["assisted"] = true;
        if (!rules.IsStandard) root["rules"] = new JsonArray(rules.Names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray());
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Reads a text written by <see cref="ToJson"/>; throws InvalidDataException when it is not one or does not replay.</summary>
    public static SavedMatch FromJson(string text)
    {
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw Bad("not a JSON object");
            int version = Int(root, "version");
            if (version is not (1 or Version)) throw Bad($"version {version} is not known");
            var saved = new SavedMatch { mode = Int(root, "mode"), computerColor = Int(root, "computerColor") };
            if (saved.mode is not (0 or 2)) throw Bad("no such mode");
            if (saved.isOnePlayer ? saved.computerColor is not (0 or 1) : saved.computerColor != -1) throw Bad("the computer's side does not fit the mode");
            // An online match is the server's to keep: a file that names one is no match of this computer.
            if (!Enum.TryParse(Text(root, "level"), out saved.level) || !Enum.IsDefined(saved.level) || saved.level == ComputerLevel.Online) throw Bad("no such level");
            saved.assisted = root["assisted"]?.GetValue<bool>() ?? false;
            if (root["rules"] is { } named)
            {
                var names = (named as JsonArray ?? throw Bad("the rules are no list")).Select(n => n?.GetValue<string>() ?? throw Bad("a rule is no text"));
                if (!RuleSet.TryParse(string.Join(',', names), out saved.rules, out string why)) throw Bad(why);
            }
            var deal = root["deal"] as JsonObject ?? throw Bad("no deal");
            if (version == Version)
            {
                ReadDeal(saved, deal);
                var texts = (root["actions"] as JsonArray ?? throw Bad("no actions")).Select(a => a?.GetValue<string>() ?? throw Bad("an action is no text"));
                saved.entries.AddRange(MatchFile.Replay(saved.deal, texts, saved.isOnePlayer ? saved.computerColor : -1, saved.rules));
                return saved;
            }
            saved.deal.sideToMove = Side(Int(deal, "firstMover"));
            saved.deal.drawCount = Int(deal, "drawCount");
            if (saved.deal.drawCount < 0) throw Bad("a negative draw counter");
            var kinds = new int[2, Rules.SetCounts.Length];
            var numbers = new HashSet<(int, int)>();
            foreach (var node in deal["cells"] as JsonArray ?? throw Bad("no cells"))
            {
                var o = node as JsonObject ?? throw Bad("a cell is not an object");
                var at = Cell(Text(o, "cell"));
                var piece = Kind(Text(o, "piece"));
                float twist = o["twist"]?.GetValue<float>() ?? throw Bad("a cell without its twist");
                bool closed = o["closed"]?.GetValue<bool>() ?? throw Bad("a cell without its face");
                if (saved.deal[at] != null) throw Bad($"{at} is dealt twice");
                if (!float.IsFinite(twist)) throw Bad("a twist that is no number");
                if (++kinds[piece.side, piece.rank] > Rules.SetCounts[piece.rank]) throw Bad("more pieces than the set has");
                saved.deal.cells[at.x, at.z] = new PositionCell(piece, closed, closed ? twist : 0f);
                if (o["number"] is { } number)
                {
                    int n = number.GetValue<int>();
                    int first = 0;
                    for (int r = 0; r < piece.rank; r++) first += Rules.SetCounts[r];
                    if (n < first || n >= first + Rules.SetCounts[piece.rank] || !numbers.Add((piece.side, n))) throw Bad("a piece number that does not fit");
                    saved.ordinals[at.x, at.z] = n;
                }
            }
            var p = saved.deal.Clone();
            foreach (var node in root["actions"] as JsonArray ?? throw Bad("no actions"))
            {
                var entry = Entry(node as JsonObject ?? throw Bad("an action is not an object"), saved.entries.Count, p, saved.computerColor);
                saved.entries.Add(entry);
                p.Apply(entry);
            }
            return saved;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    /// <summary>The deal of version 2: its board, each face-down piece's twist and each piece's number, all checked.</summary>
    private static void ReadDeal(SavedMatch saved, JsonObject deal)
    {
        var rows = (deal["board"] as JsonArray ?? throw Bad("no board")).Select(r => r?.GetValue<string>()).ToList();
        var board = MatchFile.ReadBoard(rows, out string? why) ?? throw Bad("the deal " + why);
        board.sideToMove = Side(Int(deal, "firstMover"));
        board.drawCount = Int(deal, "drawCount");
        if (board.drawCount < 0) throw Bad("a negative draw counter");
        var twists = Grid(deal, "twists");
        var numbers = Grid(deal, "numbers");
        var used = new HashSet<(int, int)>();
        for (int z = 0; z < Rules.Rows; z++)
            for (int x = 0; x < Rules.Columns; x++)
            {
                if (board[x, z] is not { } c)
                {
                    if (numbers[z][x] != null) throw Bad($"{new BoardCell(x, z)} numbers a piece that is not there");
                    continue;
                }
                float twist = twists[z][x]?.GetValue<float>() ?? throw Bad("a cell without its twist");
                if (!float.IsFinite(twist)) throw Bad("a twist that is no number");
                board.cells[x, z] = c with { twist = c.isClosed ? twist : 0f };
                if (numbers[z][x] is not { } number) continue;
                int n = number.GetValue<int>();
                int first = 0;
                for (int r = 0; r < c.piece.rank; r++) first += Rules.SetCounts[r];
                if (n < first || n >= first + Rules.SetCounts[c.piece.rank] || !used.Add((c.piece.side, n))) throw Bad("a piece number that does not fit");
                saved.ordinals[x, z] = n;
            }
        saved.deal = board;
    }

    /// <summary>Rows by cells of values, row 1 first.</summary>
    private static JsonNode?[][] Grid(JsonObject o, string name)
    {
        var rows = o[name] as JsonArray ?? throw Bad($"no {name}");
        if (rows.Count != Rules.Rows) throw Bad($"{name} is not {Rules.Rows} rows");
        return rows.Select(r => r is JsonArray { Count: Rules.Columns } cells ? cells.ToArray() : throw Bad($"{name} has a row that is not {Rules.Columns} cells")).ToArray();
    }

    /// <summary>One action of version 1, checked against the position it is played on: the rules allow it and it says what the board says.</summary>
    private static MatchEntry Entry(JsonObject o, int index, MatchPosition p, int computerColor)
    {
        string kind = Text(o, "kind");
        int side = Side(Int(o, "side"));
        bool byComputer = o["byComputer"]?.GetValue<bool>() ?? throw Bad("an action without its player");
        var from = Cell(Text(o, "from"));
        var to = Cell(Text(o, "to"));
        var piece = Kind(Text(o, "piece"));
        PieceKind? captured = o["captured"] is { } c ? Kind(c.GetValue<string>()) : null;
        int drawCountBefore = Int(o, "drawCountBefore");
        string where = $"action {index + 1}";
        if (side != p.sideToMove) throw Bad($"{where} is played out of turn");
        if (byComputer != (side == computerColor)) throw Bad($"{where} names the wrong player");
        if (drawCountBefore != p.drawCount) throw Bad($"{where} has the wrong draw counter");
        var mover = p[from];
        if (kind == "open")
        {
            if (to != from || captured != null || mover is not { isClosed: true } m || m.piece != piece) throw Bad($"{where} turns over what is not there");
            return new MatchEntry(index, MatchActionKind.Open, side, byComputer, from, to, piece, null, drawCountBefore, m.twist,
                MatchNotation.Open(index, from, piece));
        }
        if (kind != "move") throw Bad($"{where} is of no known kind");
        if (mover is not { isClosed: false } f || f.piece != piece || piece.side != side) throw Bad($"{where} moves what is not there");
        var target = p[to];
        if (target?.piece != captured) throw Bad($"{where} captures what is not there");
        if (!Rules.MayMove(p, from, to)) throw Bad($"{where} is against the rules");
        return new MatchEntry(index, MatchActionKind.Move, side, byComputer, from, to, piece, captured, drawCountBefore, 0f,
            MatchNotation.Move(index, from, to, piece, captured != null));
    }

    private static InvalidDataException Bad(string why) => new(why);

    private static int Int(JsonObject o, string name) => o[name]?.GetValue<int>() ?? throw Bad($"no {name}");

    private static string Text(JsonObject o, string name) => o[name]?.GetValue<string>() ?? throw Bad($"no {name}");

    private static int Side(int side) => side is 0 or 1 ? side : throw Bad("no such side");

    private static string Piece(PieceKind k) => BoardText.Code(k, closed: false);

    private static PieceKind Kind(string text) =>
        BoardText.TryParsePiece(text, out var piece, out bool closed) && !closed ? piece : throw Bad($"no such piece {text}");

    private static BoardCell Cell(string name) => BoardCell.TryParse(name, out var cell) ? cell : throw Bad($"no such cell {name}");
}
