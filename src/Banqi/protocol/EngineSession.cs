using System.Diagnostics;
using System.Globalization;
using Banqi.Core;

namespace Banqi.Protocol;

/// <summary>
/// The engine's side of the protocol: reads commands line by line, thinks on a worker so that
/// "stop", "isready" and "quit" are answered while it does, and writes the answers. Unknown
/// commands, and commands that do not hold together, get an "info string" line and change nothing.
/// </summary>
public sealed class EngineSession
{
    public const string Author = "the Banqi developers";
    private readonly IEngineLevel _level;
    private readonly Action<string> _write;
    private readonly object _out = new();
    private EngineGame? _game;
    private Task? _thinking;
    private CancellationTokenSource? _stop;
    /// <summary>The house rules of the games to come (the Rules option); positions are judged by them.</summary>
    private RuleSet _rules;

    public EngineSession(IEngineLevel level, Action<string> write, RuleSet rules = default)
    {
        _level = level;
        _write = write;
        _rules = rules;
    }

    public static IEngineLevel Level(string name) => name == "classic" ? new ClassicLevel() : new ExpertLevel();

    private void Say(string line)
    {
        lock (_out) _write(line);
    }

    /// <summary>Serves commands until "quit" or the end of the input.</summary>
    public void Run(TextReader input)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
            if (!Handle(line)) break;
        Finish();
    }

    /// <summary>One command; false after "quit".</summary>
    public bool Handle(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return true;
        switch (words[0])
        {
            case "banqi":
                Say("id name Banqi " + _level.Name);
                Say("id author " + Author);
                foreach (var option in _level.Options) Say(option);
                if (_level.Name != "classic") Say("option name Rules type string default <empty>");
                Say("banqiok");
                break;
            case "isready":
                Say("readyok");
                break;
            case "setoption":
                SetOption(words);
                break;
            case "newgame":
                Await();
                _level.NewGame();
                _game = null;
                break;
            case "position":
                Await();
                Position(words);
                break;
            case "go":
                Go(words);
                break;
            case "stop":
                Finish();
                break;
            case "quit":
                Finish();
                return false;
            default:
                Say($"info string unknown command {words[0]}");
                break;
        }
        return true;
    }

    /// <summary>Lets a think in progress run to its end: a command that sets up the next one waits for its answer.</summary>
    public void Await()
    {
        _thinking?.Wait();
        _thinking = null;
        _stop = null;
    }

    /// <summary>Ends a think in progress: it answers with what it has found.</summary>
    private void Finish()
    {
        _stop?.Cancel();
        _thinking?.Wait();
        _thinking = null;
        _stop = null;
    }

    private void SetOption(string[] words)
    {
        // setoption name X value V
        int value = Array.IndexOf(words, "value");
        if (words.Length < 3 || words[1] != "name" || value is < 3)
        {
            Say("info string setoption wants: setoption name X value V");
            return;
        }
        string name = string.Join(' ', words[2..value]), text = string.Join(' ', words[(value + 1)..]);
        if (name.Equals("Rules", StringComparison.OrdinalIgnoreCase))
        {
            SetRules(text);
            return;
        }
        if (!_level.SetOption(name, text)) Say($"info string no option {name} takes {text}");
    }

    private void SetRules(string text)
    {
        if (!RuleSet.TryParse(text == "<empty>" ? "" : text, out var rules, out string why)) { Say("info string Rules not taken: " + why); return; }
        // The classic ladder knows the game's own rules only.
        if (!rules.IsStandard && _level.Name == "classic") { Say("info string the classic level plays the game's own rules only"); return; }
        Await();
        _rules = rules;
        _game = null;
    }

    private void Position(string[] words)
    {
        _game = null;
        int moves = Array.IndexOf(words, "moves");
        int end = moves < 0 ? words.Length : moves;
        PublicPosition? start = null;
        if (words.Length >= 4 && words[1] == "start" && words[2] == "first" && end == 4 && words[3] is "red" or "black")
            start = PublicPosition.Start(words[3] == "red" ? 0 : 1);
        else if (words.Length >= 7 && words[1] == "fen" && (end == 7 || (end == 9 && words[7] == "chain")))
        {
            start = PublicPosition.TryParseFen(words[2], words[3], words[4], words[5], words[6], out var why);
            if (start == null) { Say("info string position not taken: " + why); return; }
            if (end == 9)
            {
                // A chain of captures going on: the piece on that cell alone acts, and only a capture or its stop.
                if (!_rules.Chain || !BoardCell.TryParse(words[8], out var chain) || !start.At(chain.x, chain.z).IsUp ||
                    start.At(chain.x, chain.z).Side != start.sideToMove)
                {
                    Say("info string position not taken: \"chain\" names the cell of a face-up piece of the side to move, under the chain rule");
                    return;
                }
                start.chain = chain;
            }
        }
        if (start == null)
        {
            Say("info string position wants: position start first red|black [moves ...] or position fen ROWS r|b N hidden LETTERS [moves ...]");
            return;
        }
        var game = new EngineGame(start, _rules);
        if (moves >= 0)
            for (int i = moves + 1; i < words.Length; i++)
                if (game.Play(words[i]) is { } why)
                {
                    Say($"info string position not taken: move {i - moves} {why}");
                    return;
                }
        _game = game;
    }

    private void Go(string[] words)
    {
        Await();
        if (_game == null)
        {
            Say("info string go without a position");
            Say("bestmove (none)");
            return;
        }
        var go = ParseGo(words);
        var game = _game;
        var stop = _stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();
        _thinking = Task.Run(() =>
        {
            EngineAnswer answer;
            try { answer = _level.Think(game, go, stop.Token); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Say("info string the search failed: " + ex.Message.Split('\n')[0]);
                answer = new EngineAnswer(null);
            }
            long ms = Math.Max(1, clock.ElapsedMilliseconds);
            if (answer.Action is not { } a)
            {
                Say("bestmove (none)");
                return;
            }
            string move = Write(game.Now, a);
            Say(string.Create(CultureInfo.InvariantCulture,
                $"info depth {answer.Depth} nodes {answer.Nodes} nps {answer.Nodes * 1000 / ms} time {ms} score cp {answer.Score} pv {move}"));
            Say("bestmove " + move);
        });
    }

    /// <summary>An action as the engine writes it: a turn-over as its cell, a capture with "x".</summary>
    public static string Write(PublicPosition p, MatchAction a) =>
        Notation.Write(a, capture: !a.isOpen && !a.IsEndChain && p.At(a.to.x, a.to.z).IsOccupied, revealed: null);

    public static GoLimits ParseGo(string[] words)
    {
        var go = new GoLimits();
        for (int i = 1; i < words.Length; i++)
        {
            string key = words[i];
            if (key == "infinite") { go = go with { Infinite = true }; continue; }
            if (i + 1 >= words.Length || !long.TryParse(words[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) continue;
            int n = (int)Math.Clamp(v, 0, int.MaxValue);
            go = key switch
            {
                "nodes" => go with { Nodes = Math.Max(1, v) },
                "movetime" => go with { MoveTime = n },
                "wtime" => go with { WhiteTime = n },
                "btime" => go with { BlackTime = n },
                "winc" => go with { WhiteIncrement = n },
                "binc" => go with { BlackIncrement = n },
                _ => go,
            };
            i++;
        }
        return go;
    }
}
