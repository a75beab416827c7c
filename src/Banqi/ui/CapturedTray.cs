using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>
/// One side's tray beside the board: the pieces it has lost as round chips, grouped by rank,
/// strongest first, and under them how many of each rank still lie face down. Re-read from the
/// history whenever it changes; a piece just captured arrives when its fly-off ends.
/// </summary>
public sealed class CapturedTray : Behaviour
{
    public const float Width = 400, Height = 100;
    public const float ChipSize = 38;
    private const float LabelWidth = 104, ChipsLeft = 112, RowOneY = 9, RowTwoY = 57, CountCell = 40;
    private const float GroupGap = 6, BadgeSize = 19;
    /// <summary>How far a count badge reaches past its chip's right edge; the next chip starts beyond it.</summary>
    public const float BadgeOverhang = 12;
    private const float BadgeWidth = 30;

    public GameControl control = null!;
    public int side;
    /// <summary>One chip a rank lost, with how many of that rank under it when more than one.</summary>
    public readonly SpriteWidget[] chips = new SpriteWidget[MatchTally.Ranks];
    public readonly Label[] badges = new Label[MatchTally.Ranks];
    public readonly Label[] counts = new Label[MatchTally.Ranks];
    public readonly Label[] glyphs = new Label[MatchTally.Ranks];

    private int _seenVersion = -1, _seenCount;
    private bool _seenEnd;
    private double _arrival;
    private PieceKind? _arriving;

    /// <summary>Captured pieces shown now, by rank.</summary>
    public int[] ShownCaptured { get; } = new int[MatchTally.Ranks];
    /// <summary>Face-down counts shown now, by rank.</summary>
    public int[] ShownHidden { get; } = new int[MatchTally.Ranks];

    protected override void LateUpdate()
    {
        var h = control.history;
        if (h.Version != _seenVersion || control.isGameCompleted != _seenEnd)
        {
            _seenEnd = control.isGameCompleted;
            // Only a capture just made waits for its fly-off; an undo or a replay shows at once.
            _arriving = h.Count == _seenCount + 1 && h.Last?.captured is { } v && v.side == side ? v : null;
            _arrival = Time.Now + ChessInfo.FlyOutSeconds;
            // The piece joins the tray when its fly-off ends: a sleeping window wakes for that.
            if (_arriving != null) Application.RequestFrameAt(_arrival);
            _seenVersion = h.Version;
            _seenCount = h.Count;
            Refresh();
        }
        else if (_arriving != null && Time.Now >= _arrival - 1e-6)
        {
            _arriving = null;
            Refresh();
        }
    }

    private void Refresh()
    {
        var tally = MatchTally.Of(control.history);
        for (int r = 0; r < MatchTally.Ranks; r++)
        {
            ShownCaptured[r] = tally.captured[side, r];
            ShownHidden[r] = tally.hidden[side, r];
        }
        if (_arriving is { } a) ShownCaptured[a.rank]--;
        // The end of a match turns every piece left face up (no action of the match): nothing is hidden any more.
        if (control.isGameCompleted) Array.Clear(ShownHidden);
        PlaceChips();
        for (int r = 0; r < MatchTally.Ranks; r++)
        {
            counts[r].Text = ShownHidden[r].ToString();
            var faded = ShownHidden[r] == 0;
            glyphs[r].Color = (side == 0 ? Artwork.PieceRed : Artwork.PieceBlack).WithAlpha(faded ? 0.3f : 1f);
            counts[r].Color = UiKit.Ink.WithAlpha(faded ? 0.3f : 1f);
        }
    }

    /// <summary>
    /// One chip a rank, strongest first, and a count badge where a rank was lost more than once: seven
    /// ranks always fit at a readable size, where a chip a piece would shrink past reading.
    /// </summary>
    private void PlaceChips()
    {
        int groups = 0;
        float overhangs = 0;
        foreach (int n in ShownCaptured)
        {
            if (n > 0) groups++;
            if (n > 1) overhangs += BadgeOverhang;
        }
        // A badge stands out past its chip's corner: the chips make room for it, so no badge lies on the next chip.
        float room = Width - ChipsLeft - 8;
        float size = groups == 0 ? ChipSize : Math.Min(ChipSize, (room - Math.Max(0, groups - 1) * GroupGap - overhangs) / groups);
        float x = ChipsLeft, y = RowOneY + (ChipSize - size) / 2;
        for (int r = 0; r < MatchTally.Ranks; r++)
        {
            int n = ShownCaptured[r];
            var chip = chips[r];
            var badge = badges[r];
            chip.gameObject.SetActive(n > 0);
            badge.gameObject.SetActive(n > 1);
            if (n <= 0) continue;
            chip.Sprite = MatchViewArt.Chip(side, r);
            chip.Position = new Vector2(x, y);
            chip.Size = new Vector2(size, size);
            badge.Text = "×" + n;
            badge.Position = new Vector2(x + size + BadgeOverhang - BadgeWidth, y + size - BadgeSize * 0.75f);
            x += size + GroupGap + (n > 1 ? BadgeOverhang : 0);
        }
    }

    /// <summary>Builds a side's tray: Red's at the top left, Black's at the top right, under the corner controls.</summary>
    public static CapturedTray Build(GameObject parent, GameControl control, int side, Vector2 position)
    {
        var panel = UiKit.Panel(parent, side == 0 ? "Red Tray" : "Black Tray", side == 0 ? Anchor.TopLeft : Anchor.TopRight, position,
            new Vector2(Width, Height), blocksInput: false);
        var tray = panel.gameObject.AddComponent<CapturedTray>();
        tray.control = control;
        tray.side = side;
        var obj = panel.gameObject;
        UiKit.Label(obj, "Captured Caption", "Tray Captured", Anchor.TopLeft, new Vector2(14, RowOneY), new Vector2(LabelWidth - 10, ChipSize),
            19, UiKit.CaptionInk, TextAlign.Left);
        UiKit.Label(obj, "Hidden Caption", "Tray Hidden", Anchor.TopLeft, new Vector2(14, RowTwoY), new Vector2(LabelWidth - 10, 32),
            19, UiKit.CaptionInk, TextAlign.Left);
        for (int i = 0; i < tray.chips.Length; i++)
        {
            tray.chips[i] = UiKit.Sprite(obj, $"Chip {i}", null, Anchor.TopLeft, new Vector2(ChipsLeft, RowOneY), new Vector2(ChipSize, ChipSize));
            tray.chips[i].gameObject.SetActive(false);
        }
        // After the chips, so a badge is drawn over its chip's corner.
        for (int i = 0; i < tray.badges.Length; i++)
        {
            tray.badges[i] = UiKit.Label(obj, $"Chip Count {i}", null, Anchor.TopLeft, new Vector2(ChipsLeft, RowOneY), new Vector2(BadgeWidth, BadgeSize),
                19, UiKit.Ink, TextAlign.Left);
            tray.badges[i].gameObject.SetActive(false);
        }
        for (int r = 0; r < MatchTally.Ranks; r++)
        {
            float x = ChipsLeft + r * CountCell;
            var glyph = UiKit.Label(obj, $"Hidden Glyph {r}", null, Anchor.TopLeft, new Vector2(x, RowTwoY), new Vector2(25, 32), 24,
                side == 0 ? Artwork.PieceRed : Artwork.PieceBlack, TextAlign.Center, FontKind.Brush);
            glyph.Text = PieceGlyphs.Of(side, r);
            tray.glyphs[r] = glyph;
            tray.counts[r] = UiKit.Label(obj, $"Hidden Count {r}", null, Anchor.TopLeft, new Vector2(x + 24, RowTwoY + 1), new Vector2(16, 32), 19,
                UiKit.Ink, TextAlign.Left);
        }
        tray.Refresh();
        return tray;
    }
}
