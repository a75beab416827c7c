using Banqi.Tests.Support;

namespace Banqi.Tests.Ai;

[Collection(EngineCollection.Name)]
public sealed class ZoneTests
{
    public static TheoryData<string, string[], string> Lines => new()
    {
        // the line runs past the screen and stops after the next piece
        { "screen at 2, line ends on the piece at 5", new[] { "b3 .. r6 .. .. B2 .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "3,0 4,0 5,0" },
        // a face-down piece screens and ends a line like any other
        { "face-down screen and end", new[] { "b3 .. .. .. .. .. .. ..", "R6 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "R5 .. .. .. .. .. .. .." }, "0,2 0,3" },
        // empty cells beyond the screen count up to the edge, in the order walked
        { "westward to the edge", new[] { ".. .. .. .. .. r5 b3 r6", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "4,0 3,0 2,0 1,0 0,0" },
        { "no screen, no line", new[] { "b3 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "" },
        { "a face-down Cannon adds nothing", new[] { "B3 r6 .. r5 .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "" },
        // two Cannons covering one cell: it stands in the zone twice
        { "two Cannons, one cell twice", new[] { "b3 r6 .. .. .. .. r6 b3", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "2,0 3,0 4,0 5,0 6,0 5,0 4,0 3,0 2,0 1,0" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Enemy_Cannon_lines_make_the_kill_zone(string why, string[] rows, string expected)
    {
        using var f = new BoardFixture(rows);
        var computer = AiBoard.Computer(f, color: 0);
        computer.FindSpecialZone();
        Assert.True(expected == string.Join(" ", computer.killZone.Select(c => $"{c.x},{c.z}")), why);
        Assert.Empty(computer.protectZone);
    }

    [Fact]
    public void Own_Cannons_make_the_protect_zone_and_a_captured_one_nothing()
    {
        using var f = new BoardFixture("r3 b6 .. b5 .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "r3 b6 .. .. .. .. .. ..");
        var computer = AiBoard.Computer(f, color: 0);
        f[0, 3]!.isDead = true;
        computer.FindSpecialZone();
        Assert.Equal("2,0 3,0", string.Join(" ", computer.protectZone.Select(c => $"{c.x},{c.z}")));
        Assert.Empty(computer.killZone);
        Assert.False(computer.CheckInKillZone(2, 0));
    }
}
