using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// One piece. Its cell is wherever it stands (its rounded position), so a dragged or moving piece
/// reports the cell under it. Flags change when an operation is called, not when its animation ends.
/// </summary>
public sealed class ChessInfo : Behaviour
{
    public const float LyingHeight = 0.16f;
    public const float LiftedHeight = 1f;
    /// <summary>A captured piece is hidden this long after its fly-off starts.</summary>
    public const float FlyOutSeconds = 0.4f;

    public int sideIndex;
    public int chessIndex;
    public bool isClosed;
    public bool isDead;

    /// <summary>What the piece is, whichever object carries it.</summary>
    public PieceKind Kind => new(sideIndex, chessIndex);
    public Banqi.Ai.ComputerControl.ChessState? computerState;

    /// <summary>Column under the piece's centre, halves rounding to even.</summary>
    public int x => (int)MathF.Round(transform.Position.X, MidpointRounding.ToEven);
    /// <summary>Row under the piece's centre, halves rounding to even.</summary>
    public int z => (int)MathF.Round(transform.Position.Z, MidpointRounding.ToEven);

    public void OpenChess()
    {
        isClosed = false;
        PlaySound(0);
        Tweens.Rotate(transform, Vector3.Zero, 0.3, Ease.Linear);
    }

    public void CloseChess()
    {
        isClosed = true;
        Tweens.Rotate(transform, new Vector3(0, 0, 180), 0.3, Ease.Linear);
    }

    /// <summary>A hop: up to 2 over 0.25 s, then down to the board from 0.26 s on.</summary>
    public void Jump()
    {
        Tweens.LocalMoveY(transform, 2f, 0.25);
        Tweens.LocalMoveY(transform, LyingHeight, 0.2, Ease.OutExpo, delay: 0.26);
    }

    /// <summary>Rises and spins off the board; hidden 0.4 s later.</summary>
    public void FlyOut()
    {
        isDead = true;
        Tweens.LocalMoveY(transform, 3f, 0.35);
        Tweens.Rotate(transform, new Vector3(0, 0, 1200), 0.35, Ease.Linear);
        Invoke(SelfDestroy, FlyOutSeconds);
    }

    public void SelfDestroy() => gameObject.SetActive(false);

    // A lift or a drop lands where it is asked to: any glide still running jumps to its end first,
    // so it cannot carry the piece away afterwards.
    public void Up(int cellX, int cellZ)
    {
        Tweens.Complete(transform);
        PlaySound(1);
        transform.Position = new Vector3(cellX, LiftedHeight, cellZ);
    }

    public void Down(int cellX, int cellZ)
    {
        Tweens.Complete(transform);
        PlaySound(2);
        transform.Position = new Vector3(cellX, LyingHeight, cellZ);
    }

    /// <summary>Glides x and z towards the point, at 10 units a second unless told otherwise; returns the duration.</summary>
    public float MoveTo(Vector3 point, float speed = 10f)
    {
        float duration = Vector3.Distance(transform.Position, point) / speed;
        Tweens.MoveXZ(transform, point.X, point.Z, duration, Ease.Linear);
        return duration;
    }

    public void RandomRotate()
    {
        int r = Rng.Range(0, 180);
        Tweens.Rotate(transform, new Vector3(0, r, 180), 0.2, Ease.Linear);
    }

    private static void PlaySound(int index) => Banqi.Settings.SoundManager.share?.PlaySound(index);

    public override string ToString() => $"{(sideIndex == 0 ? 'r' : 'b')}{chessIndex}@({x},{z}){(isClosed ? " closed" : "")}";
}
