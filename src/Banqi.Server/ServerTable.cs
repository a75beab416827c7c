using System.Security.Cryptography;
using Banqi.Core;

namespace Banqi.Server;

/// <summary>
/// One table: the true position with its face-down identities, which never leave the server
/// before they are turned, judged by the rules module on every action. A table is touched under
/// its own lock only, so tables never wait for each other.
/// </summary>
public sealed class ServerTable
{
    private const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public readonly object Gate = new();
    public string Code { get; }
    /// <summary>The deal, with the first mover as its side to move.</summary>
    public MatchPosition Start { get; private set; } = new();
    /// <summary>The position now, kept as actions are added.</summary>
    public MatchPosition Now { get; private set; } = new();
    /// <summary>
    /// The actions played, four bytes each. A server holds thousands of matches: an entry object
    /// and a notation string for every action gave the collector two more objects to keep and an
    /// old list pointing at a new one after every action of every table.
    /// </summary>
    private readonly List<PlayedAction> _played = new();
    /// <summary>The number of actions played so far.</summary>
    public int Count => _played.Count;
    /// <summary>Action i in the action notation, with what the board added ("c4=P", "b2xb3").</summary>
    public string ActionText(int i) => _played[i].Text;
    /// <summary>Writes action i's text into the span; its length.</summary>
    public int WriteAction(int i, Span<char> into) => _played[i].Write(into);
    /// <summary>The players by side, Red then Black; null while the seat is free.</summary>
    public readonly long?[] Seats = new long?[2];
    public readonly string?[] Names = new string?[2];
    /// <summary>"red", "black" or "draw" once over, with why.</summary>
    public string? Result { get; private set; }
    public string? Reason { get; private set; }
    /// <summary>When the match ended: the server forgets the table a while later (the store keeps it).</summary>
    public DateTime? EndedAt { get; private set; }
    /// <summary>The side that offers a draw, waiting for the other's answer; -1 when none does.</summary>
    public int DrawOffer { get; private set; } = -1;
    /// <summary>Per side, since when its player has had no connection to the table; null while connected.</summary>
    public readonly DateTime?[] AbsentSince = new DateTime?[2];

    /// <summary>A quick match between rated players: its result changes both ratings.</summary>
    public bool Rated { get; init; }
    /// <summary>The ratings have been updated for the result (once only).</summary>
    public bool RatingsDone { get; set; }
    /// <summary>The clock: main time and increment in milliseconds; no clock when the main time is 0.</summary>
    public int ClockMainMs { get; init; }
    public int ClockIncrementMs { get; init; }
    public bool HasClock => ClockMainMs > 0;
    /// <summary>Per side, the time left when its turn began (or now, for the side not to move).</summary>
    public readonly long[] LeftMs = new long[2];
    /// <summary>When the side to move's turn began; null before both seats are taken.</summary>
    public DateTime? TurnStarted { get; set; }

    private ServerTable(string code) => Code = code;

    public static string NewCode() => string.Create(6, 0, (span, _) =>
    {
        for (int i = 0; i < span.Length; i++) span[i] = CodeLetters[RandomNumberGenerator.GetInt32(CodeLetters.Length)];
    });

    /// <summary>A new table: the 32 pieces shuffled by a cryptographic source, the first mover drawn the same way.</summary>
    public static ServerTable Deal(string code, bool rated = false, int clockMainMs = 0, int clockIncrementMs = 0)
    {
        var pieces = Rules.FullSet();
        RandomNumberGenerator.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces));
        var deal = new MatchPosition { sideToMove = RandomNumberGenerator.GetInt32(2) };
        for (int c = 0; c < pieces.Count; c++) deal.cells[c % Rules.Columns, c / Rules.Columns] = new PositionCell(pieces[c], true, 0f);
        var table = new ServerTable(code) { Rated = rated, ClockMainMs = clockMainMs, ClockIncrementMs = clockIncrementMs };
        table.LeftMs[0] = table.LeftMs[1] = clockMainMs;
        table.Start = deal;
        table.Now = deal.Clone();
        return table;
    }

    /// <summary>A table as the store kept it, its actions played again through the rules; null when they do not replay.</summary>
    public static ServerTable? Restore(StoredTable stored)
    {
        var deal = MatchFile.ReadBoard(stored.Deal, out _);
        if (deal == null) return null;
        deal.sideToMove = stored.FirstMover;
        var table = new ServerTable(stored.Code) { Rated = stored.Rated, ClockMainMs = stored.ClockMainMs, ClockIncrementMs = stored.ClockIncrementMs };
        table.LeftMs[0] = table.LeftMs[1] = stored.ClockMainMs;
        for (int s = 0; s < 2; s++)
            if (stored.ClockLeftMs[s] is long left) table.LeftMs[s] = left;
        table.Start = deal;
        table.Now = deal.Clone();
        try
        {
            foreach (var e in MatchFile.Replay(deal, stored.Actions, -1))
            {
                table._played.Add(PlayedAction.Of(e));
                table.Now.Apply(e);
            }
        }
        catch (InvalidDataException) { return null; }
        for (int s = 0; s < 2; s++)
            if (stored.Seats[s] is long p) (table.Seats[s], table.Names[s]) = (p, stored.Names[s]);
        table.CheckEnd();
        // A restarted server gives the side to move its turn afresh, with the time it had left.
        if (table.IsFull) table.TurnStarted = DateTime.UtcNow;
        return table;
    }

    public StoredTable ToStored() => new(Code, Start.ToRows(), Start.sideToMove, Seats.ToArray(), Names.ToArray(), new List<string>(), Result, Rated)
    {
        ClockMainMs = ClockMainMs, ClockIncrementMs = ClockIncrementMs,
    };

    /// <summary>
    /// The board as both players may see it, in the protocol's notation; worked out once an action
    /// into characters the table keeps, so that no new object hangs off an old table.
    /// </summary>
    public ReadOnlySpan<char> PublicFen
    {
        get
        {
            if (_fenAt != Count) (_fenLength, _fenAt) = (PublicPosition.Of(Now).WriteFen(_fen), Count);
            return _fen.AsSpan(0, _fenLength);
        }
    }
    private readonly char[] _fen = new char[PublicPosition.FenCapacity];
    private int _fenLength, _fenAt = -1;

    public bool IsFull => Seats[0] != null && Seats[1] != null;
    public int SideOf(long player) => Seats[0] == player ? 0 : Seats[1] == player ? 1 : -1;

    /// <summary>Seats the player on a free side (drawn at random for the first one); -1 when full.</summary>
    public int Sit(long player, string name)
    {
        int side = SideOf(player);
        if (side >= 0) return side;
        if (IsFull) return -1;
        side = Seats[0] == null && Seats[1] == null ? RandomNumberGenerator.GetInt32(2) : Seats[0] == null ? 0 : 1;
        return SitAt(side, player, name);
    }

    /// <summary>Seats the player on that side; -1 when it is taken.</summary>
    public int SitAt(int side, long player, string name)
    {
        if (Seats[side] != null && Seats[side] != player) return -1;
        Seats[side] = player;
        if (Seats[1 - side] != null) TurnStarted ??= DateTime.UtcNow;
        Names[side] = name;
        return side;
    }

    /// <summary>Judges an action of a seat: null when played, else the error's code and why. seq must be the number of actions so far.</summary>
    public (string Code, string Why)? TryAct(int side, int seq, string text, out MatchEntry? entry)
    {
        entry = null;
        if (Result != null) return ("over", "the match is over");
        if (!IsFull) return ("waiting", "the other seat is still free");
        if (seq != Count) return ("stale-seq", $"seq is {seq}, but {Count} actions have been played");
        var now = Now;
        if (side != now.sideToMove) return ("not-your-turn", "it is the other side's turn");
        if (CheckTime(DateTime.UtcNow)) return ("over", "the time of the side to move ran out");
        if (!Notation.TryParse(text, out var action) || (action.isOpen && text.Length != 2))
            return ("bad-action", "an action is a cell (\"c4\") or a move (\"b2-b3\", \"b2xb3\")");
        entry = Rules.Describe(now, action, Count, false);
        if (entry == null) return ("illegal", $"{text} is not allowed by the rules here");
        return null;
    }

    /// <summary>Adds an action judged by <see cref="TryAct"/> and ends the match when the side to move has nothing left.</summary>
    public void Apply(MatchEntry entry)
    {
        if (HasClock && TurnStarted is { } began)
        {
            var at = DateTime.UtcNow;
            LeftMs[entry.side] = LeftMs[entry.side] - (long)(at - began).TotalMilliseconds + ClockIncrementMs;
            TurnStarted = at;
        }
        _played.Add(PlayedAction.Of(entry));
        Now.Apply(entry);
        // Playing on is declining the draw.
        DrawOffer = -1;
        CheckEnd();
    }

    public void Resign(int side) => End(side == 0 ? "black" : "red", "resigned");

    /// <summary>The time the side has left now: its clock runs while it is to move.</summary>
    public long LeftNow(int side, DateTime at) =>
        HasClock && TurnStarted is { } began && Result == null && Now.sideToMove == side
            ? LeftMs[side] - (long)(at - began).TotalMilliseconds : LeftMs[side];

    /// <summary>Ends the match when the side to move's time has run out; true then.</summary>
    public bool CheckTime(DateTime at)
    {
        if (!HasClock || Result != null || !IsFull) return false;
        int side = Now.sideToMove;
        if (LeftNow(side, at) > 0) return false;
        End(side == 0 ? "black" : "red", "time");
        return true;
    }

    /// <summary>A seat that stayed away past its time loses.</summary>
    public void Abandon(int side) => End(side == 0 ? "black" : "red", "abandoned");

    /// <summary>Offers a draw; the other side's consent ends the match drawn. False when there is nothing to offer.</summary>
    public bool OfferDraw(int side)
    {
        if (Result != null || !IsFull || DrawOffer >= 0) return false;
        DrawOffer = side;
        return true;
    }

    /// <summary>The answer to the other side's offer; false when there is none to answer.</summary>
    public bool AnswerDraw(int side, bool accept)
    {
        if (Result != null || DrawOffer < 0 || DrawOffer == side) return false;
        DrawOffer = -1;
        if (accept) End("draw", "agreed");
        return true;
    }

    private void CheckEnd()
    {
        var p = Now;
        int side = p.sideToMove;
        if (Rules.PiecesOf(p, side) == 0) End(side == 0 ? "black" : "red", "no-pieces");
        else if (!Rules.HasAction(p, side)) End(side == 0 ? "black" : "red", "no-move");
    }

    private void End(string result, string reason)
    {
        if (Result != null) return;
        Result = result;
        Reason = reason;
        EndedAt = DateTime.UtcNow;
    }
}

/// <summary>An action as a server table keeps it: the cells, whether it took a piece, and the piece a turn-over showed.</summary>
public readonly struct PlayedAction
{
    private readonly byte _from, _to, _flags, _piece;
    private const byte OpenFlag = 1, CaptureFlag = 2;

    private PlayedAction(byte from, byte to, byte flags, byte piece) => (_from, _to, _flags, _piece) = (from, to, flags, piece);

    public static PlayedAction Of(MatchEntry e) => new(
        (byte)(e.from.z * Rules.Columns + e.from.x), (byte)(e.to.z * Rules.Columns + e.to.x),
        (byte)((e.isOpen ? OpenFlag : 0) | (e.isCapture ? CaptureFlag : 0)), (byte)(e.piece.side * 7 + e.piece.rank));

    private static BoardCell Cell(byte at) => new(at % Rules.Columns, at / Rules.Columns);

    private bool IsOpen => (_flags & OpenFlag) != 0;
    private MatchAction Action => new(IsOpen, Cell(_from), Cell(_to));
    private PieceKind? Revealed => IsOpen ? new PieceKind(_piece / 7, _piece % 7) : null;

    /// <summary>The same text as the entry's own <see cref="MatchEntry.ActionText"/>.</summary>
    public string Text => Notation.Write(Action, (_flags & CaptureFlag) != 0, Revealed);

    public int Write(Span<char> into) => Notation.Write(Action, (_flags & CaptureFlag) != 0, Revealed, into);
}
