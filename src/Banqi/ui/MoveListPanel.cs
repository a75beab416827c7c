using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>
/// The move list: every action of the match in order, in the notation, opened and closed with its
/// control or the M key. The newest line is in view whenever an action is added; the wheel and
/// Page Up / Page Down / Home / End scroll back. Re-read from the history when it changes.
/// </summary>
public sealed class MoveListPanel : Behaviour
{
    public const int MaxLines = 9, MinLines = 2;
    public const float Width = 408, LineHeight = 27, Top = 44;
    public static readonly float Height = HeightFor(MaxLines);
    private const float BoardMargin = 8;
    /// <summary>The narrowest list that still shows a whole line of the notation.</summary>
    public const float MinBesideWidth = 250;
    private const int WheelLines = 3;

    public GameControl control = null!;
    public Panel panel = null!;
    public Label[] lines = new Label[MaxLines];
    /// <summary>Lines in view: as many as fit above the board, so the open list never hides a cell.</summary>
    public int VisibleLines { get; private set; } = MaxLines;
    /// <summary>The board's frame on screen, in the interface's units; null: no board to keep clear.</summary>
    public Func<UiRect>? boardArea;
    private SpriteWidget? _rule;
    public Label empty = null!;
    public Panel track = null!, thumb = null!;
    /// <summary>A soft band behind the newest line, the one the board's marker shows.</summary>
    public Panel newest = null!;
    public Button? toggleButton, closeButton;

    private int _seenVersion = -1;
    private int _scroll;

    public bool IsOpen => panel.gameObject.ActiveSelf;
    /// <summary>Lines scrolled back from the newest: 0 shows the newest at the bottom.</summary>
    public int Scroll => _scroll;
    /// <summary>The texts in view, top to bottom.</summary>
    public IEnumerable<string> ShownLines => lines.Where(l => l.gameObject.ActiveSelf).Select(l => l.Text);

    private int MaxScroll => Math.Max(0, control.history.Count - VisibleLines);

    public void Toggle()
    {
        panel.gameObject.SetActive(!IsOpen);
        if (IsOpen) ScrollTo(0);
    }

    public void Close() => panel.gameObject.SetActive(false);

    public static float HeightFor(int lines) => Top + lines * LineHeight + 10;

    /// <summary>
    /// Keeps the open list off the board: beside it, as wide as the room there allows, on a screen
    /// wide enough; else above it, with as many lines as fit between its top and the board's far edge.
    /// </summary>
    private void FitBesideBoard()
    {
        if (boardArea == null) return;
        var board = boardArea();
        float left = panel.Position.X;
        float besideWidth = MathF.Min(Width, board.X - left - BoardMargin);
        float width = Width;
        int n;
        if (besideWidth >= MinBesideWidth)
        {
            width = besideWidth;
            n = MaxLines;
        }
        else
        {
            float room = board.Y - panel.Position.Y - BoardMargin;
            n = Math.Clamp((int)MathF.Floor((room - HeightFor(0)) / LineHeight), MinLines, MaxLines);
        }
        if (n == VisibleLines && width == panel.Size.X) return;
        VisibleLines = n;
        panel.Size = new Vector2(width, HeightFor(n));
        track.Size = new Vector2(track.Size.X, n * LineHeight - 8);
        newest.Size = new Vector2(width - 44, LineHeight);
        foreach (var line in lines) line.Size = new Vector2(width - 60, LineHeight);
        empty.Size = new Vector2(width - 60, LineHeight);
        if (_rule != null) _rule.Size = new Vector2(width - 40, 2);
        ScrollTo(_scroll);
    }

    protected override void Update()
    {
        FitBesideBoard();
        // The option panel pauses the match and covers this one: keys wait until it is closed.
        if (control.isPaused) return;
        if (Input.KeyDown(Key.M)) Toggle();
        if (!IsOpen) return;
        int step = VisibleLines - 1;
        if (Input.Wheel != 0) ScrollTo(_scroll + (int)MathF.Round(Input.Wheel * WheelLines));
        if (Input.KeyDown(Key.PageUp)) ScrollTo(_scroll + step);
        if (Input.KeyDown(Key.PageDown)) ScrollTo(_scroll - step);
        if (Input.KeyDown(Key.Home)) ScrollTo(MaxScroll);
        if (Input.KeyDown(Key.End)) ScrollTo(0);
    }

    protected override void LateUpdate()
    {
        if (control.history.Version == _seenVersion) return;
        _seenVersion = control.history.Version;
        ScrollTo(0);
    }

    public void ScrollTo(int scroll)
    {
        _scroll = Math.Clamp(scroll, 0, MaxScroll);
        Refresh();
    }

    private void Refresh()
    {
        var h = control.history;
        int count = h.Count;
        int first = Math.Max(0, count - VisibleLines - _scroll);
        for (int i = 0; i < MaxLines; i++)
        {
            int index = first + i;
            var line = lines[i];
            bool shown = index < count && index < first + VisibleLines;
            line.gameObject.SetActive(shown);
            if (!shown) continue;
            var e = h[index];
            line.Text = e.notation;
            line.Color = e.side == 0 ? Artwork.PieceRed : UiKit.Ink;
        }
        empty.gameObject.SetActive(count == 0);
        int newestRow = count - 1 - first;
        newest.gameObject.SetActive(count > 0 && newestRow < VisibleLines);
        newest.Position = new Vector2(14, Top + 4 + Math.Max(0, newestRow) * LineHeight);
        bool scrolls = count > VisibleLines;
        track.gameObject.SetActive(scrolls);
        if (!scrolls) return;
        float trackHeight = track.Size.Y;
        float thumbHeight = MathF.Max(24, trackHeight * VisibleLines / count);
        float at = (trackHeight - thumbHeight) * (1f - (float)_scroll / MaxScroll);
        thumb.Size = new Vector2(track.Size.X, thumbHeight);
        thumb.Position = new Vector2(0, at);
    }

    /// <summary>Builds the panel (closed) under the corner control that opens it.</summary>
    public static MoveListPanel Build(GameObject parent, GameControl control, Vector2 togglePosition, Vector2 toggleSize, Vector2 panelPosition)
    {
        var host = UiKit.Group(parent, "Move List");
        var list = host.gameObject.AddComponent<MoveListPanel>();
        list.control = control;
        list.toggleButton = UiKit.IconButton(host.gameObject, "Move List Button", "Moves", IconKind.List, list.Toggle, Anchor.TopLeft,
            togglePosition, toggleSize, 28);
        var panel = list.panel = UiKit.Panel(host.gameObject, "Move List Panel", Anchor.TopLeft, panelPosition, new Vector2(Width, Height));
        var title = UiKit.Label(panel.gameObject, "Move List Title", "Moves", Anchor.TopLeft, new Vector2(20, 7), new Vector2(220, 32), 24,
            UiKit.Lacquer, TextAlign.Left);
        title.Font = FontKind.Brush;
        list.closeButton = UiKit.Button(panel.gameObject, "Move List Close", null, list.Close, Anchor.TopRight, new Vector2(-10, 6),
            new Vector2(34, 34));
        UiKit.Sprite(list.closeButton.gameObject, "Move List Close Icon", UiKit.IconName(IconKind.Close), Anchor.Center, Vector2.Zero,
            new Vector2(18, 18), UiKit.Lacquer);
        list._rule = UiKit.Sprite(panel.gameObject, "Move List Rule", UiKit.HeaderRuleTexture, Anchor.TopLeft, new Vector2(20, Top - 4),
            new Vector2(Width - 40, 2), UiKit.Gold.WithAlpha(0.7f));
        list.newest = UiKit.Panel(panel.gameObject, "Move List Newest", Anchor.TopLeft, new Vector2(14, Top + 4), new Vector2(Width - 44, LineHeight),
            texture: null, color: UiKit.Gold.WithAlpha(0.22f), blocksInput: false);
        list.newest.CornerRadius = 6;
        for (int i = 0; i < MaxLines; i++)
            list.lines[i] = UiKit.Label(panel.gameObject, $"Move Line {i}", null, Anchor.TopLeft, new Vector2(22, Top + 4 + i * LineHeight),
                new Vector2(Width - 60, LineHeight), 21, UiKit.Ink, TextAlign.Left, FontKind.Brush);
        list.empty = UiKit.Label(panel.gameObject, "Move List Empty", "No Moves Yet", Anchor.TopLeft, new Vector2(22, Top + 4),
            new Vector2(Width - 60, LineHeight), 20, UiKit.CaptionInk, TextAlign.Left);
        list.track = UiKit.Panel(panel.gameObject, "Move List Track", Anchor.TopRight, new Vector2(-16, Top + 6),
            new Vector2(5, MaxLines * LineHeight - 8), texture: null, color: UiKit.Muted.WithAlpha(0.22f), blocksInput: false);
        list.track.CornerRadius = 2.5f;
        list.thumb = UiKit.Panel(list.track.gameObject, "Move List Thumb", Anchor.TopLeft, Vector2.Zero, new Vector2(5, 24),
            texture: null, color: UiKit.Muted.WithAlpha(0.8f), blocksInput: false);
        list.thumb.CornerRadius = 2.5f;
        panel.gameObject.SetActive(false);
        list.Refresh();
        return list;
    }
}
