using System.Globalization;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Replay;

/// <summary>
/// Steps through a recorded match on the board of "ReplayScene": Right and Left (or the Forward
/// and Back controls) one action, Home and End (Start, End) to either end. A step forward plays the
/// action with the pieces' own moves; every step first settles the board exactly on its position.
/// </summary>
public sealed class ReplayControl : Behaviour
{
    public GameControl control = null!;
    public Label position = null!;
    /// <summary>The result of the match, shown once its last action is.</summary>
    public Label? result;
    /// <summary>Who played each side: the computer and its level, the harness player, or a person.</summary>
    public Label? sides;
    public RecordedMatch match = null!;
    /// <summary>The actions shown when the viewer opens.</summary>
    public int startAt;

    private int _labelShown = -1;

    /// <summary>How many of the match's actions are on the board now.</summary>
    public int Shown { get; private set; }
    public int Count => match.Actions.Count;

    protected override void Start()
    {
        Show(startAt);
        UpdateLabel();
    }

    protected override void Update()
    {
        if (control.isPaused) return;
        if (Input.KeyDown(Key.Right)) Forward();
        if (Input.KeyDown(Key.Left)) Back();
        if (Input.KeyDown(Key.Home)) ToStart();
        if (Input.KeyDown(Key.End)) ToEnd();
        UpdateLabel();
    }

    public void Forward()
    {
        if (Shown >= Count) return;
        Show(Shown + 1);
        PlayLast();
    }

    public void Back() => Show(Shown - 1);
    public void ToStart() => Show(0);
    public void ToEnd() => Show(Count);

    /// <summary>
    /// Sets the board to the position after the first k actions (clamped), with nothing left moving:
    /// the restore that Continue uses, on the match's deal and its first k actions, so the pieces,
    /// the lists, the history and every view that reads it are as the match left them then. The
    /// same objects carry the same pieces at every step.
    /// </summary>
    public void Show(int k)
    {
        k = Math.Clamp(k, 0, Count);
        control.rules = match.Rules;
        if (!MatchRestore.Load(control, match.Start, match.Actions, k, match.ComputerColor, match.Ordinal))
            throw new InvalidOperationException($"Match {match.Number} does not fit the piece set.");
        Shown = k;
        if (control.boardLight.GetLength(0) != GameControl.Columns) control.boardLight = new BoardLight?[GameControl.Columns, GameControl.Rows];
        // Nobody plays a replay: two-player mode leaves out what serves the one player (the hint).
        control.isOnePlayerMode = false;
        control.isBusy = true;
        control.ShowPlayerColor();
    }

    /// <summary>Shows the newest action happen: the piece turns over, or glides in while its victim flies off.</summary>
    private void PlayLast()
    {
        var a = match.Actions[Shown - 1];
        var cast = control.cast!;
        if (cast.Layout(match.Actions, Shown)?[a.to.x, a.to.z] is not { } piece) return;
        if (a.isEndChain) return;
        if (a.isOpen)
        {
            piece.transform.Rotation = new System.Numerics.Vector3(0, 0, 180);
            piece.OpenChess();
            return;
        }
        if (a.captured != null && cast.Layout(match.Actions, Shown - 1)?[a.to.x, a.to.z] is { } victim)
        {
            victim.gameObject.SetActive(true);
            victim.transform.Position = new System.Numerics.Vector3(a.to.x, ChessInfo.LyingHeight, a.to.z);
            victim.transform.Rotation = System.Numerics.Vector3.Zero;
            victim.FlyOut();
        }
        var end = piece.transform.Position;
        piece.transform.Position = new System.Numerics.Vector3(a.from.x, end.Y, a.from.z);
        piece.MoveTo(end);
    }

    private void UpdateLabel()
    {
        if (_labelShown == Shown) return;
        _labelShown = Shown;
        position.Text = string.Format(CultureInfo.InvariantCulture, Loc.Get("Replay Position"), match.Number, Shown, Count);
        // At the last action, how the match ended.
        if (sides != null)
            sides.Text = string.Format(CultureInfo.InvariantCulture, Loc.Get("Replay Sides"), Loc.Get("Red"), Loc.Get(match.PlayerKey(0)),
                Loc.Get("Black"), Loc.Get(match.PlayerKey(1)));
        if (result == null) return;
        if (Shown == Count && match.ResultKey is { } key)
            result.Text = match.ReasonKey is { } why ? Loc.Get(key) + " · " + Loc.Get(why) : Loc.Get(key);
        else result.Text = "";
    }
}
