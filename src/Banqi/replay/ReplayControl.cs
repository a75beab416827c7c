using System.Globalization;
using Banqi.Core;
using Banqi.Engine;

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
    public RecordedMatch match = null!;
    /// <summary>The actions shown when the viewer opens.</summary>
    public int startAt;

    private ReplayBoard? _board;
    private int _labelShown = -1;

    public ReplayBoard Board => _board ??= new ReplayBoard(control, match);
    public int Shown => Board.Shown;
    public int Count => match.Actions.Count;

    protected override void Start()
    {
        Board.Show(startAt);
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
        Board.Show(Shown + 1);
        PlayLast();
    }

    public void Back() => Board.Show(Shown - 1);
    public void ToStart() => Board.Show(0);
    public void ToEnd() => Board.Show(Count);

    /// <summary>Shows the newest action happen: the piece turns over, or glides in while its victim flies off.</summary>
    private void PlayLast()
    {
        var a = match.Actions[Shown - 1];
        var objects = Board.ObjectsAfter(Shown);
        if (objects[a.to.x, a.to.z] is not { } piece) return;
        if (a.isOpen)
        {
            piece.transform.Rotation = new System.Numerics.Vector3(0, 0, 180);
            piece.OpenChess();
            return;
        }
        if (a.captured != null && Board.ObjectsAfter(Shown - 1)[a.to.x, a.to.z] is { } victim)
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
        if (result == null) return;
        if (Shown == Count && match.ResultKey is { } key) result.Key = key;
        else result.Text = "";
    }
}
