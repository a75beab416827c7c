using Banqi.Core;
using Banqi.Engine;
using Banqi.Protocol;

namespace Banqi.Ai;

// The Engine level's turn: an outside engine, started once for the match, is told the match through
// the engine protocol and its answer is played with the computer's look. It thinks on a worker while
// frames go on. An engine that fails is told on the message line in one line, and the classic
// ladder plays on at once: the match never waits on a broken engine.
public sealed partial class ComputerControl
{
    /// <summary>The engine's time for one action in the window, like the expert's cap.</summary>
    public const int EngineMoveMs = 500;
    /// <summary>Beyond its time and this grace the engine has failed.</summary>
    public const int EngineGraceMs = 2000;
    /// <summary>A player waits this long at most for an engine to say it is there.</summary>
    public const int EngineStartMs = 5000;

    private EngineSeat? engineSeat;
    /// <summary>The command line of the engine the Engine level starts; set with the level.</summary>
    public string engineCommand = "";

    public IEnumerator<Wait> EngineTurn()
    {
        int turn = search.Stamp;
        yield return Wait.EndOfFrame;
        if (IsStale(turn)) yield break;
        if (myChess.Count == 0)
        {
            control.ComputerNoMove();
            yield break;
        }
        if (engineSeat == null)
        {
            string command = engineCommand;
            var rules = control.rules;
            var open = BanqiGame.Options.EngineSeat ?? EngineSeats.FromCommand;
            var starting = Task.Run(() =>
            {
                var seat = open(command);
                // House rules are told with the Rules option; the game's own rules need no word.
                var options = rules.IsStandard ? Array.Empty<string>() : new[] { "setoption name Rules value " + rules };
                return seat.Start(options, out var why, EngineStartMs) ? (seat, (string?)null) : (seat, why);
            });
            // Headless, the frame waits for the engine, so the game's clock does not run ahead of it.
            if (!thinkInBackground) starting.Wait();
            while (!starting.IsCompleted)
            {
                yield return Wait.EndOfFrame;
                if (IsStale(turn)) { starting.ContinueWith(t => t.Result.seat.Dispose()); yield break; }
            }
            var (started, failure) = starting.Result;
            if (failure != null)
            {
                started.Dispose();
                EngineFailed(failure);
                yield break;
            }
            engineSeat = started;
            engineSeat.NewGame();
        }
        var history = control.history;
        if (history.start == null) { EngineFailed("no match to tell it"); yield break; }
        // The match from its deal, as a player knows it: the turn-overs with what they showed.
        string position = "position fen " + PublicPosition.Of(history.start).ToFen() +
            (history.Count > 0 ? " moves " + string.Join(' ', history.Entries.Select(e => e.ActionText)) : "");
        var seatNow = engineSeat;
        var asking = Task.Run(() => seatNow.Ask(position, $"go movetime {EngineMoveMs}", EngineMoveMs + EngineGraceMs));
        if (!thinkInBackground) asking.Wait();
        while (!asking.IsCompleted)
        {
            yield return Wait.EndOfFrame;
            if (IsStale(turn)) yield break;
        }
        var answer = asking.Result;
        if (answer.Failure != null)
        {
            EngineFailed(answer.Failure == "time" ? "no answer in time" : answer.Failure);
            yield break;
        }
        string text = answer.Move ?? "";
        if (!Notation.TryParse(text, out var action) || (action.isOpen && text.Length != 2) || !Rules.IsLegal(control.Squares, computerColor, action, control.rules, control.Chain))
        {
            EngineFailed($"it played \"{(text.Length > 20 ? text[..20] : text)}\"");
            yield break;
        }
        for (var perform = Perform(action); perform.MoveNext();) yield return perform.Current;
        if (control.isGameCompleted || turn != search.Stamp) yield break;
        control.ComputerFinishedAction();
    }

    /// <summary>Says what went wrong in one line and lets the classic ladder take the turn and the rest of the match.</summary>
    private void EngineFailed(string why)
    {
        // The classic ladder knows the game's own rules only: under house rules the expert plays on.
        level = ComputerLevels.Under(ComputerLevel.Classic, control.rules);
        Log.Write($"The engine \"{engineCommand}\" failed: {why}; the {level.Name()} level plays on.");
        control.controlUI.ShowText(string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc.Get("Engine Failed"), why), 5f);
        CloseEngine();
        control.sideIndex.computerLevel = level;
        control.ShowPlayerColor();
        StartCoroutine(level.Searches() ? ExpertTurn() : FindAction());
    }

    private void CloseEngine()
    {
        var seat = engineSeat;
        engineSeat = null;
        // Its goodbye may take a moment: not on a frame.
        if (seat != null) Task.Run(seat.Dispose);
    }
}
