/*
 * Tests two parts of the online client that need no server. OnlineSession.TryAddress turns typed
 * text into a WebSocket address or gives the key of a reason for refusing it. OnlineDeal.Rebuild
 * makes a full 32-piece deal and a replayed history out of action texts, or returns null when they
 * don't fit together.
 */
using Banqi.Core;
using Banqi.Online;

namespace Banqi.Tests.Online;

/// <summary>The client's own rules: which server addresses it speaks to, and the deal it rebuilds from a match's public actions.</summary>
public sealed class OnlineClientTests
{
    /// <summary>
    /// Text without a scheme gets ws, and an address without a path gets /v1, while a path that was
    /// typed is kept, as /banqi is.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7420", "ws://127.0.0.1:7420/v1")]
    [InlineData("192.168.1.5:7421", "ws://192.168.1.5:7421/v1")]
    [InlineData("ws://10.0.0.7:7421/v1", "ws://10.0.0.7:7421/v1")]
    [InlineData("[::1]:7420", "ws://[::1]:7420/v1")]
    [InlineData("wss://play.example.org", "wss://play.example.org/v1")]
    [InlineData("wss://play.example.org:8443/banqi", "wss://play.example.org:8443/banqi")]
    public void Secure_addresses_anywhere_and_plain_ones_on_this_network_are_taken(string text, string address)
    {
        Assert.True(OnlineSession.TryAddress(text, out var uri, out _));
        Assert.Equal(address, uri.ToString());
    }

    [Theory]
    [InlineData("ws://203.0.113.9:7420", "Online Needs Secure")]
    [InlineData("ws://play.example.org", "Online Needs Secure")]
    [InlineData("http://127.0.0.1:7420", "Online Bad Address")]
    [InlineData("", "Online Bad Address")]
    public void Plain_addresses_beyond_this_network_and_other_schemes_are_refused(string text, string why)
    {
        Assert.False(OnlineSession.TryAddress(text, out _, out string said));
        Assert.Equal(why, said);
    }

    [Fact]
    public void The_deal_rebuilt_from_public_actions_puts_each_shown_piece_on_its_cell_and_replays_them()
    {
        var actions = new[] { "a1=P", "b1=p", "a1xb1", "h4=k" };
        // A null result turns into a default tuple here, so a failed rebuild shows up as a null
        // deal in the next assertion.
        var (deal, entries) = OnlineDeal.Rebuild(0, actions, 1, (a, b) => a).GetValueOrDefault();
        Assert.NotNull(deal);
        // The letter gives the rank and its case the side: P is a red Soldier (0, 6), k the black
        // General (1, 0). a1 is cell [0, 0] and h4 is [7, 3].
        Assert.Equal(new PieceKind(0, 6), deal[0, 0]!.Value.piece);
        Assert.Equal(new PieceKind(1, 0), deal[7, 3]!.Value.piece);
        Assert.Equal(actions, entries.Select(e => e.ActionText));
        // The whole set, face down, exactly once.
        Assert.Equal(Rules.FullSet().OrderBy(p => p.side * 10 + p.rank), Enumerable.Range(0, 32).Select(i => deal[i % 8, i / 8]!.Value.piece).OrderBy(p => p.side * 10 + p.rank));
    }

    /// <summary>
    /// The valid h4=k is put between the two, so the sides still take turns and the fault lies in
    /// the pair itself.
    /// </summary>
    [Theory]
    [InlineData("a1=K", "b1=K")]          // a second red General
    [InlineData("a1=P", "a1=P")]          // the same cell shown twice
    [InlineData("a1=P", "a1-a3")]         // a move the rules refuse
    [InlineData("a1=P", "zz")]            // no action at all
    public void Actions_that_make_no_match_rebuild_nothing(string first, string second) =>
        Assert.Null(OnlineDeal.Rebuild(0, new[] { first, "h4=k", second }, 1, (a, b) => a));
}
