using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Rewind;

/// <summary>
/// A whole match of the real scene, the computer against a random player: settled back on every
/// earlier step, the controller holds exactly the objects, faces, lists and counter it held then.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RewindPlayoutTests
{
    private static string Live(GameControl c, int toMove)
    {
        var cells = new List<string>();
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
                cells.Add(c.board[x, z] is { } p ? p.gameObject.Name + (p.isClosed ? "/down" : "") : "..");
        string Names(List<ChessInfo> l) => string.Join(",", l.Select(p => p.gameObject.Name));
        return $"{string.Join(" ", cells)} | {Names(c.allChess)} | {Names(c.chesses[0])} | {Names(c.chesses[1])} | {c.drawCount} | {toMove}";
    }

    [Theory]
    [InlineData(5)]
    [InlineData(31)]
    public void Settling_on_each_earlier_step_gives_back_that_step(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        BanqiGame.Configure(host.Engine, null);
        var match = new SelfPlayMatch(host, new MatchRecord(new StringWriter()), 1, seed, Opponent.Random, actionLimit: 400);
        var c = match.Control;
        var steps = new List<string>();
        c.history.Changed += () =>
        {
            // The side to move is the one after the last action, as the next turn will have it.
            if (c.history.Count == steps.Count) steps.Add(Live(c, c.history.Last is { } last ? 1 - last.side : c.history.start!.sideToMove));
        };
        match.Play();
        Assert.True(steps.Count > 20);
        Assert.Equal(c.history.Count + 1, steps.Count);
        for (int k = c.history.Count; k >= 0; k--)
        {
            Assert.True(MatchRestore.Settle(c, c.cast!, c.history, k, glide: false));
            Assert.Equal(steps[k], Live(c, c.playerColor));
        }
    }
}
