using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Qa;

/// <summary>
/// The monkey's hand: random pointer and key input queued on the scripted device, at any moment
/// and anywhere, plus presses on whatever control is visible. Its own random source keeps the
/// game's draws (the deal, the computer's choices) the same as without it.
/// </summary>
public sealed class MonkeyHand(HeadlessHost host, Random random, MonkeySummary tally)
{
    private readonly List<Button> _visible = new();

    private ScriptedInput Input => host.Input;
    public bool Idle => Input.Pending == 0;

    /// <summary>One random input: mostly pointer gestures on the board or anywhere, some keys and controls.</summary>
    public void Noise(GameControl? control)
    {
        tally.Inputs++;
        switch (random.Next(13))
        {
            case 12: Resize(); break;
            case 0: Input.Press(AnyPoint()); break;
            case 1: Input.Release(); break;
            case 2: Input.MoveTo(AnyPoint()); break;
            case 3: Press(control, lift: false); break;
            case 4: Press(control, lift: true); break;
            case 5: Drag(control); break;
            case 6: case 7: tally.BackKeys++; Input.Key(Key.Back); break;
            case 8: case 9: Drag(control); break;
            default: ClickAnyControl(); break;
        }
    }

    /// <summary>A tap or a drag from one cell to another, as a person plays.</summary>
    public void Play(GameControl control, int fromX, int fromZ, int toX, int toZ)
    {
        Input.Press(control.CellToScreenPoint(fromX, fromZ));
        if (fromX != toX || fromZ != toZ) Input.MoveTo(control.CellToScreenPoint(toX, toZ));
        Input.Release();
    }

    /// <summary>
    /// Presses a visible control at random. A quit control is passed over most times it comes up,
    /// or few matches would last long enough to end by themselves.
    /// </summary>
    public bool ClickAnyControl()
    {
        _visible.Clear();
        foreach (var b in host.Engine.FindAll<Button>())
            if (b.IsActiveAndEnabled) _visible.Add(b);
        if (_visible.Count == 0) return false;
        var pick = _visible[random.Next(_visible.Count)];
        if (pick.gameObject.Name == QuitControl && random.Next(QuitOdds) > 0) return false;
        Click(pick);
        return true;
    }

    private const string QuitControl = "Quit Button";
    private const int QuitOdds = 10;

    public void Click(Button button)
    {
        tally.ControlClicks++;
        Input.Press(button.ScreenRect().Center);
        Input.Release();
    }

    /// <summary>Window sizes a player can reach: tiny, 4:3, 16:9, 21:9, tall, minimised (0 x 0), and back to normal.</summary>
    public static readonly (int Width, int Height)[] Sizes =
    {
        (200, 150), (320, 240), (2560, 1080), (1280, 720), (600, 1000), (1024, 768), (1, 1), (0, 0),
    };

    private void Resize()
    {
        var (w, h) = Sizes[random.Next(Sizes.Length)];
        tally.Resizes++;
        host.Platform.Screen.Width = w;
        host.Platform.Screen.Height = h;
    }

    private void Press(GameControl? control, bool lift)
    {
        Input.Press(control == null ? AnyPoint() : Cell(control, random.Next(-1, GameControl.Columns + 1), random.Next(-1, GameControl.Rows + 1)));
        if (lift) Input.Release();
    }

    /// <summary>A drag that wanders over a few points, released or not.</summary>
    private void Drag(GameControl? control)
    {
        Input.Press(control == null ? AnyPoint() : Cell(control, random.Next(GameControl.Columns), random.Next(GameControl.Rows)));
        for (int i = random.Next(1, 6); i > 0; i--) Input.MoveTo(AnyPoint());
        if (random.Next(4) > 0) Input.Release();
    }

    private Vector2 AnyPoint() =>
        new((float)(random.NextDouble() * 1.2 - 0.1) * Screen.Width, (float)(random.NextDouble() * 1.2 - 0.1) * Screen.Height);

    private Vector2 Cell(GameControl control, int x, int z) =>
        control.CellToScreenPoint(x, z, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
}
