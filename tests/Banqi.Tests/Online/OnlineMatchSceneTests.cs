/*
 * Runs the real match scene against a real server, with OnlineBot in the other seat. Each test
 * lets a bot client create a table and disconnect, seats the player through OnlineLobby, starts
 * OnlineBot.Plays, which joins the table again by its code, and hands the seat to the scene
 * through OnlineTable.Pending. PlayerActs then plays the turns by pointer while the bot answers
 * from its own task. At the end the final state returned by the bot is the server's word, against
 * which the board's outcome and history are checked.
 */
using System.Text.Json.Nodes;
using Banqi.Core;
using Banqi.Online;
using Banqi.Server;
using Banqi.Settings;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Online;

/// <summary>
/// The match scene at a real server's table on loopback, against a bot client: the player's taps
/// and drags reach the server, the bot's actions play on the board, a restart of the server is
/// ridden out, and the end leaves the board, the move list and the statistics as the server has them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class OnlineMatchSceneTests : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-online-scene-" + Guid.NewGuid().ToString("N"));
    private OnlineServer _server = null!;
    /// <summary>
    /// Kept apart from the server object, because the restarted server has to listen on the same
    /// port for both clients to find it again.
    /// </summary>
    private int _port;

    public async Task InitializeAsync()
    {
        _server = await OnlineServer.StartAsync("http://127.0.0.1:0", _data);
        _port = new Uri(_server.Urls[0]).Port;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Uri Address => new($"ws://127.0.0.1:{_port}/v1");

    /// <summary>The lobby on the test's thread, as the menu reads it on its frames, until the table is ready.</summary>
    private static OnlineTable Seat(OnlineLobby lobby)
    {
        // Nothing moves the lobby on but Pump, so the loop has to call it until a table is ready,
        // the lobby fails or ten seconds have passed.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (lobby.Ready == null && !lobby.Failed && DateTime.UtcNow < until)
        {
            lobby.Pump();
            Thread.Sleep(10);
        }
        Assert.False(lobby.Failed, "the lobby gave up: " + lobby.Status);
        // Reaching the time limit leaves nothing to take, which ends in the TimeoutException.
        return lobby.TakeReady() ?? throw new TimeoutException("no table");
    }

    /// <summary>The player's turn through the pointer: a turn-over by a tap, a move by a drag, chosen at random among the legal ones.</summary>
    private static bool PlayerActs(MatchDriver m, Random rng)
    {
        // Waits through the bot's turn and the animations until the player may act. False means
        // that the turn never came, that the match ended first or that the action was never
        // written down.
        if (!m.Host.RunUntil(() => PlayerTurn.Open(m.Control) >= 0 || m.Control.isGameCompleted, 20)) return false;
        if (m.Control.isGameCompleted) return false;
        var legal = new List<MatchAction>();
        // The legal actions are read from the board as the player has it, for the side to move, so
        // the choice is made without asking the server.
        Rules.Collect(m.Control.Squares, m.Control.playerColor, legal);
        var a = legal[rng.Next(legal.Count)];
        // The count is taken before the gesture, since a longer history is the sign that the
        // action was carried out. The end of the match also stops the wait.
        int before = m.Control.history.Count;
        if (a.isOpen) m.Tap(a.from.x, a.from.z);
        else m.Drag(a.from.x, a.from.z, a.to.x, a.to.z);
        return m.Host.RunUntil(() => m.Control.history.Count > before || m.Control.isGameCompleted, 30);
    }

    /// <summary>
    /// Puts the state of the board and of the connection into the failure message, to tell a stuck
    /// animation from a lost link.
    /// </summary>
    private static string Describe(MatchDriver m, OnlineTable t) =>
        $"history {m.Control.history.Count}, busy {m.Control.isBusy}, computer {m.Control.isComputerAction}, done {m.Control.isGameCompleted}, " +
        $"link {t.Session.Link} epoch {t.Session.Epoch} trouble {t.Session.Trouble}, server seq {t.Latest.seq}, out of step {t.OutOfStep}, asked {t.OpenAsked}, unacked {t.Unacknowledged}, to move {m.Control.playerColor}";

    [Fact]
    public async Task A_match_against_a_bot_is_played_on_the_board_survives_a_server_restart_and_ends_as_the_server_says()
    {
        // Bounds the bot's loop, which otherwise runs until the match has a result.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var bot = await OnlineClient.Connect(_server, "Bot");
        await bot.Send(new JsonObject { ["type"] = "create" });
        var table = await bot.Next("table");
        string code = table["code"]!.GetValue<string>();
        int botSide = table["side"]!.GetValue<int>();
        // The creating connection is only needed for the code and the side. OnlineBot.Plays comes
        // back to the same seat with connections of its own.
        await bot.DisposeAsync();

        using var lobby = new OnlineLobby();
        // The code is sent in small letters to show that joining does not depend on their case.
        lobby.Start(Address, "Ann", OnlineIdentity.New(), LobbyRequest.Join, code.ToLowerInvariant());
        var seated = Seat(lobby);
        // The sides are 0 and 1, so one minus a side is the other one.
        Assert.Equal(1 - botSide, seated.You);
        var botRun = OnlineBot.Plays(() => OnlineClient.Connect(Address, "Bot"), code, botSide, stop.Token);

        // Pending has to be set before the scene starts, which is what the before callback is for;
        // the scene takes its online table from there.
        using var m = new MatchDriver(mode: 0, seed: 3, before: _ => OnlineTable.Pending = seated);
        try
        {
            m.WaitForTurn(60);
            Assert.True(m.Control.IsOnline);
            // The remote player takes the place of the computer opponent, so the computer's colour
            // is the bot's side.
            Assert.Equal(1 - seated.You, m.Control.computer.computerColor);
            var rng = new Random(11);
            for (int turn = 0; turn < 8; turn++) Assert.True(PlayerActs(m, rng), $"turn {turn} did not happen");

            // The server dies and comes back on the same port with the same store: both come back to their seats.
            await _server.DisposeAsync();
            // The server ran in this process, so its pooled connections would outlive it. Clearing
            // them makes the new server open the store afresh.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // The same data directory brings the table back, and the fixed port replaces the 0 of
            // the first start.
            _server = await OnlineServer.StartAsync($"http://127.0.0.1:{_port}", _data);
            for (int turn = 0; turn < 8; turn++) Assert.True(PlayerActs(m, rng), $"turn {turn} after the restart did not happen: {Describe(m, seated)}");

            // Waiting for the player's turn also lets the bot answer the last action, which the
            // count of 32 below relies on.
            Assert.True(m.Host.RunUntil(() => PlayerTurn.Open(m.Control) >= 0, 60));
            m.Host.Click(m.Ui.defeatButton);
            Assert.True(m.Host.RunUntil(() => m.Control.isGameCompleted, 30), "the resignation did not end the match");
        }
        finally { stop.CancelAfter(TimeSpan.FromSeconds(10)); }

        // Throws if the bot was cancelled, so a match that the server never ended fails here
        // instead of hanging.
        var end = await botRun;
        // The player resigned, so the result has to name the bot's colour, side 0 being red.
        Assert.Equal(botSide == 0 ? "red" : "black", end["result"]!.GetValue<string>());
        Assert.Equal(MatchEndReason.Resigned, m.Control.outcome!.Value.reason);
        // The board's match is the server's: the same actions, and at the end the deal it published.
        var history = m.Control.history;
        // A resignation is not an action: it adds nothing to the server's seq or to the history.
        Assert.Equal(end["seq"]!.GetValue<int>(), history.Count);
        Assert.Equal(end["last"]!.GetValue<string>(), history.Last!.ActionText);
        var deal = MatchFile.ReadBoard(end["deal"]!.AsArray().Select(r => r!.GetValue<string>()).ToList(), out _)!;
        for (int x = 0; x < Rules.Columns; x++)
            for (int z = 0; z < Rules.Rows; z++)
                Assert.Equal(deal[x, z]!.Value.piece, history.start![x, z]!.Value.piece);
        // The player acted 8 + 8 = 16 times and the bot answered each one, which makes 32, or 33
        // if the bot began.
        Assert.True(history.Count >= 32, $"only {history.Count} actions");
        // The player lost, counted on the online line of the statistics.
        m.Host.Frame();
        var line = StatisticsFile.Current.Statistics[MatchStatistics.Online];
        Assert.Equal((1, 1), (line.matches, line.losses));
        seated.Session.Dispose();
    }

    [Fact]
    public async Task A_player_who_leaves_and_joins_the_code_again_finds_the_board_and_move_list_as_they_were()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var bot = await OnlineClient.Connect(_server, "Bot");
        await bot.Send(new JsonObject { ["type"] = "create" });
        var table = await bot.Next("table");
        string code = table["code"]!.GetValue<string>();
        int botSide = table["side"]!.GetValue<int>();
        await bot.DisposeAsync();
        // Kept in a variable because the second join has to use the same key: that is how the
        // server knows the player and gives the seat back.
        string key = OnlineIdentity.New();

        using var lobby = new OnlineLobby();
        lobby.Start(Address, "Cy", key, LobbyRequest.Join, code);
        var first = Seat(lobby);
        var botRun = OnlineBot.Plays(() => OnlineClient.Connect(Address, "Bot"), code, botSide, stop.Token);
        List<string> before;
        using (var m = new MatchDriver(mode: 0, seed: 4, before: _ => OnlineTable.Pending = first))
        {
            m.WaitForTurn(60);
            var rng = new Random(5);
            for (int turn = 0; turn < 6; turn++) Assert.True(PlayerActs(m, rng), $"turn {turn} did not happen");
            // The bot answers the last action before the player leaves.
            Assert.True(m.Host.RunUntil(() => PlayerTurn.Open(m.Control) >= 0, 30));
            // Copied as texts before the scene goes, to compare with both the server's list and
            // the restored board.
            before = m.Control.history.Entries.Select(e => e.ActionText).ToList();
            // Closing the session is how the player leaves; the match is not resigned and goes on
            // at the server.
            first.Session.Dispose();
        }

        lobby.Start(Address, "Cy", key, LobbyRequest.Join, code);
        var again = Seat(lobby);
        // Nothing was played in between: it was the player's turn, and the bot acts only on its
        // own.
        Assert.Equal(before, again.Latest.actions);
        using var back = new MatchDriver(mode: 0, seed: 9, before: _ => OnlineTable.Pending = again);
        back.WaitForTurn(30);
        // A table that already has actions is opened as a resumed match, with its history
        // replayed, and not as a new deal.
        Assert.True(back.Control.isResumed);
        Assert.Equal(before, back.Control.history.Entries.Select(e => e.ActionText).ToList());
        // The board shows what was turned over, where it was: every face-up piece as the server has it.
        Assert.Equal(again.Latest.fen, PublicPosition.Of(back.Control.history.Current!).ToFen());
        // One more turn shows that the restored match can be played on and not only looked at.
        Assert.True(PlayerActs(back, new Random(6)), "no turn after coming back");
        Assert.True(back.Host.RunUntil(() => PlayerTurn.Open(back.Control) >= 0, 30));
        back.Host.Click(back.Ui.defeatButton);
        Assert.True(back.Host.RunUntil(() => back.Control.isGameCompleted, 30));
        stop.CancelAfter(TimeSpan.FromSeconds(10));
        var end = await botRun;
        Assert.Equal("resigned", end["reason"]!.GetValue<string>());
        Assert.Equal(end["seq"]!.GetValue<int>(), back.Control.history.Count);
        again.Session.Dispose();
    }

    [Fact]
    public async Task The_other_player_resigning_on_their_own_turn_ends_the_match_as_a_win()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var bot = await OnlineClient.Connect(_server, "Bot");
        await bot.Send(new JsonObject { ["type"] = "create" });
        var table = await bot.Next("table");
        string code = table["code"]!.GetValue<string>();
        int botSide = table["side"]!.GetValue<int>();
        await bot.DisposeAsync();
        using var lobby = new OnlineLobby();
        lobby.Start(Address, "Di", OnlineIdentity.New(), LobbyRequest.Join, code);
        var seated = Seat(lobby);
        // The bot resigns on its first turn with seq 4 or more. As turns alternate, that is seq 4
        // if it began and 5 if the player did.
        var botRun = OnlineBot.Plays(() => OnlineClient.Connect(Address, "Bot"), code, botSide, stop.Token, resignAt: 4);
        using var m = new MatchDriver(mode: 0, seed: 6, before: _ => OnlineTable.Pending = seated);
        var rng = new Random(8);
        // The result of PlayerActs is ignored, because it is false when the resignation arrives
        // while waiting. The player gets two or three turns before that, so six are enough.
        for (int turn = 0; turn < 6 && !m.Control.isGameCompleted; turn++) PlayerActs(m, rng);
        Assert.True(m.Host.RunUntil(() => m.Control.isGameCompleted, 30), "the other player's resignation did not end the match");
        var end = await botRun;
        Assert.Equal("resigned", end["reason"]!.GetValue<string>());
        // The winner is the player's side as the server seated it, and the panel speaks to the
        // player as in a match against the computer.
        Assert.Equal(seated.You, m.Control.outcome!.Value.winner);
        Assert.Equal("You Win", m.Ui.ResultKey);
        // The next match is found where this one was: Play Again opens the Online panel.
        m.Host.Click(m.Ui.completePlayAgainButton!);
        Assert.True(m.Host.RunUntil(() => m.Host.Engine.Scenes.CurrentName == "MainScene" && Banqi.Tests.Ui.MenuDriver.IsShown("Online Menu"), 10));
        seated.Session.Dispose();
    }
}
