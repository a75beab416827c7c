/*
 * Drives the replay viewer on a headless host and compares what it shows with the recorded match.
 * Open registers and loads the replay scene at a chosen position and hands back the host, which
 * the test must dispose, with the scene's ReplayControl. The tests then step by method, key or
 * click and run frames so that the glides can end. Rows and Snapshot read the piece objects
 * themselves, so a viewer whose counter is right but whose pieces are misplaced still fails.
 */
using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Replay;
using Banqi.SelfPlay;
using Banqi.Tests.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Replay;

/// <summary>The replay viewer on the headless host: the real "GameScene" with a recorded match laid on its board.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReplayViewerTests
{
    /// <summary>
    /// Made on first use and then shared by the tests. Single also asserts that a run of one match
    /// reads back as exactly one.
    /// </summary>
    private static readonly Lazy<RecordedMatch> Match = new(() =>
        RecordReader.Read(new StringReader(new SelfPlayRun(1, seed: 5, Opponent.Random).Text)).Single());

    private static (HeadlessHost Host, ReplayControl Replay) Open(int startAt, RecordedMatch? shown = null)
    {
        // The record is made on a host of its own, before this one becomes the current engine.
        var match = shown ?? Match.Value;
        // Each frame lasts 0.05 seconds, so three frames cover 0.15 seconds and RunSeconds(1)
        // about twenty frames.
        var host = new HeadlessHost(frameDuration: 0.05);
        BanqiGame.Configure(host.Engine);
        ReplayScene.Register(host.Engine.Scenes);
        // The match and the starting position are handed over through static members, so they are
        // set before LoadNow and stay set until the next Open.
        ReplayScene.Match = match;
        ReplayScene.StartAt = startAt;
        host.Engine.Scenes.LoadNow(ReplayScene.Name);
        host.RunFrames(3);
        return (host, GameObject.FindObjectOfType<ReplayControl>()!);
    }

    [Fact]
    public void Stepping_to_the_end_and_back_to_the_start_restores_the_start_exactly()
    {
        var (host, replay) = Open(0);
        using var _ = host;
        // Taken before any step, as the state that the full way back must reproduce.
        var start = Snapshot(replay.control);
        Assert.Equal(32, start.Count(p => p.Active && p.Closed));
        for (int k = 1; k <= replay.Count; k++)
        {
            // Position k is the board after k actions, so position 0 is the start and replay.Count
            // the final board.
            replay.Forward();
            // Long enough for a glide across the board and a fly-off to end.
            host.RunSeconds(1);
            Assert.Equal(k, replay.Shown);
            Assert.Equal(Match.Value.BoardAfter(k).ToRows(), Rows(replay.control));
            // The match history, which the board's views read, says the same.
            Assert.Equal(k, replay.control.history.Count);
            Assert.Equal(Rows(replay.control), replay.control.history.Current!.ToRows());
        }
        Assert.Equal(Match.Value.DrawCountAfter(replay.Count), replay.control.drawCount);
        while (replay.Shown > 0) replay.Back();
        // The steps back ran with no frame between them, so each had to settle the one before it;
        // this second lets the last one finish.
        host.RunSeconds(1);
        // Compares exact positions and rotations for every piece, with no tolerance, so any drift
        // gathered on the way there and back fails the test.
        Assert.Equal(start, Snapshot(replay.control));
        Assert.Equal(0, replay.control.history.Count);
        // Having reached the end of the match must leave no trace once the replay is back at the
        // start.
        Assert.False(replay.control.isGameCompleted);
        Assert.Equal(Match.Value.FirstMover, replay.control.playerColor);
    }

    [Fact]
    public void Keys_and_controls_step_and_a_step_cut_short_lands_exactly_on_its_position()
    {
        var (host, replay) = Open(10);
        using var _ = host;
        Assert.Equal(10, replay.Shown);
        // The steps run in order and each expected position builds on the one before: Right takes
        // 10 to 11, then Left takes it back to 10. End and Home, and their buttons, jump to either
        // end.
        var steps = new (Action Do, int Expected)[]
        {
            (() => host.Input.Key(Key.Right), 11),
            (() => host.Input.Key(Key.Left), 10),
            (() => host.Input.Key(Key.End), replay.Count),
            (() => host.Input.Key(Key.Home), 0),
            (() => Click(host, "Replay Forward"), 1),
            (() => Click(host, "Replay End"), replay.Count),
            (() => Click(host, "Replay Back"), replay.Count - 1),
            (() => Click(host, "Replay Start"), 0),
        };
        var result = GameObject.Find("Replay Result")!.GetComponent<Label>()!;
        // Who played which side: the computer at its level against the harness's random player.
        string computer = "Computer (Classic)", harness = "Random player (harness)";
        // Side 0 is red, so the computer's name goes with Red when ComputerColor is 0 and with
        // Black otherwise.
        Assert.Equal(Match.Value.ComputerColor == 0 ? $"Red: {computer} · Black: {harness}" : $"Red: {harness} · Black: {computer}",
            GameObject.Find("Replay Sides")!.GetComponent<Label>()!.Text);
        foreach (var (act, expected) in steps)
        {
            act();
            host.RunFrames(3);
            Assert.Equal(expected, replay.Shown);
            // The result, with why the match ended, shows with the last action only.
            var m = Match.Value;
            Assert.Equal(expected == replay.Count ? host.Engine.Localization.Get(m.ResultKey!) + " · " + host.Engine.Localization.Get(m.ReasonKey!) : "",
                result.Text);
            // The board's views read the history: the last-action marker follows the steps, both ways.
            var marker = GameObject.FindObjectOfType<LastActionMarker>()!;
            // At position 0 there is no last action to mark. Otherwise position k was reached by
            // Actions[k - 1], and the marker must lie on the cell that action started from.
            if (expected == 0) Assert.Equal(LastActionMarker.Mark.Hidden, marker.First.Mark);
            else Assert.Equal((Match.Value.Actions[expected - 1].from.x, Match.Value.Actions[expected - 1].from.z), (marker.First.Cell.x, marker.First.Cell.z));
        }
        // Forward twice within one glide: the first action's pieces are put where they belong at once.
        replay.Forward();
        // The loop above ended at position 0, so two steps lead to 2; no frame runs between them,
        // which cuts the first short.
        replay.Forward();
        host.RunSeconds(1);
        Assert.Equal(Match.Value.BoardAfter(2).ToRows(), Rows(replay.control));
        Assert.Contains($"action 2 of {replay.Count}", GameObject.Find("Replay Position")!.GetComponent<Label>()!.Text);
        // Back at once after a capture: the taken piece, flying off, comes back and stays.
        int capture = Match.Value.Actions.First(a => a.captured != null).index + 1;
        while (replay.Shown < capture) replay.Forward();
        // Called before any frame has run since the capture, while the taken piece has not yet
        // flown off.
        replay.Back();
        host.RunSeconds(1);
        Assert.Equal(Match.Value.BoardAfter(capture - 1).ToRows(), Rows(replay.control));
        Assert.True(replay.control.isBusy, "the board must not take touches during a replay");
    }

    [Fact]
    public void A_kept_match_opens_with_its_own_twists_and_steps_like_a_record()
    {
        // This match comes from the kept-match format instead of a record, so the checks below use
        // replay.match and saved, not the shared Match.
        var saved = SavedMatch.FromJson(Banqi.Tests.Rewind.SavedMatchTests.Valid);
        var (host, replay) = Open(0, RecordedMatch.FromSaved(saved));
        using var _ = host;
        var general = replay.control.board[0, 0]!;
        Assert.True(general.isClosed);
        // The twist stored with the kept match must reach the piece as it is, not be replaced by a
        // newly chosen one.
        Assert.Equal(40.5f, general.transform.Rotation.Y);
        Assert.Same(replay.control.manager.GetChess(0)[0], general);
        replay.ToEnd();
        host.RunSeconds(1);
        Assert.Equal(saved.entries.Count, replay.control.history.Count);
        Assert.Equal(replay.match.BoardAfter(saved.entries.Count).ToRows(), Rows(replay.control));
        Assert.Equal("5. 帥 a1xb1", replay.control.history.Last!.notation);
    }

    [Fact]
    public void Quit_in_the_options_ends_the_viewer_instead_of_opening_the_main_menu()
    {
        var (host, replay) = Open(3);
        using var _ = host;
        // The Back key opens the options, and the frames after it let the quit button appear
        // before it is clicked.
        host.Input.Key(Key.Back);
        host.RunFrames(2);
        host.Click(replay.control.controlUI.quitButton!);
        host.RunFrames(3);
        Assert.True(host.Engine.QuitRequested);
        // The viewer's control is still there, so quitting did not load another scene in its
        // place.
        Assert.NotNull(GameObject.FindObjectOfType<ReplayControl>());
    }

    /// <summary>
    /// Goes through the pointer at the button's centre instead of calling its handler, so a covered
    /// or misplaced button fails. It runs no frames; the caller does that before looking at the
    /// effect.
    /// </summary>
    private static void Click(HeadlessHost host, string button)
    {
        var at = GameObject.Find(button)!.GetComponent<Button>()!.ScreenRect().Center;
        host.Input.Press(at);
        host.Input.Release();
    }

    /// <summary>
    /// A record struct compares by value, which lets Assert.Equal match two snapshots piece by
    /// piece.
    /// </summary>
    private readonly record struct PieceState(string Name, bool Active, bool Dead, bool Closed, Vector3 Position, Vector3 Rotation);

    /// <summary>
    /// Covers captured pieces too, since it reads the manager's lists and not the board. The order
    /// of those lists is part of the comparison.
    /// </summary>
    private static List<PieceState> Snapshot(GameControl control) =>
        control.manager.chessList0.Concat(control.manager.chessList1)
            .Select(p => new PieceState(p.gameObject.Name, p.gameObject.ActiveSelf, p.isDead, p.isClosed, p.transform.Position, p.transform.Rotation))
            .ToList();

    /// <summary>The controller's board as record rows, read from the piece objects themselves.</summary>
    private static string[] Rows(GameControl control) =>
        Enumerable.Range(0, GameControl.Rows).Select(z => string.Join(' ', Enumerable.Range(0, GameControl.Columns).Select(x =>
        {
            // The board is indexed column first, while the rows are built with z outside and x
            // inside, as the record writes them.
            var p = control.board[x, z];
            if (p == null) return BoardText.EmptyCell;
            Assert.True(p.gameObject.ActiveSelf && !p.isDead, $"{p} on the board is hidden");
            Assert.Equal((x, z), (p.x, p.z));
            // Exact angles are expected, 180 for face down and 0 for face up, so a piece still
            // turning over fails; callers let the motion end first.
            Assert.Equal(p.isClosed ? 180f : 0f, p.transform.Rotation.Z);
            return $"{BoardText.Letter(p.sideIndex, p.isClosed)}{BoardText.Digit(p.chessIndex)}";
        }))).ToArray();
}
