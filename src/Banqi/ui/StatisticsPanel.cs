using System.Globalization;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>
/// The main menu's statistics: one card per mode and level, and a control that clears them all
/// once the player has confirmed it.
/// </summary>
public sealed class StatisticsPanel : Behaviour
{
    /// <summary>The lines shown, in order, with the card title of each.</summary>
    public static readonly (string Line, string Title)[] Cards =
    {
        ("one-player-classic", "Statistics Classic"),
        ("one-player-expert", "Statistics Expert"),
        (MatchStatistics.TwoPlayers, "Statistics Two Players"),
    };

    public GameObject? mainMenu;
    /// <summary>Per card: matches, wins, losses, draws, longest streak, mean length.</summary>
    public Label[][] values = Array.Empty<Label[]>();
    /// <summary>Per card: the matches in which an undo or a hint was used, counted apart.</summary>
    public Label[] assisted = Array.Empty<Label>();
    public GameObject? clearButton;
    public GameObject? confirmRow;

    protected override void OnEnable()
    {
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
        var stats = StatisticsFile.Current.Statistics;
        for (int i = 0; i < values.Length && i < Cards.Length; i++)
        {
            var line = stats[Cards[i].Line];
            var v = values[i];
            v[0].Text = Number(line.matches);
            v[1].Text = Number(line.wins);
            v[2].Text = Number(line.losses);
            v[3].Text = Number(line.draws);
            v[4].Text = Number(line.longestStreak);
            // No length before the first match, rather than a mean of nothing.
            v[5].Text = line.matches == 0 ? "–" : Math.Round(line.MeanLength).ToString(CultureInfo.InvariantCulture);
            if (i >= assisted.Length) continue;
            var help = stats[Cards[i].Line + MatchStatistics.AssistedSuffix];
            string key = MatchStatistics.IsSided(Cards[i].Line) ? "Statistics Assisted Sided" : "Statistics Assisted";
            assisted[i].Text = string.Format(CultureInfo.InvariantCulture, Loc.Get(key), help.matches, help.wins, help.losses);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
