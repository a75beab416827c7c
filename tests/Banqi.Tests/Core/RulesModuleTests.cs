/*
 * Holds the rules module, the saved match reader, the record reader and the expert's move
 * generator to the same answers. The Moves table feeds three theories: one asks Rules directly,
 * the other two write the move into a file format and read it back. Forced builds the entries for
 * those two without asking the rules, so that a refusal can come only from the reader. The
 * remaining tests compare the generator with Rules on random positions and check the notation and
 * Rules.Describe.
 */
using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Replay;
using Banqi.SelfPlay;
using Banqi.Tests.Ai.Expert;

namespace Banqi.Tests.Core;

/// <summary>
/// The rules module on text boards, with no host (so these run in parallel), and every reader of
/// a file held to it: a move the rules refuse is refused by the saved match and the record alike.
/// </summary>
public sealed class RulesModuleTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";

    /// <summary>
    /// A layout that cannot be read throws here, so a typing mistake in a test board fails at once
    /// instead of passing as a refused move.
    /// </summary>
    private static MatchPosition Board(params string[] rows) => BoardText.TryReadPosition(rows) ?? throw new ArgumentException("no board");

    /// <summary>
    /// Each case holds its name, the four rows, the move as text and whether side 0, Red, may play
    /// it. The letter is the column and the digit the row, so a1xa3 goes from the first cell of the
    /// first string to the first cell of the third.
    /// </summary>
    public static TheoryData<string, string[], string, bool> Moves => new()
    {
        { "one face-down screen", new[] { "r3 R1 b0 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", true },
        { "one face-up screen", new[] { "r3 b5 b0 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", true },
        { "no screen", new[] { "r3 .. b0 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "no screen, far", new[] { "r3 .. .. .. .. b0 .. ..", Empty, Empty, Empty }, "a1xf1", false },
        { "two screens", new[] { "r3 b4 r5 b0 .. .. .. ..", Empty, Empty, Empty }, "a1xd1", false },
        { "onto an empty cell past a screen", new[] { "r3 b4 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1-c1", false },
        { "onto a face-down piece", new[] { "r3 b4 B0 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "onto its own piece", new[] { "r3 b4 r0 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "along a column", new[] { "r3 .. .. .. .. .. .. ..", "B5 .. .. .. .. .. .. ..", "b1 .. .. .. .. .. .. ..", Empty }, "a1xa3", true },
        { "along a column, two screens", new[] { "r3 .. .. .. .. .. .. ..", "B5 .. .. .. .. .. .. ..", "b1 .. .. .. .. .. .. ..", "b0 .. .. .. .. .. .. .." }, "a1xa4", false },
        { "not on a line", new[] { "r3 .. .. .. .. .. .. ..", ".. B5 .. .. .. .. .. ..", ".. .. b1 .. .. .. .. ..", Empty }, "a1xc3", false },
        { "a Cannon's step onto a weaker piece", new[] { "r3 b6 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", true },
        { "a Cannon's step onto a stronger piece", new[] { "r3 b2 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
        { "no jump but the Cannon's", new[] { "r4 R1 b5 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "a step onto an empty cell", new[] { "r1 .. .. .. .. .. .. ..", Empty, Empty, Empty }, "a1-b1", true },
        { "a diagonal step", new[] { "r1 .. .. .. .. .. .. ..", Empty, Empty, Empty }, "a1-b2", false },
        { "the Soldier takes the General", new[] { "r6 b0 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", true },
        { "the General cannot take a Soldier", new[] { "r0 b6 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
        { "an enemy piece is not the mover's", new[] { "b1 .. .. .. .. .. .. ..", Empty, Empty, Empty }, "a1-b1", false },
        { "staying put", new[] { "r1 .. .. .. .. .. .. ..", Empty, Empty, Empty }, "a1-a1", false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_rules_module_judges_each_move(string why, string[] rows, string text, bool allowed)
    {
        Assert.True(Notation.TryParse(text, out var action), why);
        var p = Board(rows);
        // IsLegal judges one action while Collect lists them all; both must give the same answer,
        // or a move could be offered and then refused.
        Assert.Equal(allowed, Rules.IsLegal(p, 0, action));
        var all = new List<MatchAction>();
        Rules.Collect(p, 0, all);
        Assert.Equal(allowed, all.Contains(action));
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_saved_match_holding_the_move_is_read_only_when_the_rules_allow_it(string why, string[] rows, string text, bool allowed)
    {
        var saved = new SavedMatch { mode = 2, deal = Board(rows) };
        saved.entries.Add(Forced(saved.deal, text));
        var json = saved.ToJson();
        // An allowed move must survive the round trip as the single entry, and a refused one must
        // make the whole file unreadable, not just be dropped.
        if (allowed) Assert.Single(SavedMatch.FromJson(json).entries);
        else Assert.Throws<InvalidDataException>(() => SavedMatch.FromJson(json));
        // The name only labels the case in the test results; the discard counts as its use.
        _ = why;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_record_holding_the_move_is_read_only_when_the_rules_allow_it(string why, string[] rows, string text, bool allowed)
    {
        var deal = Board(rows);
        var output = new StringWriter();
        var record = new MatchRecord(output);
        record.Start(1, 7, computerColor: 1, firstMover: 0, opponent: "random");
        record.Action(1, Forced(deal, text), deal);
        // Kept as a delegate so that Assert.Throws can run it. It does not enumerate the result,
        // so the refusal has to come from Read itself and not from a later walk through the
        // matches.
        var read = () => RecordReader.Read(new StringReader(output.ToString()));
        if (allowed) Assert.Single(read().Single().Actions);
        else Assert.Throws<RecordException>(read);
        _ = why;
    }

    /// <summary>The entry of a move whether or not the rules allow it, as a damaged or hostile file would hold it.</summary>
    private static MatchEntry Forced(MatchPosition p, string text)
    {
        Assert.True(Notation.TryParse(text, out var a));
        // The piece is taken from the starting cell whatever its side, so the case with b1 on a1
        // gives an entry where side 0 moves a black piece. An empty starting cell would throw.
        var mover = p[a.from]!.Value.piece;
        // Staying put, an empty target and a face-down target all give no captured piece. The text
        // is then written as a plain move, even where the case says a1xc1.
        PieceKind? captured = a.to != a.from && p[a.to] is { isClosed: false } v ? v.piece : null;
        return new MatchEntry(0, MatchActionKind.Move, 0, false, a.from, a.to, mover, captured, 0, 0f,
            MatchNotation.Move(0, a.from, a.to, mover, captured != null));
    }

    [Fact]
    public void The_expert_generator_finds_exactly_the_actions_of_the_rules_on_random_positions()
    {
        // The fixed seed gives the same 2000 positions on each run of one runtime, so a failure
        // can be repeated; the side to move alternates with i.
        var rng = new Random(24);
        var moves = new int[MoveGenerator.MaxMoves];
        var legal = new List<MatchAction>();
        for (int i = 0; i < 2000; i++)
        {
            var p = Board(ExpertPositions.RandomRows(rng));
            p.sideToMove = i % 2;
            var board = SearchBoard.From(ExpertPlayer.Capture(p));
            int n = MoveGenerator.All(board, moves);
            // The buffer is reused between positions and only its first n entries belong to this
            // one. Each packed move is turned back into a MatchAction so that the two lists can be
            // compared.
            var search = moves.Take(n).Select(m => SearchMove.IsOpen(m)
                ? MatchAction.Open(SearchBoard.X(SearchMove.From(m)), SearchBoard.Z(SearchMove.From(m)))
                : MatchAction.Move(SearchBoard.X(SearchMove.From(m)), SearchBoard.Z(SearchMove.From(m)),
                    SearchBoard.X(SearchMove.To(m)), SearchBoard.Z(SearchMove.To(m)))).ToHashSet();
            // The list is not emptied in this loop, so the test relies on Collect starting it
            // afresh.
            Rules.Collect(p, p.sideToMove, legal);
            Assert.True(search.SetEquals(legal), string.Join(" / ", p.ToRows()));
            // SetEquals ignores repeats, so equal counts also show that Rules lists no action
            // twice.
            Assert.Equal(legal.Count, search.Count);
        }
    }

    /// <summary>
    /// A null isOpen means the text must be refused, as for column i, row 5 or an unknown piece
    /// letter. The plain form drops the piece letter and writes a capture with a dash, so b2xb3 and
    /// b2-b3 read as the same action.
    /// </summary>
    [Theory]
    [InlineData("c4", true, "c4")]
    [InlineData("c4=P", true, "c4")]
    [InlineData("h1=k", true, "h1")]
    [InlineData("b2-b3", false, "b2-b3")]
    [InlineData("b2xb3", false, "b2-b3")]
    [InlineData("a1xa3", false, "a1-a3")]
    [InlineData("i1", null, null)]
    [InlineData("a5", null, null)]
    [InlineData("a1=Z", null, null)]
    [InlineData("a1+b1", null, null)]
    [InlineData("a1-b", null, null)]
    [InlineData("", null, null)]
    public void Notation_reads_what_it_writes(string text, bool? isOpen, string? plain)
    {
        bool ok = Notation.TryParse(text, out var a);
        Assert.Equal(isOpen != null, ok);
        if (!ok) return;
        Assert.Equal(isOpen, a.isOpen);
        Assert.Equal(plain, a.ToString());
    }

    [Fact]
    public void Describe_names_what_an_action_reveals_and_takes_and_counts_the_quiet_moves()
    {
        var p = Board("r1 b2 .. .. .. .. .. ..", Empty, ".. .. B6 .. .. .. .. ..", Empty);
        // Starting from 5 tells the three outcomes apart: a turn-over keeps 5, a capture sets 0
        // and a quiet move gives 6.
        p.drawCount = 5;
        var open = Rules.Describe(p, MatchAction.Open(2, 2), 0, byComputer: false)!;
        Assert.Equal(new PieceKind(1, 6), open.piece);
        Assert.Equal("c3=p", open.ActionText);
        Assert.Equal(5, open.drawCountAfter);
        var capture = Rules.Describe(p, MatchAction.Move(0, 0, 1, 0), 1, byComputer: true)!;
        Assert.Equal(new PieceKind(1, 2), capture.captured);
        Assert.Equal("a1xb1", capture.ActionText);
        Assert.Equal(0, capture.drawCountAfter);
        var quiet = Rules.Describe(p, MatchAction.Move(0, 0, 0, 1), 1, byComputer: false)!;
        Assert.Equal(6, quiet.drawCountAfter);
        // The black piece could step onto the empty c1, but Red is to move, as the two red moves
        // above show, so the answer is null. The number passed before byComputer does not choose
        // the side.
        Assert.Null(Rules.Describe(p, MatchAction.Move(1, 0, 2, 0), 1, byComputer: false));
    }
}
