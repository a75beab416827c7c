using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// Play from the keyboard: the arrow keys move a cursor over the cells (as they look on screen),
/// Enter or Space clicks the cell under it (turn over, lift, drop), and a lifted piece follows the
/// cursor with the same lit cells and messages as under the pointer. The cursor shows from the
/// first key and hides when the pointer is used; keys count only while the player may act.
/// </summary>
public sealed class BoardCursor : Behaviour
{
    public const float Height = 0.02f;

    public GameControl control = null!;
    /// <summary>The frame drawn round the cursor's cell.</summary>
    public GameObject marker = null!;
    public int x = 3, z = 1;
    private Vector2 lastPointer = new(float.NaN);

    public bool IsShown => marker.ActiveSelf;

    protected override void Start() => marker.SetActive(false);

    // The arrows, Enter and Space are the board's while no control has the keyboard's focus.
    protected override void OnEnable() => Input.Focus.SceneTakesKeys = true;
    protected override void OnDisable() => Input.Focus.SceneTakesKeys = false;

    protected override void Update()
    {
        bool pointerUsed = Input.PointerDown || !float.IsNaN(lastPointer.X) && Input.PointerPosition != lastPointer;
        lastPointer = Input.PointerPosition;
        if (pointerUsed || control.isGameCompleted) marker.SetActive(false);
        if (!MayAct()) return;
        var (dx, dz) = Step();
        bool click = Input.KeyDown(Key.Enter) || Input.KeyDown(Key.Space);
        if (dx == 0 && dz == 0 && !click) return;
        // Enter ends a chain of captures wherever the cursor is (on a capture it takes that instead).
        if (click && !IsShown && control.ChainGoesOn && !control.isTouched)
        {
            control.EndChain();
            return;
        }
        if (!IsShown)
        {
            // The first key only shows where the cursor is: no cell is acted on unseen.
            if (control.isTouched) (x, z) = (control.touchedX, control.touchedZ);
            Show();
            return;
        }
        if (dx != 0 || dz != 0)
        {
            x = Math.Clamp(x + dx, 0, GameControl.Columns - 1);
            z = Math.Clamp(z + dz, 0, GameControl.Rows - 1);
            Show();
            if (control.isCarried) control.OnSelectMove(x, z);
        }
        if (click) control.ClickCell(x, z);
    }

    private bool MayAct() =>
        control.board.Length > 0 && !control.isBusy && !control.isComputerAction && !control.isPaused && !control.isGameCompleted;

    private void Show()
    {
        marker.Transform.Position = new Vector3(x, Height, z);
        marker.SetActive(true);
    }

    /// <summary>The cell step of the arrow pressed, in the direction it points on screen.</summary>
    private (int Dx, int Dz) Step()
    {
        var origin = control.CellToScreenPoint(x, z);
        Vector2 alongX = control.CellToScreenPoint(x + 1, z) - origin, alongZ = control.CellToScreenPoint(x, z + 1) - origin;
        Vector2 want = Input.KeyDown(Key.Right) ? new(1, 0) : Input.KeyDown(Key.Left) ? new(-1, 0)
            : Input.KeyDown(Key.Up) ? new(0, -1) : Input.KeyDown(Key.Down) ? new(0, 1) : Vector2.Zero;
        if (want == Vector2.Zero) return (0, 0);
        float ax = Vector2.Dot(Vector2.Normalize(alongX), want), az = Vector2.Dot(Vector2.Normalize(alongZ), want);
        return MathF.Abs(ax) >= MathF.Abs(az) ? (MathF.Sign(ax), 0) : (0, MathF.Sign(az));
    }
}
