using System.Numerics;
using Banqi.Engine;

namespace Banqi.Core;

/// <summary>
/// Turns the pointer into board events: a press on a cell, moves while a piece is held, and the
/// release. Rays go through the board camera against the board's collider.
/// </summary>
public sealed class InputTouchControl : Behaviour
{
    private static readonly Vector3 NoPoint = new(-1, 0, -1);

    public GameControl control = null!;
    public Camera cam = null!;
    public int touchX, touchZ;
    private RaycastHit[] hited = Array.Empty<RaycastHit>();

    protected override void Update()
    {
        if (Input.PointerDown)
        {
            if (GetHit()) control.OnSelectAtBoardPosition(touchX, touchZ);
            return;
        }
        if (!control.isTouched) return;
        if (Input.PointerHeld)
        {
            var hits = Physics.RaycastAll(cam.ScreenPointToRay(Input.PointerPosition));
            if (hits.Length > 0) control.OnSelectMove(hits[0].Point.X, hits[0].Point.Z);
        }
        else
        {
            // Also when the release itself was lost (focus change): a piece never stays in the air.
            control.OnReleaseAtBoardPosition();
        }
    }

    /// <summary>Casts the press ray; true when its first hit lies over one of the 8 x 4 cells.</summary>
    public bool GetHit()
    {
        hited = Physics.RaycastAll(cam.ScreenPointToRay(Input.PointerPosition));
        if (hited.Length == 0) return false;
        var p = hited[0].Point;
        touchX = (int)MathF.Round(p.X, MidpointRounding.ToEven);
        touchZ = (int)MathF.Round(p.Z, MidpointRounding.ToEven);
        return GameControl.OnBoard(touchX, touchZ);
    }

    /// <summary>The first hit point of the last press; (-1, 0, -1) when it hit nothing.</summary>
    public Vector3 currentWorldPosition() => hited.Length > 0 ? hited[0].Point : NoPoint;
}
