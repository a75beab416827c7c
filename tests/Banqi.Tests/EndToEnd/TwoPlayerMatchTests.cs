using System.Globalization;
using System.Numerics;
using Banqi.Tests.Core;
using Banqi.Tests.Desktop;
using Banqi.Tests.Support;
using Banqi.Tests.Ui;
using StbImageSharp;

namespace Banqi.Tests.EndToEnd;

/// <summary>
/// A two-player match in the real window, played with real mouse events: the mode is chosen on
/// the main menu, pieces are turned over until the side to move can capture, and the capture is
/// made by dragging. The game's developer log says what each press did; a screenshot taken by the
/// game shows the board the log describes. The seed makes every run deal the same board.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TwoPlayerMatchTests : IDisposable
{
    private const int Width = 1024, Height = 768;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-e2e-" + Guid.NewGuid().ToString("N"));

    public TwoPlayerMatchTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowInputFact]
    public void Turning_over_and_a_capture_by_drag_reach_the_board()
    {
        var twoPlayers = TwoPlayersButton();
        var (cellPoints, pieceTops) = BoardPoints();
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // A sound card that does not exist keeps the run silent and quick.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 97 }\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = null, ["PULSE_SERVER"] = "unix:/nonexistent" };
        using var game = new WindowSession(new[]
        {
            "--size", $"{Width}x{Height}", "--language", "en", "--dev-tools", "--seed", "11",
            "--data-dir", Path.Combine(_dir, "data"), "--capture-dir", Path.Combine(_dir, "captures"),
        }, env);
        game.FindWindow();
        // The first frames build the textures and take seconds; a press in that time falls in one
        // frame with its release and is lost. The rule screen ignores presses, so pressing again is safe.
        string? cellsLine = null;
        for (int attempt = 0; attempt < 4 && cellsLine is null; attempt++)
        {
            game.Press(twoPlayers);
            cellsLine = game.TryWaitFor(l => l.Contains("Match: cells", StringComparison.Ordinal), 10);
        }
        Assert.True(cellsLine != null, "the two-player control never started a match:\n" + game.Transcript);
        var logged = ParseCells(cellsLine!);
        foreach (var (cell, point) in cellPoints)
            Assert.True(Vector2.Distance(point, logged[cell]) < 1.5f, $"cell {cell}: window says {logged[cell]}, the engine's camera {point}");

        var board = new MatchBoard();
        (Cell From, Cell To)? capture = null;
        for (int turn = 0; turn < 30 && capture is null; turn++)
        {
            int side = int.Parse(game.WaitForLog("Match: ready side").Split(' ')[^1], CultureInfo.InvariantCulture);
            capture = board.CaptureFor(side);
            if (capture is { } c)
            {
                game.Drag(cellPoints[c.From], cellPoints[c.To]);
                game.WaitForLog($"Match: lifted {board.Code(c.From)} at {c.From}");
                game.WaitForLog($"Match: captured {board.Code(c.To)} at {c.To}");
                game.WaitForLog($"Match: moved {board.Code(c.From)} from {c.From} to {c.To}");
                board.Move(c.From, c.To);
                break;
            }
            var next = board.NextFaceDown();
            game.Press(cellPoints[next]);
            var line = game.WaitForLog("Match: turned over");
            board.TurnedOver(line);
            Assert.EndsWith($" at {next}", line);
        }
        Assert.True(capture != null, "no capture came up within 30 turns:\n" + game.Transcript);

        game.WaitForLog("Match: ready side");
        game.Key("c");
        var saved = game.WaitForLog("Screenshot saved: ");
        var image = ImageResult.FromMemory(File.ReadAllBytes(saved[(saved.IndexOf("saved: ", StringComparison.Ordinal) + 7)..].Trim()),
            ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var (from, to) = capture!.Value;
        Assert.True(Shot.Looks(image, pieceTops[to]) == (board.SideAt(to) == 0 ? Shot.Kind.RedFace : Shot.Kind.BlackFace),
            $"the capturing piece is not seen on {to}: {Shot.Describe(image, pieceTops[to])}");
        Assert.True(Shot.Looks(image, pieceTops[from]) == Shot.Kind.Board, $"{from} is not empty: {Shot.Describe(image, pieceTops[from])}");
        foreach (var cell in board.FaceUpCells().Where(c => c != to))
            Assert.True(Shot.Looks(image, pieceTops[cell]) == (board.SideAt(cell) == 0 ? Shot.Kind.RedFace : Shot.Kind.BlackFace),
                $"the face-up piece on {cell} is not seen: {Shot.Describe(image, pieceTops[cell])}");
        var hidden = board.NextFaceDown();
        Assert.True(Shot.Looks(image, pieceTops[hidden]) == Shot.Kind.Back, $"{hidden} does not show a back: {Shot.Describe(image, pieceTops[hidden])}");
    }

    /// <summary>The centre of the main menu's two-player control, from the real layout at this size.</summary>
    private static Vector2 TwoPlayersButton()
    {
        using var host = MenuDriver.Start(width: Width, height: Height);
        host.Frame();
        return MenuDriver.Button("Two Players").ScreenRect().Center;
    }

    /// <summary>Screen points of every cell on the board surface and of a piece's face lying there, from the scene's own camera.</summary>
    private static (Dictionary<Cell, Vector2> Cells, Dictionary<Cell, Vector2> Tops) BoardPoints()
    {
        using var match = new MatchDriver(width: Width, height: Height);
        var cells = new Dictionary<Cell, Vector2>();
        var tops = new Dictionary<Cell, Vector2>();
        foreach (var cell in Cell.All)
        {
            cells[cell] = match.Control.CellToScreenPoint(cell.X, cell.Z);
            tops[cell] = match.Control.cam!.WorldToScreenPoint(new Vector3(cell.X, Banqi.Gameplay.ChessInfo.LyingHeight + 0.12f, cell.Z), Width, Height);
        }
        return (cells, tops);
    }

    private static Dictionary<Cell, Vector2> ParseCells(string line)
    {
        var points = new Dictionary<Cell, Vector2>();
        foreach (var item in line[(line.IndexOf("cells ", StringComparison.Ordinal) + 6)..].Split(' ').Skip(1))
        {
            var halves = item.Split('=');
            var cell = Cell.Parse(halves[0]);
            var xy = halves[1].Split(',');
            points[cell] = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
        }
        Assert.Equal(32, points.Count);
        return points;
    }
}
