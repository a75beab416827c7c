/*
 * Holds named boards, each four rows of eight cells, which the benchmarks of both computers look
 * up by key and pass to BoardSetup.TryLoad.
 */
namespace Banqi.Bench;

/// <summary>Mid-game boards both computers are measured on, so their figures compare.</summary>
public static class BenchPositions
{
    /// <summary>
    /// The Params of both benchmark classes repeat these keys as literals, so a key renamed only
    /// here makes their setup throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> MidGame = new Dictionary<string, string[]>
    {
        ["early"] = new[]
        {
            "R6 b3 .. B0 R1 r4 B5 ..",
            "B6 .. r2 b5 R3 .. B1 r6",
            ".. R5 b6 .. r3 B2 .. B4",
            "R6 .. B6 r6 .. b4 R2 B6",
        },
        ["open-middle"] = new[]
        {
            "r0 .. b1 .. r3 .. .. b6",
            ".. r5 .. b4 .. r6 b2 ..",
            "b3 .. r1 .. b6 .. r4 ..",
            ".. b5 .. r6 .. b0 .. r2",
        },
        ["crowded"] = new[]
        {
            "r6 r6 b6 b3 R5 r1 b2 r4",
            "b6 r3 r5 b4 B6 b1 r2 R0",
            "B3 r6 b5 .. r6 b6 b0 B4",
            "r2 B1 r3 b6 B5 r4 .. b2",
        },
    };
}
