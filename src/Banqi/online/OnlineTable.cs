using System.Text.Json.Nodes;
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Online;

/// <summary>
/// A match at a server's table, as the window plays it. The server holds the deal: the board here
/// starts from a stand-in deal, and each turn-over is shown as the piece the server names, the
/// stand-ins swapped among the face-down cells (they look alike, and none has moved). The
/// player's moves are played at once and sent; a turn-over waits for the server's word. The other
/// side's actions come in order and are played by the computer's seat, with its look.
/// </summary>
public sealed class OnlineTable
{
    /// <summary>The table the menu has found, waiting for the match scene to take it.</summary>
    public static OnlineTable? Pending { get; set; }

    /// <summary>Takes the table the menu left (once).</summary>
    public static OnlineTable? TakePending()
    {
        var t = Pending;
        Pending = null;
        return t;
    }

    public OnlineTable(OnlineSession session, OnlineState state)
    {
        Session = session;
        Code = state.code;
        You = state.you;
        Latest = state;
    }

    public OnlineSession Session { get; }
    public string Code { get; }
    /// <summary>The player's side here: 0 Red, 1 Black.</summary>
    public int You { get; }
    public OnlineState Latest { get; private set; }
    /// <summary>The match has ended at the server; the board ends it once it has caught up.</summary>
    public OnlineState? Ended { get; private set; }
    /// <summary>The board and the server disagree on what was played: the match cannot go on here.</summary>
    public bool OutOfStep { get; private set; }
    /// <summary>The player is waiting for the server to say what a turn-over showed.</summary>
    public BoardCell? OpenAsked => _pending is { open: true } p ? p.cell : null;
    /// <summary>When the latest state came, on the game's clock: countdowns run from it.</summary>
    public double LatestAt { get; private set; }
    /// <summary>The last refusal of the server, a key for the message line; taken by the match once shown.</summary>
    public string? Refused { get; set; }

    // Acknowledged actions not yet played here, oldest first.
    private readonly Queue<string> _incoming = new();
    // The player's action sent and not yet acknowledged: its text, its number, the connection it went on.
    private (string text, int seq, int epoch, bool open, BoardCell cell)? _pending;
    /// <summary>Actions the board has or will have: those played plus those waiting.</summary>
    private int Known(GameControl c) => c.history.Count + _incoming.Count;

    /// <summary>Reads what the server has said since the last frame.</summary>
    public void Pump(GameControl control, double now)
    {
        while (Session.TryReceive(out var m)) Take(control, m, now);
    }

    private void Take(GameControl control, JsonObject m, double now)
    {
        switch (OnlineSession.Type(m))
        {
            case "state":
                if (OnlineState.Read(m) is not { } s || s.code != Code) return;
                Latest = s;
                LatestAt = now;
                if (s.actions != null) Resync(control, s.actions);
                else if (s.seq == Known(control) + 1 && s.last != null) _incoming.Enqueue(s.last);
                // More than one action passed unseen: ask for the whole match again.
                else if (s.seq > Known(control) + 1) Session.Send(new JsonObject { ["type"] = "join", ["code"] = Code });
                if (_pending is { } p)
                {
                    if (s.seq > p.seq && !p.open) _pending = null;
                    // Sent on a connection that dropped, and not heard of: sent again.
                    else if (s.seq == p.seq && p.epoch != Session.Epoch) Resend(p);
                }
                if (s.result != null) Ended = s;
                break;
            case "error":
                string code = m["code"] is JsonValue v && v.TryGetValue(out string? c) ? c ?? "" : "";
                Banqi.Engine.Log.Write($"The server refused a message at table {Code}: {code}.");
                switch (code)
                {
                    // A message sent again after a reconnect: the first one counted.
                    case "stale-seq": break;
                    // The state with the result follows.
                    case "over": break;
                    case "illegal" or "not-your-turn" or "bad-action" or "waiting":
                        // A turn-over the server would not take changed nothing here: the player may try again.
                        if (_pending is { open: true }) { _pending = null; Refused = "Online Refused"; }
                        // A move played here that the server refuses: the two no longer agree.
                        else OutOfStep = true;
                        break;
                    case "no-table" or "not-seated" or "full": OutOfStep = true; break;
                    case "no-draw": Refused = "Online No Draw"; break;
                }
                break;
        }
    }

    /// <summary>The whole match as the server has it: what the board lacks is queued; a board that disagrees cannot go on.</summary>
    private void Resync(GameControl control, List<string> actions)
    {
        var played = control.history.Entries;
        int agree = Math.Min(played.Count, actions.Count);
        for (int i = 0; i < agree; i++)
            if (played[i].ActionText != actions[i]) { OutOfStep = true; return; }
        if (played.Count > actions.Count)
        {
            // The player's last action never reached the server: it is sent again.
            if (played.Count == actions.Count + 1 && _pending is { open: false } p && p.seq == actions.Count) Resend(p);
            else OutOfStep = true;
            return;
        }
        _incoming.Clear();
        for (int i = played.Count; i < actions.Count; i++) _incoming.Enqueue(actions[i]);
        if (_pending is { open: true } asked && actions.Count == asked.seq && asked.epoch != Session.Epoch) Resend(asked);
    }

    private void Resend((string text, int seq, int epoch, bool open, BoardCell cell) p)
    {
        _pending = p with { epoch = Session.Epoch };
        Session.Send(Act(p.text, p.seq));
    }

    private JsonObject Act(string text, int seq) => new() { ["type"] = "act", ["code"] = Code, ["seq"] = seq, ["action"] = text };

    /// <summary>A move of the player, played on the board: sent (again after a reconnect if need be).</summary>
    public void Sent(MatchEntry entry)
    {
        _pending = (entry.ActionText, entry.index, Session.Epoch, false, entry.from);
        Session.Send(Act(entry.ActionText, entry.index));
    }

    /// <summary>The player turns a piece over: the server deals it, so the board waits for its answer.</summary>
    public bool AskOpen(GameControl control, BoardCell at)
    {
        if (_pending is { open: true }) return false;
        string text = at.Name;
        _pending = (text, control.history.Count, Session.Epoch, true, at);
        Session.Send(Act(text, control.history.Count));
        return true;
    }

    /// <summary>The next acknowledged action, when it is the given side's to play; with the piece a turn-over showed.</summary>
    public bool TryNext(GameControl control, int side, out MatchAction action, out PieceKind? shown)
    {
        action = default;
        shown = null;
        if (_incoming.Count == 0 || control.Position.sideToMove != side) return false;
        string text = _incoming.Peek();
        if (!Notation.TryParse(text, out action)) { OutOfStep = true; return false; }
        if (action.isOpen)
        {
            if (!OnlineState.TryReveal(text, out _, out var kind)) { OutOfStep = true; return false; }
            shown = kind;
        }
        _incoming.Dequeue();
        if (side == You) _pending = null;
        return true;
    }

    /// <summary>Whether the board has played every action the server acknowledged.</summary>
    public bool CaughtUp(GameControl control) => _incoming.Count == 0 && Ended is { } e && control.history.Count >= e.seq;

    /// <summary>An acknowledged action waits to be played here.</summary>
    public bool HasNext => _incoming.Count > 0;

    /// <summary>The player's own last action waits to be acknowledged.</summary>
    public bool Unacknowledged => _pending != null;

    public void Resign() => Session.Send(new JsonObject { ["type"] = "resign", ["code"] = Code });

    public void OfferDraw() => Session.Send(new JsonObject { ["type"] = "offer-draw", ["code"] = Code });

    public void AnswerDraw(bool accept) => Session.Send(new JsonObject { ["type"] = "answer-draw", ["code"] = Code, ["accept"] = accept });

    /// <summary>The other side offers a draw the player has not answered.</summary>
    public bool DrawOfferedToYou => Latest.drawOffer is int side && side != You && Latest.result == null;
    public bool DrawOfferedByYou => Latest.drawOffer == You && Latest.result == null;
}
