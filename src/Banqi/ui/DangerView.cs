using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>
/// The danger view: on a person's turn, rings that person's face-up pieces the other side could
/// capture with its next action and shades the cells an enemy Cannon's jump reaches. Only while
/// the switch of the options is on; it reads the board and never changes it.
/// </summary>
public sealed class DangerView : Behaviour
{
    public GameControl control = null!;
    /// <summary>One ring and one hatch per cell, [x, z], hidden until needed.</summary>
    public QuadRenderer[,] rings = new QuadRenderer[0, 0];
    public QuadRenderer[,] hatches = new QuadRenderer[0, 0];

    private readonly bool[,] _threatened = new bool[GameControl.Columns, GameControl.Rows];
    private readonly bool[,] _lines = new bool[GameControl.Columns, GameControl.Rows];

    /// <summary>Whether the ring on (x, z) is shown now.</summary>
    public bool IsRinged(int x, int z) => rings[x, z].gameObject.ActiveSelf;

    public bool IsShaded(int x, int z) => hatches[x, z].gameObject.ActiveSelf;

    protected override void LateUpdate()
    {
        int side = GameState.share.IsDangerViewOn ? PlayerTurn.Open(control) : -1;
        if (side >= 0)
        {
            DangerMap.Threatened(control, side, _threatened);
            DangerMap.CannonLines(control, side, _lines);
        }
        else
        {
            Array.Clear(_threatened);
            Array.Clear(_lines);
        }
        for (int x = 0; x < rings.GetLength(0); x++)
            for (int z = 0; z < rings.GetLength(1); z++)
            {
                Show(rings[x, z], _threatened[x, z]);
                Show(hatches[x, z], _lines[x, z]);
            }
    }

    private static void Show(QuadRenderer quad, bool on)
    {
        if (quad.gameObject.ActiveSelf != on) quad.gameObject.SetActive(on);
    }
}
