/*
 * Drives the running game frame by frame through one whole match and sorts its outcome into the
 * shared tally. Play first runs ReachGame until the game scene is current, then hands that scene's
 * GameControl to PlayOut, which loops until another scene load, a broken invariant or the time
 * limit. Both loops advance only through Step and queue new input only while the hand is idle, so
 * one gesture is used up before the next. A false result comes with a line in the tally's faults.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Scenes;
using Banqi.SelfPlay;
using Banqi.Ui;

namespace Banqi.Qa;

/// <summary>
/// One match under the monkey: from the main menu into "GameScene", random input all the while,
/// legal play for the people's sides so that matches can end by themselves, the board's
/// invariants checked every frame, and back to the main menu through a quit control.
/// </summary>
public sealed class MonkeyMatch(HeadlessHost host, Random random, MonkeySummary tally, MonkeyOptions options)
{
    private const double MenuSeconds = 120;
    /// <summary>
    /// Grace after options.MatchSeconds. With 900 s allowed, resigning is tried from 900 s,
    /// quitting from 1050 s, and at 1200 s the match is a fault.
    /// </summary>
    private const double EndingSeconds = 300;
    private readonly MonkeyHand _hand = new(host, random, tally);
    private readonly BoardInvariants _invariants = new();
    private readonly List<MatchAction> _legal = new(64);

    private double Now => host.Time;
    private string? Scene => host.Engine.Scenes.CurrentName;

    /// <summary>Plays one match; false when it could not be brought to an end (a fault, in the tally).</summary>
    public bool Play(bool onePlayer, int number)
    {
        if (!ReachGame(onePlayer, number)) return false;
        tally.Matches++;
        var control = GameObject.FindObjectOfType<GameControl>()!;
        // The mode is read from the game, not from onePlayer, because random clicks in the menus
        // may have started the other kind of match.
        if (Banqi.Settings.GameState.share.currentGameMode == 0) tally.OnePlayer++;
        else tally.TwoPlayer++;
        return PlayOut(control, number);
    }

    private bool ReachGame(bool onePlayer, int number)
    {
        double deadline = Now + MenuSeconds;
        while (Scene != SceneCatalog.Game)
        {
            Step();
            if (Now > deadline) return Fault(number, $"no match began within {MenuSeconds} s of menus (scene {Scene})");
            if (!_hand.Idle) continue;
            // With no board yet, noise lands anywhere on the screen. Otherwise, on about one idle
            // frame in five, the main menu gets the wanted mode's button, failing that "Back",
            // failing that any visible control.
            if (random.NextDouble() < options.NoiseChance) _hand.Noise(null);
            else if (Scene == SceneCatalog.Main && random.NextDouble() < 0.2 &&
                     !ClickNamed(onePlayer ? "One Player" : "Two Players") && !ClickNamed("Back"))
                _hand.ClickAnyControl();
        }
        return true;
    }

    private bool PlayOut(GameControl control, int number)
    {
        var ui = control.controlUI;
        // Compared by count rather than scene name, so reloading the same scene also ends this
        // match.
        int loads = host.Engine.Scenes.LoadCount;
        double start = Now, quitAt = double.MaxValue;
        bool dealt = false, counted = false, overTime = false;
        while (true)
        {
            Step();
            // Tested before anything touches control, which belongs to the scene that was loaded
            // when the match began.
            if (host.Engine.Scenes.LoadCount != loads)
            {
                // A completed match was tallied when it completed, so only an unfinished one is
                // counted here.
                if (!counted) { if (overTime) tally.TimedOut++; else tally.Quit++; }
                return true;
            }
            // Latched: once the deal is complete, a piece that later goes missing is reported
            // instead of looking like an unfinished deal.
            dealt = dealt || Dealt(control);
            if (_invariants.Check(control, dealt, settled: !control.isComputerAction && !control.isTouched && !control.isRedealing) is string fault)
                return Fault(number, "invariant: " + fault);
            if (control.isGameCompleted && !counted)
            {
                counted = true;
                if (overTime) tally.TimedOut++;
                else if (ui.ShownPanel == InGamePanel.Drawn) tally.Drawn++;
                else tally.Decided++;
                // Leaves the ending on screen for 0.5 to 3.5 s, with noise still going on, before
                // Leave is tried on each idle frame.
                quitAt = Now + 0.5 + random.NextDouble() * 3;
            }
            if (Now - start > options.MatchSeconds + EndingSeconds)
                return Fault(number, $"the match did not end within {options.MatchSeconds + EndingSeconds} s");
            if (!_hand.Idle) continue;
            if (counted && Now > quitAt) { Leave(ui); continue; }
            if (!control.isGameCompleted && Now - start > options.MatchSeconds)
            {
                overTime = true;
                EndOverTime(control, ui, Now - start > options.MatchSeconds + EndingSeconds / 2);
                continue;
            }
            if (random.NextDouble() < options.NoiseChance) _hand.Noise(control);
            else if (control.isPaused && random.NextDouble() < 0.1) Click(ui.resumeButton);
            else if (ui.IsDrawOffered && random.NextDouble() < 0.05) Click(ui.drawButton);
            else if (IsPeoplesTurn(control) && random.NextDouble() < 0.3) PlayLegal(control, ui);
        }
    }

    /// <summary>Every piece is down on the board: from here on the board holds all that live.</summary>
    private static bool Dealt(GameControl control)
    {
        var board = control.GetBoard;
        if (board.GetLength(0) != GameControl.Columns) return false;
        int count = 0;
        foreach (var c in board) if (c != null) count++;
        return count == control.allChess.Count;
    }

    /// <summary>
    /// In a two-player match both colours count as people's; against the computer, only the colour
    /// it does not hold.
    /// </summary>
    private static bool IsPeoplesTurn(GameControl c) =>
        !c.isBusy && !c.isComputerAction && !c.isPaused && !c.isTouched && !c.isGameCompleted &&
        (!c.isOnePlayerMode || c.playerColor != c.computer.computerColor);

    private void PlayLegal(GameControl control, GameControlUI ui)
    {
        LegalActions.Collect(control, control.playerColor, _legal);
        // With no legal action the only way on is to resign; while that is not offered,
        // Click(null) does nothing and a later frame tries again.
        if (_legal.Count == 0) { Click(ui.IsResignShown ? ui.defeatButton : null); return; }
        var a = _legal[random.Next(_legal.Count)];
        _hand.Play(control, a.from.x, a.from.z, a.to.x, a.to.z);
    }

    /// <summary>Past its time a match is ended as a player would: resign when offered, else quit.</summary>
    private void EndOverTime(GameControl control, GameControlUI ui, bool quit)
    {
        // Quitting takes two passes: the option button first, then the quit button once the game
        // is paused.
        if (quit) Click(control.isPaused ? ui.quitButton : ui.optionButton);
        else if (control.isPaused) Click(ui.resumeButton);
        else if (ui.IsResignShown) Click(ui.defeatButton);
        else if (IsPeoplesTurn(control)) PlayLegal(control, ui);
    }

    private void Leave(GameControlUI ui)
    {
        var quit = ui.ShownPanel switch
        {
            InGamePanel.Decided => ui.completeQuitButton,
            InGamePanel.Drawn => ui.drawQuitButton,
            _ => null,
        };
        if (quit != null) Click(quit);
        else _hand.ClickAnyControl();
    }

    private bool ClickNamed(string name)
    {
        foreach (var b in host.Engine.FindAll<Button>())
            if (b.gameObject.Name == name && b.IsActiveAndEnabled) { _hand.Click(b); return true; }
        return false;
    }

    private void Click(Button? button)
    {
        if (button != null && button.IsActiveAndEnabled) _hand.Click(button);
    }

    private void Step()
    {
        host.Frame();
        tally.Frames++;
    }

    private bool Fault(int number, string what)
    {
        tally.Faults.Add($"match {number} at {Now:0.0} s game time: {what}");
        return false;
    }
}
