using System.Globalization;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>
/// The main menu's statistics: one card per mode and level, and a control that clears them all
/// once the player has confirmed it.
/// </summary>
public sealed class StatisticsPanel : Behaviour
{
    /// <summary>
    /// Two cards: the computer's, at one level of the ladder at a time (its arrows step through
    /// them), and the two players'. Each with its key-maker and its title key.
    /// </summary>
    public static readonly (bool Computer, string Title)[] Cards =
    {
        (true, "Statistics Classic"),
        (false, "Statistics Two Players"),
    };

    /// <summary>The level the computer's card shows; it opens at the level chosen in the options.</summary>
    public ComputerLevel shownLevel = ComputerLevel.Classic;
    public Label? levelTitle;

    public static string TitleKey(ComputerLevel level) => "Statistics " + level;

    public void OnClickNextLevel() => StepLevel(+1);
    public void OnClickPreviousLevel() => StepLevel(-1);

    /// <summary>The lines the first card steps through: the computer's levels, then online matches against people.</summary>
    public static readonly ComputerLevel[] Lines = ComputerLevels.Ladder.Append(ComputerLevel.Online).ToArray();

    private void StepLevel(int by)
    {
        var ladder = Lines;
        int at = Math.Max(0, Array.IndexOf(ladder, shownLevel));
        shownLevel = ladder[(at + by + ladder.Length) % ladder.Length];
        Refresh();
    }

    private string LineOf(int card) => Cards[card].Computer ? MatchStatistics.KeyFor(true, shownLevel) : MatchStatistics.TwoPlayers;

    public GameObject? mainMenu;
    /// <summary>Per card: matches, wins, losses, draws, longest streak, mean length.</summary>
    public Label[][] values = Array.Empty<Label[]>();
    /// <summary>Per card: the matches in which an undo or a hint was used, counted apart.</summary>
    public Label[] assisted = Array.Empty<Label>();
    public GameObject? clearButton;
    public GameObject? confirmRow;

    protected override void OnEnable()
    {
        var chosen = GameState.share.computerLevel;
        shownLevel = Array.IndexOf(ComputerLevels.Ladder, chosen) >= 0 ? chosen : ComputerLevel.Classic;
        confirmRow?.SetActive(false);
        clearButton?.SetActive(true);
        Refresh();
    }

    public void Open()
    {
        mainMenu?.SetActive(false);
        gameObject.SetActive(true);
    }

    public void Back()
    {
        gameObject.SetActive(false);
        mainMenu?.SetActive(true);
    }

    public void OnClickClear()
    {
        clearButton?.SetActive(false);
        confirmRow?.SetActive(true);
    }

    public void OnClickConfirmClear()
    {
        StatisticsFile.Current.Clear();
        OnClickCancelClear();
        Refresh();
    }

    public void OnClickCancelClear()
    {
        confirmRow?.SetActive(false);
        clearButton?.SetActive(true);
    }

    public void Refresh()
    {
        if (levelTitle != null) levelTitle.Key = TitleKey(shownLevel);
        var stats = StatisticsFile.Current.Statistics;
        for (int i = 0; i < values.Length && i < Cards.Length; i++)
        {
            var line = stats[LineOf(i)];
            var v = values[i];
            v[0].Text = Number(line.matches);
            v[1].Text = Number(line.wins);
            v[2].Text = Number(line.losses);
            v[3].Text = Number(line.draws);
            v[4].Text = Number(line.longestStreak);
            // No length before the first match, rather than a mean of nothing.
            v[5].Text = line.matches == 0 ? "–" : Math.Round(line.MeanLength).ToString(CultureInfo.InvariantCulture);
            if (i >= assisted.Length) continue;
            var help = stats[LineOf(i) + MatchStatistics.AssistedSuffix];
            string key = MatchStatistics.IsSided(LineOf(i)) ? "Statistics Assisted Sided" : "Statistics Assisted";
            assisted[i].Text = string.Format(CultureInfo.InvariantCulture, Loc.Get(key), help.matches, help.wins, help.losses);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
