using System.Text.Json.Nodes;

namespace Banqi.Online;

/// <summary>What the player asked of the lobby.</summary>
public enum LobbyRequest
{
    Create,
    Join,
    Quick,
}

/// <summary>
/// The way to a table: connects, asks for a table (a new one, one by its code, or a quick match)
/// and waits until both seats are taken; then <see cref="Ready"/> holds the table for the match.
/// Read on the menu's frames; <see cref="Status"/> is what the menu's line says, a text key with
/// its argument.
/// </summary>
public sealed class OnlineLobby : IDisposable
{
    private OnlineSession? _session;
    private LobbyRequest _request;
    private string? _joinCode;
    private int _askedOn = -1;
    private (int Main, int Increment)? _clock;

    public OnlineSession? Session => _session;
    /// <summary>Wakes the game when the server has said something (the menu and the match read it on a frame).</summary>
    public Action? Wake { get; set; }
    /// <summary>The code of the table the player sits at, to pass on to a friend.</summary>
    public string? Code { get; private set; }
    /// <summary>The table, once both players sit at it; the match scene takes it.</summary>
    public OnlineTable? Ready { get; private set; }
    /// <summary>The key of the line that says how things stand, and the value it names (a code, a rating, a reason).</summary>
    public (string Key, string Arg) Status { get; private set; } = ("", "");
    /// <summary>The lobby has given up (a refused name, a table that does not exist); the player may try again.</summary>
    public bool Failed { get; private set; }

    /// <summary>Connects and asks for a table. A lobby asked again drops what it had.</summary>
    public void Start(Uri server, string name, string key, LobbyRequest request, string? code = null, (int Main, int Increment)? clock = null)
    {
        _clock = clock;
        Stop();
        Failed = false;
        Ready = null;
        Code = null;
        _request = request;
        _joinCode = code?.Trim().ToUpperInvariant();
        _askedOn = -1;
        _session = new OnlineSession(server, name, key) { Arrived = Wake };
        _session.Start();
        Status = ("Online Connecting", server.Authority);
    }

    /// <summary>Stops asking; the session is kept only once the match scene has its table.</summary>
    public void Stop()
    {
        if (Ready == null) _session?.Dispose();
        _session = null;
    }

    /// <summary>Gives up the session to the match: the lobby forgets it.</summary>
    public OnlineTable? TakeReady()
    {
        var t = Ready;
        Ready = null;
        _session = null;
        return t;
    }

    /// <summary>Reads what the server said since the last frame.</summary>
    public void Pump()
    {
        if (_session is not { } session || Ready != null) return;
        while (session.TryReceive(out var m))
        {
            switch (OnlineSession.Type(m))
            {
                case "welcome":
                    // A new connection: the request goes (again, for a quick match that was waiting) unless a table is held.
                    if (session.Table == null && _askedOn != session.Epoch)
                    {
                        _askedOn = session.Epoch;
                        session.Send(_request switch
                        {
                            LobbyRequest.Create when _clock is { } k => new JsonObject
                            {
                                ["type"] = "create", ["clock"] = new JsonObject { ["main"] = k.Main, ["increment"] = k.Increment },
                            },
                            LobbyRequest.Create => new JsonObject { ["type"] = "create" },
                            LobbyRequest.Join => new JsonObject { ["type"] = "join", ["code"] = _joinCode },
                            _ => new JsonObject { ["type"] = "quick" },
                        });
                        Status = _request == LobbyRequest.Quick ? ("Online Finding", "") : ("Online Connecting", session.Address.Authority);
                    }
                    break;
                case "table":
                    Code = m["code"] is JsonValue v && v.TryGetValue(out string? c) ? c : null;
                    session.Table = Code;
                    Status = ("Online Table Waiting", Code ?? "");
                    break;
                case "waiting":
                    Status = ("Online Finding", m["rating"] is JsonValue r && r.TryGetValue(out double rating) ? Math.Round(rating).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
                    break;
                case "state":
                    if (OnlineState.Read(m) is { } s && s.BothSeated && s.code == Code)
                    {
                        if (s.result != null) { Fail("Online Table Over", s.code); break; }
                        Ready = new OnlineTable(session, s);
                        Status = ("Online Starting", s.players[1 - s.you] ?? "");
                    }
                    break;
                case "error":
                    string code = m["code"] is JsonValue e && e.TryGetValue(out string? ec) ? ec ?? "" : "";
                    Fail(code switch
                    {
                        "no-table" => "Online No Table",
                        "full" => "Online Table Full",
                        "bad-name" => "Online Bad Name",
                        "version" => "Online Version",
                        _ => "Online Refused",
                    }, _joinCode ?? "");
                    break;
            }
        }
        if (Failed || Ready != null) return;
        // A server never reached at all: the address is wrong or nothing listens there.
        if (session.Epoch == 0 && session.FailedTries >= 3) Fail("Online Cannot Reach", session.Address.Authority);
        else if (session.Link == OnlineLink.Retrying && session.Epoch > 0) Status = ("Online Reconnecting", "");
        else if (session.Link == OnlineLink.Closed) Fail("Online Disconnected", "");
    }

    private void Fail(string key, string arg)
    {
        Failed = true;
        Status = (key, arg);
        _session?.Dispose();
        _session = null;
    }

    public void Dispose() => Stop();
}
