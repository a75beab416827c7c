using System.Text.Json;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.History;

/// <summary>
/// The views that follow a match, watched frame by frame through whole self-play matches of the
/// real scene: the marker is on the last action of either side, the trays and the board account
/// for all 16 pieces of each side, and the move list says what the record says.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MatchViewTests
{
    private static string Code(PieceKind p) => $"{(p.side == 0 ? 'r' : 'b')}{p.rank}";

    [Theory]
    [InlineData(Opponent.Random, 31)]
    [InlineData(Opponent.Classic, 4)]
    public void Marker_and_trays_follow_every_action_of_both_sides(Opponent opponent, int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        BanqiGame.Configure(host.Engine, null);
        var match = new SelfPlayMatch(host, new MatchRecord(null), 1, seed, opponent, actionLimit: 600);
        var c = match.Control;
        var marker = GameObject.FindObjectOfType<LastActionMarker>()!;
        var trays = host.Engine.FindAll<CapturedTray>().OrderBy(t => t.side).ToArray();
        var faults = new List<string>();
        var markedSides = new HashSet<(int Side, bool Open)>();
        double lastCaptureAt = -1;
        int seenVersion = -1;
        host.AfterFrame = () =>
        {
            if (!c.history.HasStart || c.isGameCompleted) return;
            var last = c.history.Last;
            // An action finished by an end-of-frame task is drawn, and so checked, from the next frame on.
            if (c.history.Version != seenVersion)
            {
                seenVersion = c.history.Version;
                if (last?.isCapture == true) lastCaptureAt = host.Time;
                return;
            }
            // The computer's capture takes its victim off 0.05 s before it sets its piece down: half done, not yet an action.
            if (c.allChess.Count != 32 - c.history.Entries.Count(e => e.isCapture)) return;
            // The marker, on the frame the action was written down and every frame after it.
            var expected = last == null ? (LastActionMarker.Mark.Hidden, LastActionMarker.Mark.Hidden)
                : last.isOpen ? (LastActionMarker.Mark.Open, LastActionMarker.Mark.Hidden)
                : (LastActionMarker.Mark.From, last.isCapture ? LastActionMarker.Mark.Capture : LastActionMarker.Mark.To);
            if ((marker.First.Mark, marker.Second.Mark) != expected || last != null && (marker.First.Cell != last.from ||
                    !last.isOpen && marker.Second.Cell != last.to))
                faults.Add($"{host.Time:F2}: marker {marker.First}/{marker.Second} for {last}");
            if (last != null) markedSides.Add((last.side, last.isOpen));
            // Tray + board = 16 a side, rank by rank; a capture reaches its tray as its fly-off ends.
            bool flying = host.Time - lastCaptureAt < ChessInfo.FlyOutSeconds - 1e-6;
            for (int side = 0; side < 2; side++)
                for (int r = 0; r < 7; r++)
                {
                    int faceUp = c.chesses[side].Count(p => p.chessIndex == r && !p.isClosed);
                    int faceDown = c.chesses[side].Count(p => p.chessIndex == r && p.isClosed);
                    int shown = trays[side].ShownCaptured[r] + trays[side].ShownHidden[r] + faceUp;
                    bool arriving = flying && last!.captured == new PieceKind(side, r);
                    if (trays[side].ShownHidden[r] != faceDown || shown != ChessManager.ChessCount[r] - (arriving ? 1 : 0))
                        faults.Add($"{host.Time:F2}: side {side} rank {r}: tray {trays[side].ShownCaptured[r]}+{trays[side].ShownHidden[r]}, board {faceUp} up {faceDown} down");
                }
            // A count badge lies on its own chip's corner only: clear of every other chip, inside the tray.
            foreach (var tray in trays)
                for (int r = 0; r < 7; r++)
                {
                    var badge = tray.badges[r];
                    if (!badge.gameObject.ActiveSelf) continue;
                    var (bx, by, bw, bh) = (badge.Position.X, badge.Position.Y, badge.Size.X, badge.Size.Y);
                    if (bx + bw > CapturedTray.Width) faults.Add($"{host.Time:F2}: badge {r} of side {tray.side} leaves the tray");
                    for (int o = 0; o < 7; o++)
                    {
                        var chip = tray.chips[o];
                        if (o == r || !chip.gameObject.ActiveSelf) continue;
                        if (bx < chip.Position.X + chip.Size.X && chip.Position.X < bx + bw && by < chip.Position.Y + chip.Size.Y && chip.Position.Y < by + bh)
                            faults.Add($"{host.Time:F2}: badge {r} of side {tray.side} lies on chip {o}");
                    }
                }
        };
        var result = match.Play();
        Assert.Contains(result.Result, new[] { "loss", "draw" });
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(3)));
        Assert.Contains(c.history.Entries, e => e.isCapture);
        Assert.Equal(4, markedSides.Count);   // turn-overs and moves of both sides were marked
    }

    [Fact]
    public void Move_list_shows_the_record_of_the_match_line_by_line_and_scrolls()
    {
        using var host = new HeadlessHost(seed: 8);
        BanqiGame.Configure(host.Engine, null);
        var text = new StringWriter();
        var match = new SelfPlayMatch(host, new MatchRecord(text), 1, 8, Opponent.Random, actionLimit: 600);
        match.Play();
        var c = match.Control;
        var list = GameObject.FindObjectOfType<MoveListPanel>()!;
        var record = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() == "action").ToList();

        // The notation written from the record alone.
        static string Cell(JsonElement at) => $"{(char)('a' + at[0].GetInt32())}{at[1].GetInt32() + 1}";
        static string Glyph(string code) => PieceGlyphs.Of(code[0] == 'r' ? 0 : 1, code[1] - '0');
        var expected = record.Select((a, i) => a.GetProperty("kind").GetString() == "open"
            ? $"{i + 1}. ? {Cell(a.GetProperty("at"))} = {Glyph(a.GetProperty("piece").GetString()!)}"
            : $"{i + 1}. {Glyph(a.GetProperty("board")[a.GetProperty("from")[1].GetInt32()].GetString()!.Split(' ')[a.GetProperty("from")[0].GetInt32()].ToLowerInvariant())} " +
              $"{Cell(a.GetProperty("from"))}{(a.GetProperty("captured").ValueKind == JsonValueKind.Null ? '-' : 'x')}{Cell(a.GetProperty("to"))}").ToList();
        Assert.True(expected.Count > 2 * list.VisibleLines);
        Assert.Equal(expected, c.history.Entries.Select(e => e.notation));

        Assert.False(list.IsOpen);
        host.PressKey(Key.M);
        Assert.True(list.IsOpen);
        Assert.Equal(expected.TakeLast(list.VisibleLines), list.ShownLines);
        host.PressKey(Key.Home);
        Assert.Equal(expected.Take(list.VisibleLines), list.ShownLines);
        host.PressKey(Key.PageDown);
        Assert.Equal(expected.Skip(list.VisibleLines - 1).Take(list.VisibleLines), list.ShownLines);
        host.Input.Scroll(1);   // one notch back towards the start
        host.Frame();
        Assert.Equal(expected.Skip(list.VisibleLines - 4).Take(list.VisibleLines), list.ShownLines);
        host.PressKey(Key.End);
        Assert.Equal(expected.TakeLast(list.VisibleLines), list.ShownLines);
        // An action taken back is gone from the list at once, and the newest line is in view.
        c.history.Pop();
        host.Frame();
        Assert.Equal(expected.SkipLast(1).TakeLast(list.VisibleLines), list.ShownLines);
        host.Click(list.toggleButton!);
        Assert.False(list.IsOpen);
    }
}
