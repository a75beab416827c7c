using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>
/// The suggested action on the board: a dashed ring on the piece (or the face-down piece to turn
/// over), and for a move chevrons along the way to a second ring on the target. The rings breathe
/// gently, so the hint reads as advice, not as part of the position.
/// </summary>
public sealed class HintMarker : Behaviour
{
    public QuadRenderer from = null!;
    public QuadRenderer to = null!;
    /// <summary>Enough for a Cannon's jump across the whole row.</summary>
    public QuadRenderer[] chevrons = Array.Empty<QuadRenderer>();
    private double _shownAt;

    public bool IsShown => from.gameObject.ActiveSelf;
    public (int X, int Z) From { get; private set; }
    public (int X, int Z) To { get; private set; }
    public bool IsOpen { get; private set; }

    /// <summary>Turning over (x, z): one ring.</summary>
    public void ShowOpen(int x, int z)
    {
        Hide();
        (From, To, IsOpen) = ((x, z), (x, z), true);
        Place(from, x, z);
        Begin();
    }

    /// <summary>Moving from one cell to another in a row or column: rings on both and a chevron on each cell edge between.</summary>
    public void ShowMove(int fromX, int fromZ, int toX, int toZ)
    {
        Hide();
        (From, To, IsOpen) = ((fromX, fromZ), (toX, toZ), false);
        Place(from, fromX, fromZ);
        Place(to, toX, toZ);
        int dx = Math.Sign(toX - fromX), dz = Math.Sign(toZ - fromZ);
        int steps = Math.Abs(toX - fromX) + Math.Abs(toZ - fromZ);
        // The artwork points along -x; turn it to the direction of travel.
        float yaw = dx > 0 ? 180 : dx < 0 ? 0 : dz > 0 ? 90 : 270;
        for (int i = 0; i < steps && i < chevrons.Length; i++)
        {
            var c = chevrons[i];
            c.transform.Position = new Vector3(fromX + dx * (i + 0.5f), BoardMarks.RingHeight + 0.06f, fromZ + dz * (i + 0.5f));
            c.transform.Rotation = new Vector3(0, yaw, 0);
            c.gameObject.SetActive(true);
        }
        Begin();
    }

    public void Hide()
    {
        from.gameObject.SetActive(false);
        to.gameObject.SetActive(false);
        foreach (var c in chevrons) c.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        Application.RequestFrame();
        // A slow breath of size and light; the chevrons pulse along the way, as if walking it.
        double t = Time.Now - _shownAt;
        float breath = 0.5f + 0.5f * MathF.Sin((float)(t * 3.2));
        float size = BoardMarks.HintRingSize * (0.96f + 0.05f * breath);
        var tint = Rgba.White.WithAlpha(0.75f + 0.25f * breath);
        from.Width = from.Depth = to.Width = to.Depth = size;
        from.Tint = to.Tint = tint;
        for (int i = 0; i < chevrons.Length; i++)
        {
            float wave = 0.5f + 0.5f * MathF.Sin((float)(t * 4.0 - i * 0.9));
            chevrons[i].Tint = Rgba.White.WithAlpha(0.55f + 0.45f * wave);
        }
    }

    private void Begin() => _shownAt = Time.Now;

    private static void Place(QuadRenderer ring, int x, int z)
    {
        ring.transform.Position = new Vector3(x, BoardMarks.RingHeight + 0.01f, z);
        ring.gameObject.SetActive(true);
    }
}
