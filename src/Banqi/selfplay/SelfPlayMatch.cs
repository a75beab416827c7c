using Banqi.Ai.Expert;
using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Qa;
using Banqi.Settings;
using Banqi.Ui;

namespace Banqi.SelfPlay;

/// <summary>
/// One one-player "GameScene" on the headless host: the computer plays its side, a harness player
/// the other; every finished action is read off the board and recorded.
/// </summary>
public sealed class SelfPlayMatch
{
    /// <summary>The reason of a match cut short by a stop of the run (Ctrl+C).</summary>
    public const string Interrupted = "interrupted";

    private readonly HeadlessHost _host;
    private readonly MatchRecord _record;
    private readonly int _number;
    private readonly int _seed;
    private readonly string _opponentName;
    private readonly string _computerName;
    private readonly int _actionLimit;
    /// <summary>The position the next recorded action is played on.</summary>
    private MatchPosition? _before;
    private readonly BoardInvariants _invariants = new();
    private HarnessPlayer? _player;
    private bool _started;
    private bool _drawOffered;
    private readonly RuleSet _rules;

    public SelfPlayMatch(HeadlessHost host, MatchRecord record, int number, int seed, Opponent opponent, int actionLimit,
        ComputerLevel computer = ComputerLevel.Classic, bool swapColours = false, RuleSet rules = default)
    {
        _rules = rules;
        _host = host;
        _record = record;
        _number = number;
        _seed = seed;
        _opponentName = NameOf(opponent);
        _computerName = computer.Name();
        _actionLimit = actionLimit;
        host.Engine.Random.Reseed(seed);
        GameState.share.currentGameMode = 0;
        GameState.share.computerLevel = computer;
        GameState.share.houseRules = rules;
        host.Engine.Scenes.LoadNow("GameScene");
        Control = GameObject.FindObjectOfType<GameControl>()
            ?? throw new InvalidOperationException("GameScene has no match controller.");
        Control.swapComputerSide = swapColours;
        Opponent = opponent;
    }

    public static string NameOf(Opponent opponent) => opponent switch
    {
        Opponent.Random => "random",
        Opponent.Expert => "expert",
        _ => "classic",
    };

    /// <summary>The expert's budget, for the computer seat and an expert harness player alike.</summary>
    public SearchLimits ExpertLimits
    {
        get => Control.computer.expertLimits;
        init => Control.computer.expertLimits = value;
    }

    public GameControl Control { get; }
    public Opponent Opponent { get; }
    public int ComputerColor => Control.computer.computerColor;
    public int OpponentColor => 1 - ComputerColor;
    public ScriptedInput Input => _host.Input;
    public int Actions { get; private set; }
    public int FirstMover { get; private set; }
    private GameControlUI Ui => Control.controlUI;

    /// <summary>Plays the match to its end, or to the action limit, and tells how it ended; a stop ends it as interrupted.</summary>
    public SelfPlayResult Play(CancellationToken stop = default)
    {
        // Far more frames than any match of the limit needs: a stuck match ends as aborted too.
        long frameLimit = (long)_actionLimit * 200 + 2000;
        for (long frame = 0; frame < frameLimit; frame++)
        {
            if (stop.IsCancellationRequested)
                return End(new SelfPlayResult("aborted", null, Interrupted, Actions, FirstMover, ComputerColor));
            _host.Frame();
            if (!_started) { if (!TryBegin()) continue; }
            // Once the match is over the game turns the face-down pieces up itself: no side acts any more.
            else if (!Control.isGameCompleted && Watch() is string fault)
                return End(new SelfPlayResult("failed", null, "invariant: " + fault, Actions, FirstMover, ComputerColor));
            if (Control.isGameCompleted) return Finish();
            if (Actions >= _actionLimit) break;
            if (Input.Pending > 0) continue;
            if (Ui.IsDrawOffered) { AcceptDraw(); continue; }
            if (IsHarnessTurn()) _player!.TakeTurn();
        }
        return End(new SelfPlayResult("aborted", null, "limit", Actions, FirstMover, ComputerColor));
    }

    /// <summary>The first turn has begun once the computer acts or the board opens to touches.</summary>
    private bool TryBegin()
    {
        if (!Control.isOnePlayerMode || (Control.isBusy && !Control.isComputerAction)) return false;
        _started = true;
        FirstMover = Control.playerColor;
        _player = HarnessPlayer.For(Opponent, this);
        _record.Start(_number, _seed, ComputerColor, FirstMover, _opponentName, _computerName, _rules);
        return true;
    }

    private bool IsHarnessTurn() =>
        Control.playerColor == OpponentColor && !Control.isBusy && !Control.isComputerAction &&
        !Control.isPaused && !Control.isTouched;

    /// <summary>Records the actions the match's history gained this frame; answers a broken board invariant, checked every frame.</summary>
    private string? Watch()
    {
        var history = Control.history;
        if (history.Count <= Actions)
            return _invariants.Check(Control, dealt: true, settled: !Control.isComputerAction && !Control.isTouched);
        while (Actions < history.Count)
        {
            var entry = history[Actions];
            // The first turn-over rule gives the first mover the colour it showed.
            if (Actions == 0) FirstMover = entry.side;
            _before ??= history.PositionAfter(Actions)!;
            _record.Action(_number, entry, _before);
            _before.Apply(entry);
            Actions++;
        }
        // A finished action has put its piece down exactly, even while the computer's turn runs on.
        return _invariants.Check(Control, dealt: true, settled: true);
    }

    private void AcceptDraw()
    {
        if (!_drawOffered)
        {
            _drawOffered = true;
            _record.DrawOffered(_number, Actions);
        }
        Press(Ui.drawButton);
    }

    /// <summary>The harness player gives up through the resign control.</summary>
    public void Resign()
    {
        if (Ui.IsResignShown) Press(Ui.defeatButton);
        else Control.LossGame();
    }

    private void Press(Button? button)
    {
        if (button == null) return;
        var at = button.ScreenRect().Center;
        Input.Press(at);
        Input.Release();
    }

    /// <summary>The result as the match's own outcome says.</summary>
    private SelfPlayResult Finish()
    {
        var outcome = Control.outcome ?? throw new InvalidOperationException("The match ended without an outcome.");
        if (outcome.loser is not int loser)
            return End(new SelfPlayResult("draw", null, outcome.reason == MatchEndReason.DrawByRule ? "tournament-draw" : "draw", Actions, FirstMover, ComputerColor));
        string reason = outcome.reason switch
        {
            MatchEndReason.AllPiecesTaken => "no-pieces",
            MatchEndReason.Resigned => "resign",
            _ => "no-move",
        };
        return End(new SelfPlayResult("loss", loser, reason, Actions, FirstMover, ComputerColor));
    }

    /// <summary>Writes the end line; a match stopped before its first turn has no start line, and so no end line either (it is only counted).</summary>
    private SelfPlayResult End(SelfPlayResult result)
    {
        if (_started) _record.Finish(_number, result);
        else _record.Flush();
        return result;
    }
}
