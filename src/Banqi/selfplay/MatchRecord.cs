using System.Text;
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.SelfPlay;

/// <summary>
/// Writes a run's record as JSON Lines, one object a line, as the matches go. Every value is a
/// number or a fixed word (only a failure's reason is free text, escaped), so the lines are built
/// by hand; a null writer records nothing. The first write that fails (a full disk) is kept as
/// <see cref="Error"/> and nothing more is written: the run stops after the match, not inside it.
/// </summary>
public sealed class MatchRecord
{
    private TextWriter? _out;
    private readonly StringBuilder _line = new(256);

    public MatchRecord(TextWriter? output) => _out = output;

    public bool Enabled => _out != null;
    /// <summary>Why the record could not be written, or null while it can.</summary>
    public string? Error { get; private set; }

    public void Start(int match, int seed, int computerColor, int firstMover, string opponent, string computer = "classic", RuleSet rules = default)
    {
        if (_out == null) return;
        Begin("start", match).Append(",\"seed\":").Append(seed).Append(",\"computerColor\":").Append(computerColor)
            .Append(",\"firstMover\":").Append(firstMover).Append(",\"opponent\":\"").Append(opponent).Append('"')
            .Append(",\"computer\":\"").Append(computer).Append('"');
        // Absent for the game's own rules, so those records stay as they always were.
        if (!rules.IsStandard) _line.Append(",\"rules\":[").Append(string.Join(',', rules.Names.Select(n => $"\"{n}\""))).Append(']');
        End();
        // Out at once: a worker process killed in the middle of a match has said which match it was.
        Flush();
    }

    /// <summary>One action of the match's history, with the position it was played on (its board, face-down pieces named).</summary>
    public void Action(int match, MatchEntry e, MatchPosition before)
    {
        if (_out == null) return;
        Begin("action", match).Append(",\"index\":").Append(e.index).Append(",\"side\":").Append(e.side)
            .Append(",\"actor\":\"").Append(e.byComputer ? "computer" : "opponent").Append("\",\"kind\":\"").Append(e.isOpen ? "open" : e.isEndChain ? "stop" : "move").Append('"');
        if (e.isOpen || e.isEndChain)
        {
            _line.Append(",\"at\":");
            Cell(e.from);
            if (e.isOpen)
            {
                _line.Append(",\"piece\":");
                Piece(e.piece, closed: false);
            }
        }
        else
        {
            _line.Append(",\"from\":");
            Cell(e.from).Append(",\"to\":");
            Cell(e.to).Append(",\"captured\":");
            if (e.captured is { } captured) Piece(captured, closed: false);
            else _line.Append("null");
            _line.Append(",\"drawCount\":").Append(e.drawCountAfter);
        }
        Board(before);
        End();
    }

    public void DrawOffered(int match, int index)
    {
        if (_out == null) return;
        Begin("drawOffered", match).Append(",\"index\":").Append(index);
        End();
    }

    public void Finish(int match, SelfPlayResult result)
    {
        if (_out == null) return;
        Begin("end", match).Append(",\"result\":\"").Append(result.Result).Append("\",\"loser\":");
        if (result.Loser is int loser) _line.Append(loser);
        else _line.Append("null");
        _line.Append(",\"reason\":\"").Append(System.Text.Json.JsonEncodedText.Encode(result.Reason).ToString()).Append("\",\"actions\":").Append(result.Actions);
        End();
        Flush();
    }

    /// <summary>Puts every whole line written so far into the file.</summary>
    public void Flush()
    {
        if (_out == null) return;
        try { _out.Flush(); }
        catch (IOException ex) { Fail(ex); }
    }

    private void Fail(IOException ex)
    {
        Error = ex.Message;
        _out = null;
    }

    private StringBuilder Begin(string kind, int match) =>
        _line.Clear().Append("{\"event\":\"").Append(kind).Append("\",\"match\":").Append(match);

    private StringBuilder Cell(BoardCell c) => _line.Append('[').Append(c.x).Append(',').Append(c.z).Append(']');

    /// <summary>The board as it stood before the action, row z = 0 first.</summary>
    private void Board(MatchPosition before)
    {
        _line.Append(",\"board\":[");
        for (int z = 0; z < GameControl.Rows; z++)
        {
            if (z > 0) _line.Append(',');
            _line.Append('"');
            for (int x = 0; x < GameControl.Columns; x++)
            {
                if (x > 0) _line.Append(' ');
                if (before[x, z] is not { } cell) _line.Append(BoardText.EmptyCell);
                else _line.Append(BoardText.Letter(cell.piece.side, cell.isClosed)).Append(BoardText.Digit(cell.piece.rank));
            }
            _line.Append('"');
        }
        _line.Append(']');
    }

    private void Piece(PieceKind piece, bool closed) =>
        _line.Append('"').Append(BoardText.Letter(piece.side, closed)).Append(BoardText.Digit(piece.rank)).Append('"');

    /// <summary>A line written elsewhere (by a worker process) for this record, as it stands.</summary>
    public void Line(string line)
    {
        if (_out == null) return;
        _line.Clear().Append(line);
        try { _out.WriteLine(_line); }
        catch (IOException ex) { Fail(ex); }
    }

    private void End()
    {
        _line.Append('}');
        try { _out!.WriteLine(_line); }
        catch (IOException ex) { Fail(ex); }
    }
}
