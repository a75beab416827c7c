using System.Numerics;
using Banqi.Core;

namespace Banqi.Gameplay;

// Board touches: turning a piece over, or picking one up, dragging it with the cell under it lit
// by the rules, and putting it down. A click (press and release without leaving the cell) on an
// own piece keeps it lifted instead: it follows the pointer or the board cursor until the next
// click drops it, with the rules of a drag's release.
public sealed partial class GameControl
{
    /// <summary>A piece lifted by a click: it stays up between the clicks.</summary>
    public bool isCarried;
    // The held piece has been over another cell than its own during this press: a drag, not a click.
    private bool leftOrigin;

    public void OnSelectAtBoardPosition(int x, int z)
    {
        if (isPaused || isBusy || isComputerAction || isGameCompleted || isTouched) return;
        if (!OnBoard(x, z) || board.GetLength(0) != Columns) return;
        var piece = board[x, z];
        if (Chain is { } chain && (x, z) != (chain.x, chain.z))
        {
            // A chain goes on: a click on what its piece may capture takes it; nothing else acts.
            var capture = MatchAction.Move(chain, new BoardCell(x, z));
            var mover = board[chain.x, chain.z];
            if (mover != null && Play(capture))
            {
                mover.Down(x, z);
                ActionDone();
                return;
            }
            controlUI.ShowMessage("Chain Goes On", 2f);
            Banqi.Settings.SoundManager.share?.PlaySound(3);
            return;
        }
        if (piece == null) return;
        if (piece.isClosed)
        {
            // Online, the server deals: the turn-over waits for its word.
            if (online != null) AskOnlineOpen(x, z);
            else if (Play(MatchAction.Open(x, z))) ActionDone();
            return;
        }
        if (piece.sideIndex != playerColor)
        {
            controlUI.ShowMessage("Not your chess", 2f);
            Banqi.Settings.SoundManager.share?.PlaySound(3);
            return;
        }
        touchedX = x;
        touchedZ = z;
        touchedPoint.ShowDirection(x, z);
        currentBoardLight = boardLight[x, z];
        currentBoardLight?.ShowColor(BoardLight.Dark);
        currentX = x;
        currentZ = z;
        var at = inputTouch.currentWorldPosition();
        pickupDeltaX = at.X - x;
        pickupDeltaZ = at.Z - z;
        currentChess = piece;
        piece.Up(x, z);
        isTouched = true;
        isCarried = leftOrigin = false;
    }

    public void OnSelectMove(float moveX, float moveZ)
    {
        var held = currentChess;
        if (held == null) return;
        held.transform.Position = new Vector3(moveX - pickupDeltaX, held.transform.Position.Y, moveZ - pickupDeltaZ);
        int cx = held.x, cz = held.z;
        // Off the board is away from the piece's cell too: a release there is a drag's, not a click's.
        if (!OnBoard(cx, cz)) leftOrigin = true;
        if (!OnBoard(cx, cz) || (cx == touchedX && cz == touchedZ)) return;
        currentBoardLight?.ShowColor(BoardLight.Hidden);
        touchedX = cx;
        touchedZ = cz;
        currentBoardLight = boardLight[cx, cz];
        if (cx != currentX || cz != currentZ) leftOrigin = true;
        if (cx == currentX && cz == currentZ)
        {
            currentBoardLight?.ShowColor(BoardLight.Dark);
            controlUI.ShowMessage(null, 0.2f);
        }
        else if (CanPlaceChess(cx, cz))
        {
            currentBoardLight?.ShowColor(BoardLight.Green);
            controlUI.ShowMessage(null, 0.2f);
        }
        else
        {
            currentBoardLight?.ShowColor(BoardLight.Red);
            controlUI.ShowMessage("Cannot put here", 1.5f);
        }
    }

    public void OnReleaseAtBoardPosition()
    {
        var held = currentChess;
        if (held != null && !isCarried && !leftOrigin && touchedX == currentX && touchedZ == currentZ && ChainGoesOn)
        {
            // A click on the piece of a chain of captures ends the chain there.
            touchedPoint.HiddenAll();
            currentBoardLight?.ShowColor(BoardLight.Hidden);
            currentBoardLight = null;
            currentChess = null;
            isTouched = false;
            held.Down(currentX, currentZ);
            if (Play(MatchAction.EndChain(new BoardCell(currentX, currentZ)))) ActionDone();
            return;
        }
        if (held != null && !isCarried && !leftOrigin && touchedX == currentX && touchedZ == currentZ)
        {
            // A click: the piece stays up, and from now on its centre follows the pointer.
            isCarried = true;
            pickupDeltaX = pickupDeltaZ = 0;
            return;
        }
        touchedPoint.HiddenAll();
        isCarried = false;
        if (held == null)
        {
            isTouched = false;
            return;
        }
        currentBoardLight?.ShowColor(BoardLight.Hidden);
        currentBoardLight = null;
        bool moved = false;
        if (touchedX == currentX && touchedZ == currentZ)
        {
            held.Down(currentX, currentZ);
            controlUI.ShowMessage("Put back", 1.5f);
        }
        else if (CanPlaceChess(touchedX, touchedZ) && Play(MatchAction.Move(currentX, currentZ, touchedX, touchedZ)))
        {
            held.Down(touchedX, touchedZ);
            moved = true;
        }
        else
        {
            held.Down(currentX, currentZ);
        }
        currentChess = null;
        isTouched = false;
        // The hand-over comes last, so it never sees a piece still held.
        if (moved) ActionDone();
    }

    /// <summary>
    /// Puts a held piece back on its cell, as a release over it would: for the back key, and
    /// before a panel or a control takes the match out of the player's hands. The turn goes on.
    /// </summary>
    public bool PutBack()
    {
        if (!isTouched && currentChess == null) return false;
        touchedPoint.HiddenAll();
        currentBoardLight?.ShowColor(BoardLight.Hidden);
        currentBoardLight = null;
        var held = currentChess;
        currentChess = null;
        isTouched = isCarried = false;
        if (held == null) return false;
        held.Down(currentX, currentZ);
        controlUI.ShowMessage("Put back", 1.5f);
        return true;
    }

    /// <summary>
    /// A click on a cell from the keyboard, as the pointer's press and release there would be: turns
    /// a piece over, lifts an own piece (it stays up), or drops a lifted one there.
    /// </summary>
    public void ClickCell(int x, int z)
    {
        if (!OnBoard(x, z)) return;
        if (isCarried)
        {
            OnSelectMove(x, z);
            OnReleaseAtBoardPosition();
            return;
        }
        if (isTouched) return;
        // Enter in a chain of captures ends it, unless the cursor stands on what it may capture.
        if (Chain is { } chain && !Rules.IsLegal(Squares, playerColor, MatchAction.Move(chain, new BoardCell(x, z)), rules, chain))
        {
            EndChain();
            return;
        }
        OnSelectAtBoardPosition(x, z);
        if (!isTouched) return;
        pickupDeltaX = pickupDeltaZ = 0;
        OnReleaseAtBoardPosition();
    }

    /// <summary>Ends the chain of captures going on, the player's piece staying where it is.</summary>
    public bool EndChain()
    {
        if (isPaused || isBusy || isComputerAction || isGameCompleted || isTouched || Chain is not { } chain) return false;
        if (!Play(MatchAction.EndChain(chain))) return false;
        ActionDone();
        return true;
    }

    public void ShowHighLight(int x, int z, int color)
    {
        if (OnBoard(x, z) && boardLight.GetLength(0) == Columns) boardLight[x, z]?.ShowColor(color);
    }

    public void ClearHighLight()
    {
        foreach (var light in boardLight) light?.ShowColor(BoardLight.Hidden);
    }
}
