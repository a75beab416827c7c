using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// Keeps the cells of the match's last action marked until the next one, whoever acted: corner
/// brackets on a move's start (faint) and end cell (a capture's in vermilion), or on the cell of
/// a turn-over. Brackets leave the cell's middle clear, so the drag tiles and the arrow marker
/// still read as they are. Follows the history, so an undo or a replay moves it too.
/// </summary>
public sealed class LastActionMarker : Behaviour
{
    public enum Mark { Hidden, From, To, Capture, Open }

    public const float Height = 0.013f;
    public static readonly Rgba Amber = Rgba.Hex("#ff9b21");
    public static readonly Rgba FromTint = Rgba.Hex("#ff9b21").WithAlpha(0.5f);
    public static readonly Rgba CaptureTint = Rgba.Hex("#e8432c");

    public GameControl control = null!;
    /// <summary>The brackets of the start (or turned) cell and of the end cell, set in the scene.</summary>
    public QuadRenderer first = null!, second = null!;

    private int _seen = -1;

    /// <summary>What each bracket shows now, and where.</summary>
    public (Mark Mark, BoardCell Cell) First { get; private set; }
    public (Mark Mark, BoardCell Cell) Second { get; private set; }

    protected override void Start() => Refresh();

    protected override void LateUpdate()
    {
        if (control.history.Version != _seen) Refresh();
    }

    public void Refresh()
    {
        _seen = control.history.Version;
        var last = control.history.Last;
        if (last == null)
        {
            First = Show(first, Mark.Hidden, default);
            Second = Show(second, Mark.Hidden, default);
        }
        else if (last.isOpen || last.isEndChain)
        {
            First = Show(first, Mark.Open, last.from);
            Second = Show(second, Mark.Hidden, default);
        }
        else
        {
            First = Show(first, Mark.From, last.from);
            Second = Show(second, last.isCapture ? Mark.Capture : Mark.To, last.to);
        }
    }

    private static (Mark, BoardCell) Show(QuadRenderer quad, Mark mark, BoardCell cell)
    {
        if (quad == null) return (mark, cell);
        quad.gameObject.SetActive(mark != Mark.Hidden);
        quad.Tint = mark switch { Mark.From => FromTint, Mark.Capture => CaptureTint, _ => Amber };
        quad.transform.Position = new Vector3(cell.x, Height, cell.z);
        return (mark, cell);
    }
}
