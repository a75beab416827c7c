using System.Text;
using Banqi.Core;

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

    public void Start(int match, int seed, int computerColor, int firstMover, string opponent, string computer = "classic")
    {
        if (_out == null) return;
        Begin("start", match).Append(",\"seed\":").Append(seed).Append(",\"computerColor\":").Append(computerColor)
            .Append(",\"firstMover\":").Append(firstMover).Append(",\"opponent\":\"").Append(opponent).Append('"')
            .Append(",\"computer\":\"").Append(computer).Append('"');
        End();
    }

    public void Open(int match, int index, int side, bool byComputer, int x, int z, ChessInfo piece, BoardSnapshot before)
    {
        if (_out == null) return;
        Action(match, index, side, byComputer, "open").Append(",\"at\":");
        Cell(x, z).Append(",\"piece\":");
        Piece(piece.sideIndex, piece.chessIndex, closed: false);
        Board(before);
        End();
    }

    public void Move(int match, int index, int side, bool byComputer, int fromX, int fromZ, int toX, int toZ,
        ChessInfo? captured, int drawCount, BoardSnapshot before)
    {
        if (_out == null) return;
        Action(match, index, side, byComputer, "move").Append(",\"from\":");
        Cell(fromX, fromZ).Append(",\"to\":");
        Cell(toX, toZ).Append(",\"captured\":");
        if (captured == null) _line.Append("null");
        else Piece(captured.sideIndex, captured.chessIndex, closed: false);
        _line.Append(",\"drawCount\":").Append(drawCount);
        Board(before);
        End();
    }

    public void DrawOffered(int match, int index)
    {
        if (_out == null) return;
        Begin("drawOffered", match).Append(",\"index\":").Append(index);
        End();
    }

    public void Finish(int match, MatchResult result)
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

    private StringBuilder Action(int match, int index, int side, bool byComputer, string kind) =>
        Begin("action", match).Append(",\"index\":").Append(index).Append(",\"side\":").Append(side)
            .Append(",\"actor\":\"").Append(byComputer ? "computer" : "opponent").Append("\",\"kind\":\"").Append(kind).Append('"');

    private StringBuilder Cell(int x, int z) => _line.Append('[').Append(x).Append(',').Append(z).Append(']');

    /// <summary>The board as it stood before the action, row z = 0 first.</summary>
    private void Board(BoardSnapshot before)
    {
        _line.Append(",\"board\":[");
        for (int z = 0; z < GameControl.Rows; z++)
        {
            if (z > 0) _line.Append(',');
            _line.Append('"');
            for (int x = 0; x < GameControl.Columns; x++)
            {
                if (x > 0) _line.Append(' ');
                var piece = before[x, z];
                if (piece == null) _line.Append(BoardText.EmptyCell);
                else _line.Append(BoardText.Letter(piece.sideIndex, before.IsClosed(x, z))).Append(BoardText.Digit(piece.chessIndex));
            }
            _line.Append('"');
        }
        _line.Append(']');
    }

    private void Piece(int side, int rank, bool closed) =>
        _line.Append('"').Append(BoardText.Letter(side, closed)).Append(BoardText.Digit(rank)).Append('"');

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
