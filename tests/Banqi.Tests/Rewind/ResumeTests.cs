/*
 * Plays a match in a headless scene, leaves it through the menu or by quitting the host, and
 * checks that a later scene takes it up unchanged. TurnOverUntil builds up the history, State
 * condenses the controller into one comparable string, and Resumed opens a second scene on the
 * same folder. Where two scenes are used, the first sits in an inner using block, so it is
 * disposed before the second starts and the match has to come back from the folder.
 * SavedMatchFile.Current is static state that the scenes and the menu share.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Tests.Tools;
using Banqi.Tests.Ui;

namespace Banqi.Tests.Rewind;

/// <summary>A match left and taken up again: the same deal, position, turn and counters, and it plays on as the original would.</summary>
[Collection(EngineCollection.Name)]
public sealed class ResumeTests
{
    private static string MatchFile(TempFolder f) => f.File(SavedMatchFile.FileName);

    /// <summary>The game scene taking up the match kept in the folder, as "Continue" does.</summary>
    private static MatchDriver Resumed(TempFolder folder, int seed = 1) =>
        new(2, seed, dataDirectory: folder.Path, before: _ => SavedMatchFile.Current.Pending = SavedMatchFile.Current.Match);

    /// <summary>Turns face-down pieces over on the turns of people until the history holds at least n actions.</summary>
    private static void TurnOverUntil(MatchDriver m, int n)
    {
        // A tap enters the history at once, while the computer's reply arrives during the next
        // WaitForTurn. Against the computer the final wait can therefore leave one action more
        // than n: with n = 5 and the player moving first, the fifth action is the player's and the
        // reply makes 6.
        while (m.Control.history.Count < n)
        {
            m.WaitForTurn();
            var c = m.Control;
            // Index i runs along the columns first, so i = 10 is column 2 of row 1. First throws
            // if no face-down piece is left, so n must stay small enough for the deal.
            var cell = Enumerable.Range(0, 32).Select(i => (x: i % 8, z: i / 8)).First(p => c.board[p.x, p.z] is { isClosed: true });
            m.Tap(cell.x, cell.z);
            m.Host.Frame();
        }
        m.WaitForTurn();
    }

    /// <summary>
    /// The lists are joined in their own order, so a resumed match that holds the same pieces in
    /// another order counts as different.
    /// </summary>
    private static string State(GameControl c) =>
        $"{BoardPosition.Of(c, c.playerColor)} | {c.drawCount} | {c.playerColor} | {c.history.Count} | {c.controlUI.IsDrawOffered} | " +
        string.Join(",", c.allChess.Select(p => $"{p.sideIndex}{p.chessIndex}")) + " | " +
        string.Join(",", c.chesses[c.computer.computerColor].Select(p => $"{p.chessIndex}@{p.x}{p.z}"));

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 11)]
    public void A_match_left_for_the_menu_is_taken_up_where_it_stood(int mode, int seed)
    {
        using var folder = new TempFolder();
        string before;
        using (var m = new MatchDriver(mode, seed, dataDirectory: folder.Path))
        {
            TurnOverUntil(m, 5);
            // Taken before QuitGame, while the controller still holds the running match.
            before = State(m.Control);
            m.Ui.QuitGame();
            m.Host.Frame();
            Assert.True(File.Exists(MatchFile(folder)));
        }
        using var again = Resumed(folder);
        again.WaitForTurn();
        Assert.True(again.Control.isResumed);
        Assert.Equal(before, State(again.Control));
        // Resumed builds its driver with mode 2, so the row with mode 0 passes only if the mode
        // comes from the kept match.
        Assert.Equal(mode == 0, again.Control.isOnePlayerMode);
        // The history came along: the last action of a person can be taken back.
        again.Host.Frame();
        // Read before Undo shortens the history. Two players lose one action, so 5 leaves 4.
        // Against the computer its reply goes together with the player's action: 6 leaves 4, or 5
        // leaves 3 if the computer moved first.
        int keep = MatchRewind.KeepCount(again.Control);
        Assert.InRange(keep, 3, 4);
        Assert.True(again.Control.Undo());
        Assert.Equal(keep, again.Control.history.Count);
    }

    [Fact]
    public void With_the_same_seed_the_computer_answers_the_resumed_match_as_it_answered_the_original()
    {
        using var folder = new TempFolder();
        MatchEntry original;
        (int x, int z) cell;
        using (var m = new MatchDriver(0, 7, dataDirectory: folder.Path))
        {
            TurnOverUntil(m, 6);
            m.Host.Frame();
            // The copy holds the match before the watched action. Playing on may change the kept
            // file, so the copy is put back before the match is resumed.
            File.Copy(MatchFile(folder), folder.File("kept.json"));
            (original, cell) = ActAndWatchTheReply(m);
        }
        File.Copy(folder.File("kept.json"), MatchFile(folder), overwrite: true);
        // The seed differs from the first match's 7, so equal replies cannot come from an equal
        // starting seed. ActAndWatchTheReply reseeds both runs just before the tap.
        using var again = Resumed(folder, seed: 99);
        again.WaitForTurn();
        var (reply, again_cell) = ActAndWatchTheReply(again);
        Assert.Equal(cell, again_cell);
        Assert.Equal(original, reply);
    }

    private static (MatchEntry Reply, (int, int) Cell) ActAndWatchTheReply(MatchDriver m)
    {
        var c = m.Control;
        int n = c.history.Count;
        // The last face-down cell depends on the board alone, so a correctly resumed match taps
        // the same cell as the original. The caller compares the cells before it compares the
        // replies.
        var cell = Enumerable.Range(0, 32).Select(i => (x: i % 8, z: i / 8)).Last(p => c.board[p.x, p.z] is { isClosed: true });
        // Reseeding right before the tap makes the computer draw from the same random sequence in
        // both runs, however many numbers were used up before.
        m.Host.Engine.Random.Reseed(2024);
        m.Tap(cell.x, cell.z);
        // Two more entries are the person's turn-over and the computer's reply, so history.Last is
        // then the reply.
        Assert.True(m.Host.RunUntil(() => c.history.Count == n + 2, 30), "the computer did not answer");
        return (c.history.Last!, cell);
    }

    [Fact]
    public void A_match_saved_mid_hand_over_and_mid_animation_resumes_settled_and_the_computer_moves()
    {
        using var folder = new TempFolder();
        int count;
        using (var m = new MatchDriver(0, 3, dataDirectory: folder.Path))
        {
            TurnOverUntil(m, 4);
            int n = m.Control.history.Count;
            var cell = Enumerable.Range(0, 32).Select(i => (x: i % 8, z: i / 8)).First(p => m.Control.board[p.x, p.z] is { isClosed: true });
            // No frame is run after this tap, which keeps the turn-over animation and the
            // hand-over unfinished for the checks below and for the quit.
            m.Tap(cell.x, cell.z);
            // The player's piece still turning over, the hand-over to the computer ahead.
            Assert.True(m.Control.isBusy);
            Assert.True(m.Host.Engine.Tweens.IsTweening(m.Control.board[cell.x, cell.z]!.transform));
            // The action is in the history before its animation ends, so a match saved now already
            // contains it.
            Assert.Equal(n + 1, m.Control.history.Count);
            count = m.Control.history.Count;
            m.Host.Quit();
        }
        using var again = Resumed(folder);
        var c = again.Control;
        // A single frame instead of WaitForTurn: waiting would let the computer move and the
        // history grow past count.
        again.Host.Frame();
        Assert.True(c.isResumed);
        Assert.Equal(count, c.history.Count);
        foreach (var piece in c.allChess)
        {
            // Lying height after one frame shows that the half-finished turn-over is not played
            // again. The next check ties each piece's own coordinates to the board cell that holds
            // it.
            Assert.Equal(ChessInfo.LyingHeight, piece.transform.Position.Y);
            Assert.Same(piece, c.board[piece.x, piece.z]);
        }
        Assert.Equal(c.history.Current!.ToString(), BoardPosition.Of(c, c.playerColor).ToString());
        // Nothing is tapped here, so a growing history means that the computer took up its turn by
        // itself.
        Assert.True(again.Host.RunUntil(() => c.history.Count > count, 30), "the match did not go on");
    }

    [Fact]
    public void The_menu_offers_continue_for_a_kept_match_and_a_finished_match_removes_it()
    {
        using var folder = new TempFolder();
        using (var m = new MatchDriver(2, 5, dataDirectory: folder.Path))
        {
            TurnOverUntil(m, 2);
            m.Host.Quit();
        }
        using var host = MenuDriver.Start(folder.Path);
        Assert.True(MenuDriver.IsShown("Continue"));
        host.Click("Continue");
        host.Frame();
        var c = host.Engine.FindObjectOfType<GameControl>()!;
        Assert.True(host.RunUntil(() => !c.isBusy, 10));
        Assert.True(c.isResumed);
        Assert.Equal(2, c.history.Count);
        // Conceding finishes the match, which must remove the kept file and count in the
        // statistics. The total of 1 also shows that leaving the match earlier was not counted.
        c.controlUI.OnClickDefeatButton();
        host.Frame();
        Assert.False(File.Exists(MatchFile(folder)));
        Assert.Equal(1, StatisticsFile.Current.Statistics[MatchStatistics.TwoPlayers].matches);
        c.controlUI.QuitGame();
        host.Frame();
        Assert.False(MenuDriver.IsShown("Continue"));
    }

    [Fact]
    public void A_match_the_disk_refuses_is_still_taken_up_in_the_same_session()
    {
        using var folder = new TempFolder();
        // A folder stands where the file would go, and folders under every name it could be set
        // aside as (the host's clock starts at 10:00:00): it stays, and every write fails.
        Directory.CreateDirectory(MatchFile(folder));
        // The first name has no suffix and the later ones end in -2, -3 and so on. Two seconds are
        // covered in case the clock has moved on by the time the file is set aside.
        foreach (var second in new[] { "00", "01" })
            for (int n = 1; n <= Banqi.Engine.DataFile.SetAsideNames; n++)
                Directory.CreateDirectory($"{MatchFile(folder)}.damaged-202601011000{second}{(n == 1 ? "" : $"-{n}")}");
        using var m = new MatchDriver(2, 5, dataDirectory: folder.Path);
        TurnOverUntil(m, 2);
        m.Ui.QuitGame();
        m.Host.Frame();
        Assert.Contains(m.Host.Platform.Log.Lines, l => l.StartsWith("The match could not be saved", StringComparison.Ordinal));
        // The same host is still running and the disk holds no match, so Continue can only work
        // from the match kept in memory.
        m.Host.Click("Continue");
        m.Host.Frame();
        var c = m.Host.Engine.FindObjectOfType<GameControl>()!;
        Assert.True(c.isResumed);
        Assert.Equal(2, c.history.Count);
    }

    /// <summary>
    /// None of these texts yields a match: the first breaks off, the second is whole JSON without a
    /// deal or actions, and the third is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"mode\": 2, \"computerColor\": -1")]                      // cut short
    [InlineData("{\"version\": 2, \"mode\": 2, \"computerColor\": -1, \"level\": \"Classic\"}")]  // a later format
    [InlineData("\u0000\u0001 not text")]
    public void A_damaged_match_file_is_set_aside_told_in_one_line_and_the_game_starts_normally(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(MatchFile(folder), text);
        using var host = MenuDriver.Start(folder.Path);
        host.Frame();
        Assert.False(MenuDriver.IsShown("Continue"));
        Assert.False(File.Exists(MatchFile(folder)));
        // Single demands exactly one set-aside file, so the damaged text is neither dropped nor
        // copied twice.
        Assert.Single(Directory.GetFiles(folder.Path, SavedMatchFile.FileName + ".damaged-*"));
        var notice = host.Engine.FindObjectOfType<Banqi.Ui.Notice>()!;
        Assert.Equal(Banqi.Ui.DataFilesNotice.MatchDamagedKey, notice.Key);
        Assert.StartsWith("The saved match could not be read and has been set aside as match.json.damaged-", notice.text.Text);
        host.Click("Two Players");
        Assert.True(host.RunUntil(() => host.Engine.FindObjectOfType<GameControl>() is { isBusy: false }, 20));
    }
}
