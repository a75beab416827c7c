using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Online;

namespace Banqi.Gameplay;

// A match at a game server's table. The board plays as in a one-player match, the other player in
// the computer's seat; the server deals and judges, and the board follows what it says.
public sealed partial class GameControl
{
    /// <summary>The server's table this match is played at; null for a match on this machine.</summary>
    public OnlineTable? online;
    /// <summary>Undo has no place online; the hint only where no rating is at stake.</summary>
    public bool IsOnline => online != null;

    /// <summary>
    /// Leaving the match closes the connection: the server keeps the seat for a while, and the
    /// player comes back to it by joining the table's code again.
    /// </summary>
    protected override void OnDestroy() => online?.Session.Dispose();

    /// <summary>The other player sits in the computer's seat: its side, its pieces and its caption.</summary>
    private void SeatOnline(OnlineTable table)
    {
        isOnePlayerMode = true;
        if (computer == null) return;
        computer.computerColor = 1 - table.You;
        computer.myChess = chesses[computer.computerColor];
        computer.level = ComputerLevel.Online;
        sideIndex.hasComputer = true;
        sideIndex.computerColor = computer.computerColor;
        sideIndex.computerLevel = ComputerLevel.Online;
        sideIndex.opponentName = table.Latest.players[computer.computerColor];
    }

    /// <summary>
    /// An online match that has actions already (the player comes back to it): its board is laid
    /// out at once from what the server told, as a resumed match is. False when that does not fit.
    /// </summary>
    private bool TryRejoinOnline(OnlineTable table)
    {
        var actions = table.Latest.actions;
        if (actions == null || actions.Count == 0) return false;
        FillCollections();
        SeatOnline(table);
        if (OnlineDeal.Rebuild(table.Latest.first, actions, 1 - table.You, (a, b) => Rng.Range(a, b)) is not { } rebuilt ||
            !MatchRestore.Load(this, rebuilt.Deal, rebuilt.Entries, rebuilt.Entries.Count, 1 - table.You))
        {
            Log.Write($"The match at table {table.Code} does not replay; it cannot be shown.");
            return false;
        }
        boardLight = new BoardLight?[Columns, Rows];
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++) boardLight[x, z] = CreateLight(x, z);
        isResumed = true;
        playerColor = otherPlayerColor;
        StartCoroutine(NextPlayerSequence(0.1f));
        return true;
    }

    /// <summary>
    /// Shows a turn-over as the piece the server dealt there: the face-down piece objects on two
    /// cells trade places when the one here is another piece. The history's deal follows, so the
    /// move list, the trays and the hidden counts stay true. False when no face-down piece is that one.
    /// </summary>
    public bool RevealAs(BoardCell at, PieceKind shown) => RevealAs(at, shown, null);

    /// <summary>As <see cref="RevealAs(BoardCell, PieceKind)"/>, leaving alone the cells that <paramref name="settled"/> names.</summary>
    private bool RevealAs(BoardCell at, PieceKind shown, Func<int, int, bool>? settled)
    {
        if (cast == null || !OnBoard(at.x, at.z) || board[at.x, at.z] is not { isClosed: true } here) return false;
        if (here.Kind == shown) return true;
        var now = history.Current;
        if (now == null) return false;
        BoardCell? other = null;
        for (int z = 0; z < Rows && other == null; z++)
            for (int x = 0; x < Columns && other == null; x++)
                if ((x, z) != (at.x, at.z) && board[x, z] is { isClosed: true } p && p.Kind == shown && now[x, z] is { isClosed: true } &&
                    settled?.Invoke(x, z) != true)
                    other = new BoardCell(x, z);
        if (other is not { } o) return false;
        _redealing = true;
        try
        {
            if (!history.SwapFaceDown(at, o)) return false;
        }
        finally { _redealing = false; }
        _castStart = history.start;
        var there = board[o.x, o.z]!;
        board[at.x, at.z] = cast.start[at.x, at.z] = there;
        board[o.x, o.z] = cast.start[o.x, o.z] = here;
        MatchRestore.PlaceFaceDown(this, history.Current!);
        return true;
    }

    /// <summary>Every frame of an online match: what the server said, played in order; the end once the board has caught up.</summary>
    private void FollowOnline()
    {
        if (online is not { } table || !history.HasStart) return;
        // A host whose frames outrun the network (headless) waits a little for an answer it needs.
        if (!BanqiGame.Options.ThinkInBackground && (table.OpenAsked != null || table.Unacknowledged))
            table.Session.WaitForMessage(TimeSpan.FromMilliseconds(ComputerControl.OnlineFrameWaitMs));
        table.Pump(this, Time.Now);
        if (table.Refused is { } refused)
        {
            table.Refused = null;
            controlUI.ShowMessage(refused, 3f);
            if (table.OpenAsked == null && !IsComputerTurn && !isGameCompleted && isBusy && !isComputerAction) isBusy = false;
        }
        if (isGameCompleted) return;
        if (table.OutOfStep)
        {
            EndOnline(null);
            return;
        }
        // The player's own turn-over, answered: shown, and the turn handed on.
        if (!IsComputerTurn && table.OpenAsked is { } asked && table.TryNext(this, playerColor, out var action, out var shown))
        {
            if (action.isOpen && action.from == asked && shown is { } kind && RevealAs(asked, kind) && Play(action)) ActionDone();
            else EndOnline(null);
            return;
        }
        if (table.CaughtUp(this) && !isComputerAction) EndOnline(table.Ended);
        else ShowOnlineDraw(table);
    }

    private bool _drawOfferSeen;
    // The number of actions when the player last offered: no second offer before the next action.
    private int _drawAskedAt = -1;

    /// <summary>
    /// The draw control online: the player may offer a draw on their turn, and accepts the other's
    /// offer with it; any action declines an offer (the server's rule).
    /// </summary>
    private void ShowOnlineDraw(OnlineTable table)
    {
        bool offered = table.DrawOfferedToYou;
        if (offered && !_drawOfferSeen) controlUI.ShowMessage("Online Draw Offer", 6f);
        _drawOfferSeen = offered;
        bool myTurn = !IsComputerTurn && !isBusy && !isComputerAction && table.OpenAsked == null;
        bool shown = !isGameCompleted && (offered || myTurn && !table.DrawOfferedByYou && _drawAskedAt != history.Count);
        var buttons = controlUI.drawButtons.gameObject;
        if (buttons.ActiveSelf != shown) buttons.SetActive(shown);
        if (controlUI.drawButton != null && Banqi.Ui.UiKit.Caption(controlUI.drawButton) is { } caption)
        {
            string key = offered ? "Accept Draw" : "Offer Draw";
            if (caption.Key != key) caption.Key = key;
            // Two words beside the icon: a little smaller than the one of the game's own draw.
            caption.FontSize = 26;
        }
    }

    /// <summary>The draw control pressed online: the other's offer taken, or one made.</summary>
    public void OnlineDrawPressed()
    {
        if (online is not { } table || isGameCompleted) return;
        if (table.DrawOfferedToYou) table.AnswerDraw(true);
        else
        {
            table.OfferDraw();
            _drawAskedAt = history.Count;
            controlUI.ShowMessage("Online Draw Sent", 3f);
        }
        controlUI.drawButtons.gameObject.SetActive(false);
    }

    /// <summary>The player turns a piece over at an online table: asked of the server, the board waits for its answer.</summary>
    private bool AskOnlineOpen(int x, int z)
    {
        if (online == null || online.OpenAsked != null) return false;
        if (!Rules.IsLegal(Squares, playerColor, MatchAction.Open(x, z), rules, Chain)) return false;
        if (!online.AskOpen(this, new BoardCell(x, z))) return false;
        isBusy = true;
        return true;
    }

    /// <summary>
    /// The match ended at the server (a resignation, a draw agreed, time, a player gone, or the
    /// last piece taken): the face-down pieces are shown as dealt, and the end panel says why.
    /// Null when the board and the server no longer agree.
    /// </summary>
    public void EndOnline(OnlineState? end)
    {
        if (isGameCompleted) return;
        if (end == null)
        {
            Log.Write($"The board and the server disagree at table {online?.Code}; the match cannot go on here.");
            controlUI.ShowMessage("Online Out Of Step", 6f);
            isGameCompleted = true;
            controlUI.ShowGameDrawMenu();
            if (controlUI.drawReason != null) controlUI.drawReason.Key = "Online Out Of Step";
            return;
        }
        if (end.deal is { Count: Rules.Rows } rows && MatchFile.ReadBoard(rows, out _) is { } deal)
            for (int z = 0; z < Rows; z++)
                for (int x = 0; x < Columns; x++)
                    if (board[x, z] is { isClosed: true } && deal[x, z] is { } cell)
                        // A cell already showing its dealt piece gives it to no other.
                        RevealAs(new BoardCell(x, z), cell.piece, (cx, cz) => board[cx, cz]?.Kind == deal[cx, cz]?.piece);
        var reason = end.reason switch
        {
            "no-pieces" => MatchEndReason.AllPiecesTaken,
            "no-move" => MatchEndReason.NoMoveLeft,
            "time" => MatchEndReason.TimeUp,
            "abandoned" => MatchEndReason.Abandoned,
            "agreed" => MatchEndReason.DrawAgreed,
            _ => MatchEndReason.Resigned,
        };
        if (end.Winner is int winner and >= 0)
        {
            playerColor = 1 - winner;
            LossGame(reason);
        }
        else GameDraw(new MatchOutcome(null, reason));
    }
}
