/*
 * Opens the statistics panel from the main menu over a prepared data folder and reads the texts
 * the player would see. Each test writes the statistics file before MenuDriver.Start, clicks
 * buttons by name and compares the figures on the cards. Card 0 is the one against the computer,
 * whose level can be stepped through, and card 1 is for two players. The clearing test also reads
 * the file back, and the last test gives a damaged file and looks for the notice on the menu.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Support;
using Banqi.Tests.Tools;
using Banqi.Tests.Ui;
using Banqi.Ui;

namespace Banqi.Tests.Records;

[Collection(EngineCollection.Name)]
public sealed class StatisticsPanelTests
{
    /// <summary>
    /// The counts must add up (2 + 1 + 0 = 3), since a file that does not is refused. The text ends
    /// in the only "}}}", which other tests replace to add a second line.
    /// </summary>
    private const string Saved = "{\"version\": 1, \"lines\": {\"one-player-classic\": {\"matches\": 3, \"wins\": 2, \"losses\": 1, " +
                                 "\"draws\": 0, \"streak\": 2, \"longestStreak\": 2, \"actions\": 100}}}";

    /// <summary>
    /// Looks the panel up anew on each call and reads its labels as they stand, so a call after a
    /// click gives the figures after that click.
    /// </summary>
    private static string[] Figures(int card) =>
        Engine.Engine.Current.FindObjectOfType<StatisticsPanel>()!.values[card].Select(l => l.Text).ToArray();

    [Fact]
    public void The_panel_shows_the_file_and_clears_it_only_after_the_player_confirms()
    {
        // The folder is declared before the host, so the host is disposed first and the folder is
        // deleted only after the game has let go of it.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(StatisticsFile.FileName), Saved);
        using var host = MenuDriver.Start(folder.Path);
        host.Click("Statistics");
        Assert.False(MenuDriver.IsShown("Main Menu"));
        // The last figure is the mean length, 100 actions over 3 matches shown as 33. The card
        // without matches shows a dash there, as there is nothing to divide by.
        Assert.Equal(new[] { "3", "2", "1", "0", "2", "33" }, Figures(0));
        Assert.Equal(new[] { "0", "0", "0", "0", "0", "–" }, Figures(1));

        host.Click("Clear Statistics");
        host.Click("Confirm Clear No");
        Assert.Equal("3", Figures(0)[0]);
        // Answering No must leave the file as it was, character for character, not merely keep the
        // figures on the screen.
        Assert.Equal(Saved, File.ReadAllText(folder.File(StatisticsFile.FileName)));

        host.Click("Clear Statistics");
        Assert.False(MenuDriver.IsShown("Clear Statistics"));
        host.Click("Confirm Clear Yes");
        Assert.Equal("0", Figures(0)[0]);
        // A new StatisticsFile reads the folder again, which shows that the clearing reached the
        // disk.
        Assert.Empty(new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow).Statistics.Lines);

        host.Click("Back");
        Assert.True(MenuDriver.IsShown("Main Menu"));
    }

    [Fact]
    public void Matches_with_an_undo_or_a_hint_are_shown_apart_on_their_card()
    {
        using var folder = new TempFolder();
        // The replacement closes the first line with one brace, adds the second after a comma and
        // ends with the three braces again.
        File.WriteAllText(folder.File(StatisticsFile.FileName), Saved.Replace("}}}", "}, \"one-player-classic-assisted\": {\"matches\": 2, " +
            "\"wins\": 1, \"losses\": 1, \"draws\": 0, \"streak\": 0, \"longestStreak\": 1, \"actions\": 80}}}"));
        using var host = MenuDriver.Start(folder.Path);
        host.Click("Statistics");
        var panel = host.Engine.FindObjectOfType<StatisticsPanel>()!;
        Assert.Equal("3", Figures(0)[0]);
        Assert.Equal("Assisted: 2 played, 1 won, 1 lost", panel.assisted[0].Text);
        Assert.Equal("Assisted: 0 played, Red won 0, Black won 0", panel.assisted[1].Text);
    }

    [Fact]
    public void The_computers_card_steps_through_the_levels_of_the_ladder()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(StatisticsFile.FileName), Saved.Replace("}}}", "}, \"one-player-master\": {\"matches\": 1, " +
            "\"wins\": 0, \"losses\": 1, \"draws\": 0, \"streak\": 0, \"longestStreak\": 0, \"actions\": 90}}}"));
        using var host = MenuDriver.Start(folder.Path);
        host.Click("Statistics");
        var panel = host.Engine.FindObjectOfType<StatisticsPanel>()!;
        var seen = new List<(string Title, string Played)>();
        // There are five stops, so five clicks lead back to Classic. Title and figure are read
        // before each click, which makes Classic the first pair.
        for (int i = 0; i < 5; i++)
        {
            seen.Add((panel.levelTitle!.Text, Figures(0)[0]));
            host.Click("Statistics Next Level");
        }
        Assert.Equal(new[]
        {
            ("Against the Computer: Classic", "3"), ("Against the Computer: Expert", "0"),
            ("Against the Computer: Master", "1"), ("Online", "0"), ("Against the Computer: Beginner", "0"),
        }, seen);
        Assert.Equal("Against the Computer: Classic", panel.levelTitle!.Text);
        // One step back from the first stop goes round to the last.
        host.Click("Statistics Previous Level");
        Assert.Equal("Against the Computer: Beginner", panel.levelTitle!.Text);
    }

    [Fact]
    public void A_damaged_file_is_told_in_one_line_on_the_menu()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(StatisticsFile.FileName), "{\"version\": 1, \"li");
        using var host = MenuDriver.Start(folder.Path);
        host.Frame();
        var notice = host.Engine.FindObjectOfType<Notice>()!;
        Assert.Equal(DataFilesNotice.StatisticsDamagedKey, notice.Key);
        // Only the start is compared, because the name goes on with the time at which the file was
        // set aside.
        Assert.StartsWith("Your statistics file was damaged and has been set aside as statistics.json.damaged-", notice.text.Text);
    }
}
