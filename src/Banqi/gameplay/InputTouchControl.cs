using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// Turns the pointer into board events: a press on a cell, moves while a piece is held (or, after
/// a click lifted it, while it is carried), and the release. Rays go through the board camera
/// against the board's collider.
/// </summary>
public sealed class InputTouchControl : Behaviour
{
    private static readonly Vector3 NoPoint = new(-1, 0, -1);

    public GameControl control = null!;
    public Camera cam = null!;
    public int touchX, touchZ;
    private RaycastHit[] hited = Array.Empty<RaycastHit>();

    // The press that lifted the held piece, or that will drop a carried one, is still down.
    private bool pressing;
    private Vector2 lastPointer = new(float.NaN);

    protected override void Update()
    {
        bool moved = Input.PointerPosition != lastPointer;
        lastPointer = Input.PointerPosition;
        if (Input.PointerDown)
        {
            OnPress();
            return;
        }
        if (!control.isTouched)
        {
            pressing = false;
            return;
        }
        if (Input.PointerHeld)
        {
            FollowPointer();
            return;
        }
        if (control.isCarried && !pressing)
        {
            // Between the clicks the piece follows the pointer once it moves (the board cursor may lead it meanwhile).
            if (moved) FollowPointer();
            return;
        }
        // Also when the release itself was lost (focus change): a piece never stays in the air.
        pressing = false;
        control.OnReleaseAtBoardPosition();
    }

    private void OnPress()
    {
        if (control.isCarried)
        {
            // The second click: judged where it lands; off the board the piece goes back.
            if (!GetHit())
            {
                control.PutBack();
                return;
            }
            pressing = true;
            FollowPointer();
            return;
        }
        if (GetHit()) control.OnSelectAtBoardPosition(touchX, touchZ);
        pressing = control.isTouched;
    }

    private void FollowPointer()
    {
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(Input.PointerPosition));
        if (hits.Length > 0) control.OnSelectMove(hits[0].Point.X, hits[0].Point.Z);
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
