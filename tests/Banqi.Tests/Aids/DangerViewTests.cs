using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Settings;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Aids;

/// <summary>The danger view on the board of a real match: only with its switch on, only on a person's turn.</summary>
[Collection(EngineCollection.Name)]
public sealed class DangerViewTests
{
    private static readonly string[] Position =
    {
        "r4 b4 .. .. .. .. .. ..",
        "b3 B5 .. r6 .. .. .. ..",
        ".. .. .. .. .. .. .. ..",
        "R6 .. .. .. r3 B2 .. b1",
    };

    private static string Marks(DangerView v, Func<int, int, bool> shown) =>
        string.Join(" ", Enumerable.Range(0, 32).Select(i => (X: i % 8, Z: i / 8)).Where(c => shown(c.X, c.Z)).Select(c => $"{c.X},{c.Z}"));

    [Fact]
    public void On_the_players_turn_it_rings_the_pieces_under_attack_and_shades_the_cannon_lines()
    {
        using var m = new MatchDriver(mode: 2);
        GameState.share.IsDangerViewOn = true;
        m.WaitForTurn();
        m.Arrange(Position);
        var view = m.Host.Engine.FindObjectOfType<DangerView>()!;

        m.Control.playerColor = 0;
        m.Host.Frame();
        // Red: the Chariot by the Black Chariot and Cannon, the Soldier by the Cannon's jump over the face-down piece.
        Assert.Equal("0,0 3,1", Marks(view, view.IsRinged));
        Assert.Equal("2,1", Marks(view, view.IsShaded));

        m.Control.playerColor = 1;
        m.Host.Frame();
        // Black: its Chariot by the Red Chariot (which cannot take the Cannon); the Red Cannon jumps the face-down piece onto the Advisor.
        Assert.Equal("1,0 7,3", Marks(view, view.IsRinged));
        Assert.Equal("6,3", Marks(view, view.IsShaded));

        GameState.share.IsDangerViewOn = false;
        m.Host.Frame();
        Assert.Equal("", Marks(view, view.IsRinged) + Marks(view, view.IsShaded));
    }

    [Fact]
    public void It_shows_nothing_during_the_hand_over_and_the_computers_turn()
    {
        using var m = new MatchDriver(mode: 0);
        GameState.share.IsDangerViewOn = true;
        m.WaitForTurn();
        m.Arrange(Position);
        var view = m.Host.Engine.FindObjectOfType<DangerView>()!;
        m.Control.playerColor = m.Control.computer.computerColor;
        m.Host.Frame();
        Assert.Equal("", Marks(view, view.IsRinged) + Marks(view, view.IsShaded));
        m.Control.playerColor = 1 - m.Control.computer.computerColor;
        m.Control.isBusy = true;
        m.Host.Frame();
        Assert.Equal("", Marks(view, view.IsRinged));
        m.Control.isBusy = false;
        m.Host.Frame();
        Assert.NotEqual("", Marks(view, view.IsRinged));
    }
}
