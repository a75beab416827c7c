using Banqi.Core;
using Banqi.Server;

namespace Banqi.Tests.Online;

/// <summary>
/// A server table keeps its actions in a compact form of its own: what it tells the players and
/// what a restart reads back must be what the rules' entries say, for every kind of action.
/// </summary>
public sealed class ServerTableTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_played_match_reads_back_as_the_rules_wrote_it_and_restores_to_the_same_position(int seed)
    {
        var random = new Random(seed);
        var table = ServerTable.Deal("ABCDEF");
        table.Sit(1, "Ann");
        table.Sit(2, "Bo");
        var texts = new List<string>();
        var legal = new List<MatchAction>();
        bool captured = false, moved = false;
        while (table.Result == null && texts.Count < 400)
        {
            legal.Clear();
            Rules.Collect(table.Now, table.Now.sideToMove, legal);
            var action = legal[random.Next(legal.Count)];
            Assert.Null(table.TryAct(table.Now.sideToMove, table.Count, action.ToString(), out var entry));
            table.Apply(entry!);
            texts.Add(entry!.ActionText);
            (captured, moved) = (captured || entry.isCapture, moved || (!entry.isOpen && !entry.isCapture));
            Assert.Equal(entry.ActionText, table.ActionText(table.Count - 1));
            Assert.Equal(PublicPosition.Of(table.Now).ToFen(), table.PublicFen.ToString());
        }
        Assert.True(captured && moved, "the match should hold every kind of action");
        Assert.Equal(texts, Enumerable.Range(0, table.Count).Select(table.ActionText));

        var stored = table.ToStored();
        stored.Actions.AddRange(texts);
        var restored = ServerTable.Restore(stored)!;
        Assert.Equal(texts, Enumerable.Range(0, restored.Count).Select(restored.ActionText));
        Assert.Equal(table.Now.ToString(), restored.Now.ToString());
        Assert.Equal(table.PublicFen.ToString(), restored.PublicFen.ToString());
    }
}
