using System.Text.Json.Nodes;
using Banqi.Core;

namespace Banqi.Online;

/// <summary>A table's state as the server tells it to one seat (the "state" message), read defensively: a field that is missing or odd is left out.</summary>
public sealed class OnlineState
{
    public string code = "";
    public int seq;
    public int you;
    public int toMove;
    public int first;
    /// <summary>The latest action as the protocol writes it, a turn-over with what it showed ("c4=P").</summary>
    public string? last;
    /// <summary>The position as a player sees it, in the engine protocol's form.</summary>
    public string? fen;
    public string?[] players = new string?[2];
    public double?[] ratings = new double?[2];
    public bool rated;
    /// <summary>"red", "black" or "draw" once the match is over.</summary>
    public string? result;
    public string? reason;
    public int? drawOffer;
    /// <summary>Per side, the seconds left before an absent player loses; null while connected.</summary>
    public double?[] absent = new double?[2];
    /// <summary>Per side, milliseconds left on the clock as the state was sent; null without a clock.</summary>
    public long[]? clock;
    /// <summary>The whole match so far, sent to a player who (re)joins.</summary>
    public List<string>? actions;
    /// <summary>The whole deal, rows of piece codes, once the match is over.</summary>
    public List<string>? deal;

    public bool BothSeated => players[0] != null && players[1] != null;

    public static OnlineState? Read(JsonObject m)
    {
        if (OnlineSession.Type(m) != "state") return null;
        var s = new OnlineState
        {
            code = Str(m["code"]) ?? "",
            seq = Int(m["seq"]) ?? -1,
            you = Int(m["you"]) ?? -1,
            toMove = Int(m["toMove"]) ?? 0,
            first = Int(m["first"]) ?? 0,
            last = Str(m["last"]),
            fen = Str(m["fen"]),
            rated = m["rated"] is JsonValue r && r.TryGetValue(out bool b) && b,
            result = Str(m["result"]),
            reason = Str(m["reason"]),
            drawOffer = Int(m["drawOffer"]),
        };
        if (s.seq < 0 || s.you is not (0 or 1)) return null;
        if (m["players"] is JsonArray names)
            for (int i = 0; i < 2 && i < names.Count; i++) s.players[i] = Str(names[i]);
        if (m["ratings"] is JsonArray ratings)
            for (int i = 0; i < 2 && i < ratings.Count; i++) s.ratings[i] = Num(ratings[i]);
        if (m["absent"] is JsonArray away)
            for (int i = 0; i < 2 && i < away.Count; i++) s.absent[i] = Num(away[i]);
        if (m["clock"] is JsonArray clock && clock.Count == 2 && Num(clock[0]) is double c0 && Num(clock[1]) is double c1)
            s.clock = new[] { (long)c0, (long)c1 };
        if (m["actions"] is JsonArray actions) s.actions = actions.Select(Str).Where(a => a != null).Select(a => a!).ToList();
        if (m["deal"] is JsonArray deal) s.deal = deal.Select(Str).Where(a => a != null).Select(a => a!).ToList();
        return s;
    }

    /// <summary>The winner's side of an ended match (-1 a draw); null while it runs.</summary>
    public int? Winner => result switch { "red" => 0, "black" => 1, "draw" => -1, _ => null };

    /// <summary>The piece a turn-over text names ("c4=P"), if it is one.</summary>
    public static bool TryReveal(string? text, out MatchAction action, out PieceKind shown)
    {
        shown = default;
        return Notation.TryParse(text, out action) && action.isOpen && text!.Length == 4 && Notation.TryLetter(text[3], out shown);
    }

    private static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    private static int? Int(JsonNode? n) => n is JsonValue v && v.TryGetValue(out int i) ? i : null;
    private static double? Num(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) ? d : null;
}
