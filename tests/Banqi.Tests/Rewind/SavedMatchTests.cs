/*
 * Checks the text form of a kept match: SavedMatch.FromJson reads it by replaying the actions on
 * the deal, and ToJson writes it. Valid is a small version 1 match that the tests start from. The
 * refusal tests change one value of it, or of its version 2 form, and expect InvalidDataException
 * through Throws. Because the rest of the text stays correct, each row tests a single rule.
 */
using System.Text.Json.Nodes;
using Banqi.Ai;
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Tests.Rewind;

/// <summary>The kept match's text: it reads back as written, and a text that does not replay is refused whole.</summary>
public sealed class SavedMatchTests
{
    // Red: a face-down General at a1 and a face-up Cannon at d1; Black: a face-down rank 2 at b1, a face-up Soldier at f1.
    internal const string Valid = """
        {"version": 1, "mode": 0, "computerColor": 1, "level": "Expert",
         "deal": {"firstMover": 0, "drawCount": 3, "cells": [
           {"cell": "a1", "piece": "r0", "closed": true, "twist": 40.5, "number": 0},
           {"cell": "b1", "piece": "b2", "closed": true, "twist": 12, "number": 3},
           {"cell": "d1", "piece": "r3", "closed": false, "twist": 0},
           {"cell": "f1", "piece": "b6", "closed": false, "twist": 0, "number": 11}]},
         "actions": [
           {"kind": "open", "side": 0, "byComputer": false, "from": "a1", "to": "a1", "piece": "r0", "captured": null, "drawCountBefore": 3},
           {"kind": "move", "side": 1, "byComputer": true, "from": "f1", "to": "f2", "piece": "b6", "captured": null, "drawCountBefore": 3},
           {"kind": "move", "side": 0, "byComputer": false, "from": "d1", "to": "d2", "piece": "r3", "captured": null, "drawCountBefore": 4},
           {"kind": "open", "side": 1, "byComputer": true, "from": "b1", "to": "b1", "piece": "b2", "captured": null, "drawCountBefore": 5},
           {"kind": "move", "side": 0, "byComputer": false, "from": "a1", "to": "b1", "piece": "r0", "captured": "b2", "drawCountBefore": 5}]}
        """;

    [Fact]
    public void A_kept_match_reads_back_with_its_deal_its_pieces_and_its_actions()
    {
        // The draw counter in Valid shows the rule that replay enforces: it starts at 3, stays
        // there over the turn-over at a1, rises to 4 and 5 with the two plain moves, and stays at
        // 5 over the turn-over at b1.
        var saved = SavedMatch.FromJson(Valid);
        Assert.Equal((0, 1, ComputerLevel.Expert), (saved.mode, saved.computerColor, saved.level));
        Assert.Equal(new PositionCell(new PieceKind(0, 0), true, 40.5f), saved.deal[0, 0]);
        // Indexes are column first, then row, so [1, 0] is b1. The Cannon at d1 has no number in
        // the text and reads back as null.
        Assert.Equal(3, saved.ordinals[1, 0]);
        Assert.Null(saved.ordinals[3, 0]);
        Assert.Equal(5, saved.entries.Count);
        // The action itself carries no twist. The value is taken from the dealt piece at a1 while
        // replaying, as is the notation checked next, which the text does not contain either.
        Assert.Equal(40.5f, saved.entries[0].twistBefore);
        Assert.Equal("5. 帥 a1xb1", saved.entries[4].notation);
        var again = SavedMatch.FromJson(saved.ToJson());
        // Valid is version 1 and ToJson writes version 2, so the texts compared are both ToJson's
        // own. The entries are compared as well, since they must survive the change of format.
        Assert.Equal(saved.ToJson(), again.ToJson());
        Assert.Equal(saved.entries, again.entries);
        // An assisted match says so, and only then.
        Assert.False(saved.assisted);
        Assert.DoesNotContain("assisted", saved.ToJson());
        saved.assisted = true;
        Assert.True(SavedMatch.FromJson(saved.ToJson()).assisted);
    }

    /// <summary>
    /// Each row names a path into Valid, the JSON value to put there and the reason for refusal.
    /// For example, actions.2.drawCountBefore becomes 0 where replay has reached 4.
    /// </summary>
    [Theory]
    [InlineData("version", "3", "a version not known")]
    [InlineData("mode", "1", "no such mode")]
    [InlineData("computerColor", "-1", "a one-player match without the computer's side")]
    [InlineData("level", "\"Grandmaster\"", "no such level")]
    [InlineData("level", "\"Online\"", "an online match, which the server keeps")]
    [InlineData("deal.cells.1.cell", "\"a1\"", "a cell dealt twice")]
    [InlineData("deal.cells.1.piece", "\"r0\"", "a second Red General")]
    [InlineData("deal.cells.0.number", "5", "a piece number of another rank")]
    [InlineData("deal.cells.0.cell", "\"i1\"", "a cell off the board")]
    [InlineData("actions.0.side", "1", "an action out of turn")]
    [InlineData("actions.1.byComputer", "false", "the computer's action said to be the player's")]
    [InlineData("actions.2.drawCountBefore", "0", "a draw counter that does not follow")]
    [InlineData("actions.2.to", "\"d3\"", "a step of two cells")]
    [InlineData("actions.4.captured", "null", "a capture written as a plain move")]
    [InlineData("actions.3.piece", "\"b4\"", "a turn-over revealing another piece than dealt")]
    public void A_text_that_does_not_replay_is_refused(string path, string value, string why)
    {
        // Parsed anew for each row, so one row's change cannot reach another.
        var root = JsonNode.Parse(Valid)!;
        var parts = path.Split('.');
        JsonNode node = root;
        // Numeric parts index arrays and the others name properties: deal.cells.1.cell goes
        // through deal, cells and element 1, and leaves cell as the property to set.
        foreach (var p in parts[..^1]) node = int.TryParse(p, out int i) ? node[i]! : node[p]!;
        // The value is JSON text, so strings bring their own quotes, and null parses to a null
        // node that is written as JSON null.
        node[parts[^1]] = JsonNode.Parse(value);
        Assert.True(Throws(root.ToJsonString()), why);
    }

    private static bool Throws(string text)
    {
        // Only InvalidDataException counts as a refusal. Any other exception escapes and fails the
        // test, so a parser or index error cannot pass for one.
        try { SavedMatch.FromJson(text); return false; }
        catch (InvalidDataException) { return true; }
    }

    [Fact]
    public void Version_2_writes_the_deal_as_board_rows_and_the_actions_in_their_notation()
    {
        var saved = SavedMatch.FromJson(Valid);
        var root = JsonNode.Parse(saved.ToJson())!;
        Assert.Equal(2, (int)root["version"]!);
        // A capital letter marks a face-down piece and a small one a face-up piece: the General at
        // a1 is R0, the Cannon at d1 is r3.
        Assert.Equal("R0 B2 .. r3 .. b6 .. ..", (string)root["deal"]!["board"]![0]!);
        // A turn-over is written as cell=letter, with a capital for Red and a small letter for
        // Black. A plain move takes a hyphen and a capture an x.
        Assert.Equal(new[] { "a1=K", "f1-f2", "d1-d2", "b1=b", "a1xb1" }, root["actions"]!.AsArray().Select(a => (string)a!));
    }

    [Theory]
    [InlineData("actions.4", "\"a1-b1\"", "a capture written as a plain move")]
    [InlineData("actions.0", "\"a1=A\"", "a turn-over revealing another piece than dealt")]
    [InlineData("actions.2", "\"d1-d3\"", "a step of two cells")]
    [InlineData("actions.2", "\"d1xb1\"", "a Cannon's jump onto a face-down piece")]
    [InlineData("actions.1", "\"e1-e2\"", "a move from an empty cell")]
    [InlineData("actions.1", "\"f1 f2\"", "no action at all")]
    [InlineData("deal.board.0", "\"R0 B2 .. r3 .. b6 .. r0\"", "a second Red General")]
    [InlineData("deal.board.0", "\"R0 B2 .. r3 .. b6\"", "a short row")]
    [InlineData("deal.twists.0.0", "null", "a face-down piece without its twist")]
    [InlineData("deal.numbers.0.0", "5", "a piece number of another rank")]
    [InlineData("deal.numbers.0.2", "4", "a number on an empty cell")]
    public void A_version_2_text_that_does_not_replay_is_refused(string path, string value, string why)
    {
        // Reading Valid and writing it again gives the version 2 text, so the rows below follow
        // the layout that ToJson really writes.
        var root = JsonNode.Parse(SavedMatch.FromJson(Valid).ToJson())!;
        var parts = path.Split('.');
        JsonNode node = root;
        foreach (var p in parts[..^1]) node = int.TryParse(p, out int i) ? node[i]! : node[p]!;
        // Here the last part can be an array index too, as in actions.4 or deal.twists.0.0, and a
        // JSON array cannot be set by property name.
        if (int.TryParse(parts[^1], out int last)) node[last] = JsonNode.Parse(value);
        else node[parts[^1]] = JsonNode.Parse(value);
        Assert.True(Throws(root.ToJsonString()), why);
    }

    /// <summary>
    /// Assert.Throws wants exactly InvalidDataException, so errors of the JSON parser and of a
    /// wrongly typed version must be turned into it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1")]
    [InlineData("[]")]
    [InlineData("{\"version\": \"one\"}")]
    public void A_text_that_is_no_kept_match_is_refused(string text) =>
        Assert.Throws<InvalidDataException>(() => SavedMatch.FromJson(text));
}
