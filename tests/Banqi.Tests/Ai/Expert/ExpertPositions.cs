using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai.Expert;

/// <summary>Views of boards from text, and random boards for comparing with the plain rules.</summary>
internal static class ExpertPositions
{
    public static ExpertView View(BoardFixture f, int side, int drawCount = 0)
    {
        f.Control.drawCount = drawCount;
        return ExpertPlayer.Capture(f.Control, side);
    }

    /// <summary>
    /// A random position reachable in spirit: some pieces of the set taken, the rest dealt to random
    /// cells, each face up or down by chance (more face up with fewer pieces left).
    /// </summary>
    public static string[] RandomRows(Random rng)
    {
        var codes = new List<string>();
        for (int side = 0; side < 2; side++)
            for (int rank = 0; rank < 7; rank++)
                for (int i = 0; i < ChessManager.ChessCount[rank]; i++) codes.Add($"{(side == 0 ? 'r' : 'b')}{rank}");
        int keep = rng.Next(2, 33);
        var cells = Enumerable.Repeat("..", 32).ToArray();
        var free = Enumerable.Range(0, 32).OrderBy(_ => rng.Next()).Take(keep).ToList();
        double up = rng.NextDouble();
        foreach (int cell in free)
        {
            var code = codes[rng.Next(codes.Count)];
            codes.Remove(code);
            cells[cell] = rng.NextDouble() < up ? code : code.ToUpperInvariant();
        }
        return Enumerable.Range(0, 4).Select(z => string.Join(' ', cells.Skip(z * 8).Take(8))).ToArray();
    }
}
