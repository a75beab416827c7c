/*
 * Builds the statistics panel and hands its StatisticsPanel component the labels it has to fill.
 * One loop over StatisticsPanel.Cards makes the cards and collects their figure labels and
 * assisted lines in card order, so that position n in each array belongs to card n. The clear
 * button and the confirm row are passed over as objects, and the finished rows are stacked under
 * the heading. The panel is returned hidden, and its mainMenu link is set later by
 * MainScene.Build.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

// The statistics panel of the main menu: a card per mode with six figures, then the clear and back controls.
public static partial class MainScene
{
    // Three figures a row, two rows, and the assisted line: captions stay readable in the smallest window.
    private static readonly Vector2 CardSize = new(450, 146);
    private const int FiguresPerRow = 3;
    /// <summary>
    /// Position is what ties a caption to its number: entry i names the label figures[i]. This
    /// array and the sided one below must keep the same length and meaning by position, apart from
    /// entries 1 and 2.
    /// </summary>
    private static readonly string[] FigureKeys =
    {
        "Statistics Played", "Statistics Won", "Statistics Lost", "Statistics Drawn", "Statistics Streak", "Statistics Length",
    };
    // Two players: the second and third figures count the wins of each colour.
    private static readonly string[] SidedFigureKeys =
    {
        "Statistics Played", "Statistics Red Won", "Statistics Black Won", "Statistics Drawn", "Statistics Streak", "Statistics Length",
    };

    private static StatisticsPanel BuildStatisticsPanel(GameObject parent)
    {
        var panel = MenuPanel(parent, "Statistics Menu", "Statistics Heading", "Statistics");
        var stats = panel.AddComponent<StatisticsPanel>();
        var rows = new List<Widget>();
        var values = new List<Label[]>();
        var assisted = new List<Label>();
        // The order of Cards decides both the order on screen and the index of each card's labels
        // in values and assisted.
        foreach (var (computer, title) in StatisticsPanel.Cards)
        {
            var card = UiKit.Panel(panel, computer ? "Statistics Card Computer" : "Statistics Card Two Players", Anchor.Top, Vector2.Zero, CardSize,
                UiKit.ButtonTexture, blocksInput: false);
            var heading = UiKit.Label(card.gameObject, "Card Title", title, Anchor.Top, new Vector2(0, 6), new Vector2(340, 28), 22, UiKit.Lacquer);
            if (computer)
            {
                // The computer's levels one at a time: the arrows step down and up the ladder.
                stats.levelTitle = heading;
                // The arrow buttons carry no caption key, only an icon, and sit in the top corners
                // on either side of the title.
                UiKit.IconButton(card.gameObject, "Statistics Previous Level", null, IconKind.Arrow, stats.OnClickPreviousLevel,
                    Anchor.TopLeft, new Vector2(8, 4), new Vector2(40, 32), 20);
                UiKit.IconButton(card.gameObject, "Statistics Next Level", null, IconKind.Play, stats.OnClickNextLevel,
                    Anchor.TopRight, new Vector2(-8, 4), new Vector2(40, 32), 20);
            }
            var keys = computer ? FigureKeys : SidedFigureKeys;
            var figures = new Label[keys.Length];
            // Leaves a margin of 10 units at each side: (450 - 20) / 3 is about 143.3 units a
            // figure.
            float cell = (CardSize.X - 20) / FiguresPerRow;
            for (int i = 0; i < keys.Length; i++)
            {
                // The remainder gives the column and the whole-number quotient the row. Figure 4
                // falls in column 1 of row 1, so x is about 153.3 and y is 32 + 48 = 80; its
                // caption follows 24 units lower.
                float x = 10 + cell * (i % FiguresPerRow), y = 32 + 48 * (i / FiguresPerRow);
                figures[i] = UiKit.Label(card.gameObject, "Figure " + i, null, Anchor.TopLeft, new Vector2(x, y), new Vector2(cell, 26), 26);
                UiKit.Label(card.gameObject, "Figure Caption " + i, keys[i], Anchor.TopLeft, new Vector2(x, y + 24), new Vector2(cell, 22), 20,
                    UiKit.CaptionInk);
            }
            values.Add(figures);
            assisted.Add(UiKit.Label(card.gameObject, "Assisted", null, Anchor.Top, new Vector2(0, 122), new Vector2(440, 22), 20, UiKit.CaptionInk));
            rows.Add(card);
        }
        // Copied to arrays only after the loop, when each card has added its entry.
        stats.values = values.ToArray();
        stats.assisted = assisted.ToArray();
        var clear = UiKit.IconButton(panel, "Clear Statistics", "Clear Statistics", IconKind.Close, stats.OnClickClear, Anchor.Top,
            Vector2.Zero, OptionRow, 26);
        stats.clearButton = clear.gameObject;
        var confirm = UiKit.Group(panel, "Confirm Clear", Anchor.Top, Vector2.Zero, new Vector2(400, 100));
        UiKit.Label(confirm.gameObject, "Confirm Clear Question", "Confirm Clear Statistics", Anchor.Top, Vector2.Zero, new Vector2(400, 34), 22);
        UiKit.Button(confirm.gameObject, "Confirm Clear Yes", "Clear", stats.OnClickConfirmClear, Anchor.BottomLeft, Vector2.Zero,
            new Vector2(194, 58), 26, accent: true);
        UiKit.Button(confirm.gameObject, "Confirm Clear No", "Cancel", stats.OnClickCancelClear, Anchor.BottomRight, Vector2.Zero,
            new Vector2(194, 58), 26);
        stats.confirmRow = confirm.gameObject;
        var back = UiKit.IconButton(panel, "Back", "Back", IconKind.Arrow, stats.Back, Anchor.Top, Vector2.Zero, OptionRow, 28, accent: true);
        rows.AddRange(new Widget[] { clear, confirm, back });
        Stack(panel, rows.ToArray(), 10);
        panel.SetActive(false);
        return stats;
    }
}
