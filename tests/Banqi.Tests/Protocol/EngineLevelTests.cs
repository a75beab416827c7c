/*
 * Plays one-player matches through the window's driver with an engine as the computer, and checks
 * which level did the answering. Against puts the command and the level into the shared GameState
 * before the match begins, and PlayUntilComputerActed then takes turns for the player until the
 * history holds enough computer entries. One test runs a built-in engine and expects the level to
 * stay as set; the other names a program that does not exist and expects play to go on at the
 * classic level.
 */
using Banqi.Core;
using Banqi.Settings;
using Banqi.Tests.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.Protocol;

/// <summary>The window's Engine level: a one-player match against an engine through the protocol, and one whose engine fails.</summary>
[Collection(EngineCollection.Name)]
public sealed class EngineLevelTests
{
    private static MatchDriver Against(string command) => new(mode: 0, seed: 5, before: _ =>
    {
        GameState.share.engineCommand = command;
        GameState.share.computerLevel = ComputerLevel.Engine;
    });

    /// <summary>Plays the player's side by turning over the first face-down piece, or any legal action, until the computer has acted this often.</summary>
    private static void PlayUntilComputerActed(MatchDriver m, int times)
    {
        // The guard stops a stalled match after 60 rounds, so that the caller's own count
        // assertion reports it.
        for (int guard = 0; guard < 60 && m.Control.history.Entries.Count(e => e.byComputer) < times && !m.Control.isGameCompleted; guard++)
        {
            m.WaitForTurn(60);
            // The wait may end because the match did, and then legal[0] below might not exist.
            if (m.Control.isGameCompleted) break;
            var legal = new List<MatchAction>();
            Rules.Collect(m.Control.Squares, m.Control.playerColor, legal);
            var a = legal.FirstOrDefault(x => x.isOpen);
            // With no turn-over left, FirstOrDefault gives a default action whose isOpen is false,
            // so the first legal action is dragged instead.
            if (a.isOpen) m.Tap(a.from.x, a.from.z);
            else m.Drag(legal[0].from.x, legal[0].from.z, legal[0].to.x, legal[0].to.z);
            m.Host.RunUntil(() => m.Control.isBusy || m.Control.isComputerAction, 5);
        }
    }

    [Fact]
    public void The_computer_plays_the_engines_answers_with_its_own_look()
    {
        using var m = Against("builtin:expert");
        PlayUntilComputerActed(m, 3);
        Assert.Equal("Computer Engine Caption", Banqi.Gameplay.SideIndex.ComputerCaption(m.Control.computer.level));
        Assert.True(m.Control.history.Entries.Count(e => e.byComputer) >= 3);
        Assert.Equal(ComputerLevel.Engine, m.Control.computer.level);
        Assert.DoesNotContain(m.Host.Platform.Log.Lines, l => l.Contains("engine") && l.Contains("failed"));
    }

    [Fact]
    public void An_engine_that_fails_is_told_in_one_line_and_the_classic_level_plays_on()
    {
        // The new GUID keeps the path from naming a real program, so the start has to fail.
        using var m = Against(Path.Combine(Path.GetTempPath(), "no-such-engine-" + Guid.NewGuid().ToString("N")));
        PlayUntilComputerActed(m, 2);
        Assert.True(m.Control.history.Entries.Count(e => e.byComputer) >= 2, "the match stood still");
        Assert.Equal(ComputerLevel.Classic, m.Control.computer.level);
        Assert.Contains(m.Host.Platform.Log.Lines, l => l.Contains("failed") && l.Contains("classic level plays on"));
    }
}
