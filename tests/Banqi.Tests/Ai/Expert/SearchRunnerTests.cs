/*
 * Follows a search through SearchRunner: Begin takes a captured position and returns a stamp, and
 * Poll takes that stamp with the board as it is now and returns a status, with the action when
 * Ready. A stamp goes stale once its answer is handed over, the search is cancelled or another
 * Begin replaces it. Most searches run in the foreground, so their first Poll already has the
 * result.
 */
using Banqi.Ai.Expert;
using Banqi.Core;

namespace Banqi.Tests.Ai.Expert;

/// <summary>The runner the computer's turn and the hint think through: stamps against stale answers, and the rules' check on arrival.</summary>
public sealed class SearchRunnerTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";
    private static readonly SearchLimits Small = new(3_000);

    // Red's rank 1 takes the loose Black rank 2 beside it: the one good answer.
    private static MatchPosition Board(string row0) => BoardText.TryReadPosition(new[] { row0, Empty, Empty, ".. .. .. .. .. .. .. b6" })!;

    [Fact]
    public void An_answer_that_fits_the_board_is_ready_once_and_then_stale()
    {
        var runner = new SearchRunner();
        var p = Board("r1 b2 .. .. .. .. .. ..");
        int stamp = runner.Begin(ExpertPlayer.Capture(p), Small, background: false);
        var answer = runner.Poll(stamp, p);
        Assert.Equal(SearchStatus.Ready, answer.Status);
        Assert.Equal("a1-b1", answer.Action.ToString());
        // The first Poll used the answer up, so the same stamp on the same board now gets nothing.
        Assert.Equal(SearchStatus.Stale, runner.Poll(stamp, p).Status);
        Assert.False(runner.IsBusy);
    }

    [Fact]
    public void An_answer_for_a_board_that_changed_meanwhile_is_refused_by_the_rules()
    {
        var runner = new SearchRunner();
        int stamp = runner.Begin(ExpertPlayer.Capture(Board("r1 b2 .. .. .. .. .. ..")), Small, background: false);
        // The rank 2 turned out to be a General by the time the answer arrives: a rank 1 cannot take it.
        Assert.Equal(SearchStatus.Illegal, runner.Poll(stamp, Board("r1 b0 .. .. .. .. .. ..")).Status);
    }

    [Fact]
    public void A_search_called_off_or_replaced_answers_nothing()
    {
        var runner = new SearchRunner();
        var p = Board("r1 b2 .. .. .. .. .. ..");
        // The budget is large enough that the search is still under way when Cancel comes.
        int first = runner.Begin(ExpertPlayer.Capture(p), new SearchLimits(50_000_000, TimeSpan.FromSeconds(5)), background: true);
        runner.Cancel();
        Assert.Equal(SearchStatus.Stale, runner.Poll(first, p).Status);
        int second = runner.Begin(ExpertPlayer.Capture(p), Small, background: true);
        // Begin without a Cancel in between: the newer stamp alone can still be answered.
        int third = runner.Begin(ExpertPlayer.Capture(p), Small, background: true);
        Assert.NotEqual(second, third);
        Assert.Equal(SearchStatus.Stale, runner.Poll(second, p).Status);
        SearchAnswer answer;
        // Each result is kept in answer because Ready is given only once; another Poll after the
        // loop would find the stamp stale. The 20 seconds keep a stuck worker from hanging the
        // test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((answer = runner.Poll(third, p)).Status == SearchStatus.Thinking && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        Assert.Equal(SearchStatus.Ready, answer.Status);
    }

    [Fact]
    public void A_side_without_an_action_gets_none()
    {
        var runner = new SearchRunner();
        // Red is to move with no piece of its own and nothing face down to turn over.
        var p = BoardText.TryReadPosition(new[] { "b1 .. .. .. .. .. .. ..", Empty, Empty, Empty })!;
        int stamp = runner.Begin(ExpertPlayer.Capture(p), Small, background: false);
        Assert.Equal(SearchStatus.NoAction, runner.Poll(stamp, p).Status);
    }
}
