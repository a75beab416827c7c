using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>
/// The hint of a one-player match: on the player's turn the control (or the H key) asks the
/// expert search, on a worker thread, what it would play for the player's side, and the marker
/// shows the answer until the turn moves on. It never acts itself. A request out of turn, while
/// paused or after the end is ignored; an answer that arrives after the turn moved on is dropped.
/// </summary>
public sealed class HintControl : Behaviour
{
    public GameControl control = null!;
    public GameControlUI ui = null!;
    public HintMarker marker = null!;
    /// <summary>Shown in one-player matches only; dimmed while a hint cannot be asked.</summary>
    public Button? button;

    private readonly SearchRunner _search = new();
    private int _stamp = -1;
    private ExpertView? _asked;
    private int _askedSide = -1;
    /// <summary>Counts the player's turns: a new one begins each time the board opens for the player.</summary>
    private int _turn, _askedTurn = -1;
    private bool _wasOpen;
    private Label? _caption;
    private SpriteWidget? _icon;

    public bool IsThinking => _search.IsBusy;

    /// <summary>True when a press would ask for a hint now.</summary>
    public bool CanAsk => HintAllowed && !control.isPaused && PlayerTurn.Open(control) >= 0 && !IsThinking && !marker.IsShown;

    /// <summary>One-player matches, and online ones where no rating is at stake.</summary>
    private bool HintAllowed => control.isOnePlayerMode && control.online is not { Latest.rated: true };

    public void OnClickHint() => Ask();

    public void Ask()
    {
        TrackTurn();
        if (!CanAsk) return;
        _askedSide = control.playerColor;
        _askedTurn = _turn;
        _asked = ExpertPlayer.Capture(control, _askedSide);
        _stamp = _search.Begin(ExpertPlayer.Remember(ExpertPlayer.Capture(control, _askedSide), control.history), SearchLimits.Standard, background: true);
        ui.ShowMessage("Hint Thinking", 3f);
    }

    protected override void Update()
    {
        TrackTurn();
        // A board changed without a hand-over (a move taken back) makes the hint stale.
        if (marker.IsShown && !SameBoard()) marker.Hide();
        if (Input.KeyDown(Key.H)) Ask();
        if (!_search.IsBusy) return;
        var answer = _search.Poll(_stamp, control.Squares);
        if (answer.Status != SearchStatus.Thinking) Arrive(answer);
        // The search runs on another thread: look for its answer every frame, or a sleeping window would never see it.
        else Application.RequestFrame();
    }

    // After the frame's tasks, which open and close turns: the control then looks as it will answer.
    protected override void LateUpdate()
    {
        TrackTurn();
        UpdateButton();
    }

    // Also called by a request: the turn may have opened after this frame's Update ran.
    private void TrackTurn()
    {
        bool open = PlayerTurn.Open(control) >= 0;
        if (open && !_wasOpen) _turn++;
        if (!open && _wasOpen) EndTurn();
        _wasOpen = open;
    }

    protected override void OnDestroy() => _search.Cancel();

    /// <summary>The player acted (or the match ended): the hint served its turn.</summary>
    private void EndTurn()
    {
        marker.Hide();
        _search.Cancel();
    }

    private void Arrive(SearchAnswer answer)
    {
        if (answer.Status == SearchStatus.Failed)
        {
            Log.Write("Hint search failed: " + answer.Error?.Message);
            return;
        }
        // Late: the turn moved on, or the board is no longer the one that was asked about.
        if (answer.Status == SearchStatus.Stale || _askedTurn != _turn || PlayerTurn.Open(control) != _askedSide || !SameBoard()) return;
        if (answer.Status != SearchStatus.Ready || answer.Action is not { } action)
        {
            ui.ShowMessage("Hint None", 2f);
            return;
        }
        control.assisted = true;
        if (action.isOpen || action.IsEndChain) marker.ShowOpen(action.from.x, action.from.z);
        else marker.ShowMove(action.from.x, action.from.z, action.to.x, action.to.z);
        ui.ShowMessage("Hint Ready", 3f);
    }

    /// <summary>Does the board still show what was asked about? Cell by cell as a player sees it, without making a new view.</summary>
    private bool SameBoard()
    {
        if (_asked == null || control.board.GetLength(0) != GameControl.Columns) return false;
        var squares = control.Squares;
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
                if (_asked.Cell[z * GameControl.Columns + x] != squares.At(x, z).code) return false;
        return true;
    }

    private void UpdateButton()
    {
        if (button == null) return;
        bool shown = HintAllowed && !control.isGameCompleted;
        if (button.gameObject.ActiveSelf != shown) button.gameObject.SetActive(shown);
        // Dimmed while it would not answer, so a press that does nothing is no surprise.
        bool can = CanAsk;
        button.Interactable = can;
        if (_caption != null) _caption.Color = can ? UiKit.Ink : UiKit.Muted;
        if (_icon != null) _icon.Tint = can ? UiKit.Lacquer : UiKit.Muted;
    }

    protected override void Start()
    {
        if (button == null) return;
        _caption = UiKit.Caption(button);
        _icon = button.gameObject.GetComponentInChildren<SpriteWidget>();
    }
}
