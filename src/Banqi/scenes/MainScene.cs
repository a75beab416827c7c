/*
 * Builds the main menu scene and wires it up. Build sets the stage, adds MainMenuUI to the root
 * and then makes six panels, all through MenuPanel and so in the same place, of which just the
 * main panel is left active. Each panel builder creates its controls, binds their clicks to
 * MainMenuUI or to a component on the panel, and passes the rows to Stack for placing. Components
 * that need each other are linked in two steps, so the order of calls in Build matters. The online
 * and statistics panels are built in the other parts of the class.
 */
using System.Numerics;
using Banqi.Device;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

/// <summary>The main menu: the title on the left, one of three panels on the right.</summary>
public static partial class MainScene
{
    /// <summary>Interface units on the screen height at 16:10 and wider; narrower screens get more (see DesignHeightFit).</summary>
    public const float DesignHeight = 740f;
    /// <summary>
    /// Shared by the six panels, which overlap: showing one means hiding the one before it.
    /// </summary>
    private static readonly Vector2 PanelPlace = new(300, 0);
    private static readonly Vector2 BigRow = new(400, 84);
    private static readonly Vector2 RowSize = new(400, 72);
    private static readonly Vector2 OptionRow = new(400, 52);
    private static readonly Vector2 QuitRow = new(400, 60);
    /// <summary>
    /// Two of these in a 400-wide row leave 400 - 2 * 194 = 12 units between them, the same as the
    /// default spacing between rows.
    /// </summary>
    private static readonly Vector2 HalfRow = new(194, 72);
    private static readonly Vector2 HouseRulesRow = new(400, 56);
    /// <summary>The main panel's big rows: a little lower than the other panels', so the house rules' row fits beside them.</summary>
    private static readonly Vector2 MainRow = new(400, 72);
    private static readonly Vector2 HouseRow = new(460, 96);

    /// <summary>Store pages open only where a store back-end exists; elsewhere those controls would do nothing.</summary>
    public static bool StoreLinks { get; set; } = BuildTarget.Platform != BuildPlatform.Desktop;

    /// <summary>
    /// The set-up registered for the main scene. It makes new objects on each call and keeps no
    /// reference to them in this class.
    /// </summary>
    public static void Build()
    {
        var root = MenuStage.Build(DesignHeight, out var uiCam);
        var menu = root.gameObject.AddComponent<MainMenuUI>();
        menu.root = root;
        menu.uiCam = uiCam;

        menu.engTitle = MainTitle.Build(root.gameObject);
        // Comes before the main panel, whose Statistics button is bound to statistics.Open. The
        // link back to the main panel can be set only once that panel exists, two lines further
        // down.
        var statistics = BuildStatisticsPanel(root.gameObject);
        menu.mainMenu = BuildMainPanel(root.gameObject, menu, statistics);
        statistics.mainMenu = menu.mainMenu;
        menu.optionMenu = BuildOptionPanel(root.gameObject, menu);
        menu.languageMenu = BuildLanguagePanel(root.gameObject, menu);
        menu.rulesMenu = BuildRulesPanel(root.gameObject, menu);
        var online = BuildOnlinePanel(root.gameObject);
        // Gives the online panel the main panel it belongs to. The main panel needs no reference
        // in return, since its Online button goes through menu.LoadOnlineMenu.
        online.mainMenu = menu.mainMenu;
        menu.onlineMenu = online;
        // These three builders return active panels, so they are hidden here; the statistics and
        // online builders hide their own.
        menu.rulesMenu.SetActive(false);
        menu.optionMenu.SetActive(false);
        menu.languageMenu.SetActive(false);
        menu.engTitle.SetActive(false);

        var center = root.gameObject.AddChild("Game Center");
        center.AddComponent<GameCenterButton>().button = center;

        // Last, so that it lies over everything else.
        var notice = Notice.Build(root.gameObject);
        // Both components share the one notice box, so a message from either appears in the same
        // widget.
        root.gameObject.AddComponent<SettingsNotice>().notice = notice;
        root.gameObject.AddComponent<DataFilesNotice>().notice = notice;
    }

    private static GameObject BuildMainPanel(GameObject parent, MainMenuUI menu, StatisticsPanel statistics)
    {
        var panel = MenuPanel(parent, "Main Menu", "Main Heading", "Choose a Mode");
        var one = UiKit.IconButton(panel, "One Player", "One Player", IconKind.Computer, menu.OnePlayMode, Anchor.Top, Vector2.Zero, MainRow, 32, accent: true);
        var two = UiKit.IconButton(panel, "Two Players", "Two Players", IconKind.People, menu.TwoPlayMode, Anchor.Top, Vector2.Zero, MainRow, 32, accent: true);
        // The component sits on the panel rather than on the button, so its click handler exists
        // before the button that uses it is made.
        var resume = panel.AddComponent<ContinueButton>();
        resume.button = UiKit.IconButton(panel, "Continue", "Continue", IconKind.Play, resume.OnClickContinue, Anchor.Top, Vector2.Zero, MainRow, 32, accent: true);
        // Statistics and options share a row, so the panel keeps its height.
        var pair = UiKit.Group(panel, "Statistics And Options", Anchor.Top, Vector2.Zero, RowSize);
        UiKit.IconButton(pair.gameObject, "Statistics", "Statistics", IconKind.Chart, statistics.Open, Anchor.Left, Vector2.Zero, HalfRow, 24);
        UiKit.IconButton(pair.gameObject, "Options", "Options", IconKind.Gear, menu.LoadOptionMenu, Anchor.Right, Vector2.Zero, HalfRow, 24);
        // Online play and the house rules share a row, so the panel keeps its height.
        var houseRules = UiKit.Group(panel, "Online And Rules", Anchor.Top, Vector2.Zero, HouseRulesRow);
        UiKit.IconButton(houseRules.gameObject, "Online", "Online", IconKind.Globe, menu.LoadOnlineMenu, Anchor.Left, Vector2.Zero, new Vector2(194, HouseRulesRow.Y), 21);
        UiKit.IconButton(houseRules.gameObject, "House Rules", "House Rules", IconKind.Book, menu.LoadRulesMenu, Anchor.Right, Vector2.Zero, new Vector2(194, HouseRulesRow.Y), 21);
        var more = UiKit.IconButton(panel, "More Games", "More Games", IconKind.Grid, menu.ShowMoreGame, Anchor.Top, Vector2.Zero, RowSize);
        var card = OtherGameCard(panel);
        resume.yieldsTo = card.gameObject;
        var quit = UiKit.IconButton(panel, "Quit", "Quit Game", IconKind.Power, menu.QuitGame, Anchor.Top, Vector2.Zero, QuitRow, 28);
        // StoreLinks is read while the panel is built, so a change to it shows only after the
        // scene is built again.
        more.gameObject.SetActive(StoreLinks);
        // The card is only ever switched off here. With store links on, it keeps whatever state
        // OtherGameCard left it in, instead of being forced visible as the More Games row is.
        if (!StoreLinks) card.gameObject.SetActive(false);
        // The order on screen is set here, not by the order of creation: Continue is made third
        // but stands first. The extra gaps fall before row 3, the statistics and options pair, and
        // before row 6, the other game's card.
        Stack(panel, new Widget[] { resume.button, one, two, pair, houseRules, more, card, quit }, (3, 12f), (6, 12f));
        return panel;
    }

    private static Button OtherGameCard(GameObject panel)
    {
        // Made with an empty click handler, because the component that supplies the real one is
        // added to this button's own object.
        var card = UiKit.Button(panel, "Other Game", null, () => { }, Anchor.Top, Vector2.Zero, new Vector2(400, 92));
        var other = card.gameObject.AddComponent<OtherGamesButton>();
        card.OnClick = other.OnClickButton;
        other.button = UiKit.Sprite(card.gameObject, "Other Game Icon", null, Anchor.Left, new Vector2(22, 0), new Vector2(60, 60));
        var label = UiKit.Label(card.gameObject, "Other Game Label", "You May Also Like", Anchor.Stretch, new Vector2(98, 0), new Vector2(20, 0), 26, UiKit.Ink, TextAlign.Left);
        other.label = label.gameObject;
        // Called last, when the icon and label it may work on have been assigned.
        other.UseCatalog(PromotionCatalog.Current);
        return card;
    }

    /// <summary>
    /// Builds the options panel. MainOptionMenu gets the caption of each setting's row, and the
    /// icon of some, so it can redraw them when a setting changes; the caption keys given here are
    /// only starting texts. The extra gaps in the Stack call go by index: 2 is the computer level,
    /// 6 the language and 10 Back, so a new row means counting again.
    /// </summary>
    private static GameObject BuildOptionPanel(GameObject parent, MainMenuUI menu)
    {
        var panel = MenuPanel(parent, "Option Menu", "Option Heading", "Options");
        var options = panel.AddComponent<MainOptionMenu>();
        var sound = UiKit.IconButton(panel, "Sound", "Sound On", IconKind.Speaker, options.OnClickSoundLabel, Anchor.Top, Vector2.Zero, OptionRow, 28);
        var music = UiKit.IconButton(panel, "Music", "Music On", IconKind.Music, options.OnClickMusicLabel, Anchor.Top, Vector2.Zero, OptionRow, 28);
        options.soundLabel = UiKit.Caption(sound);
        options.musicLabel = UiKit.Caption(music);
        // The icon is looked up by type, so a second SpriteWidget added to one of these buttons
        // could be picked up in its place.
        options.soundIcon = sound.gameObject.GetComponentInChildren<SpriteWidget>();
        options.musicIcon = music.gameObject.GetComponentInChildren<SpriteWidget>();
        var level = UiKit.IconButton(panel, "Computer Level", "Computer Classic", IconKind.Computer, options.OnClickLevelLabel, Anchor.Top, Vector2.Zero, OptionRow, 28);
        // Why Classic is not offered: it knows the game's own rules only.
        options.levelNote = UiKit.Label(panel, "Level Note", "Classic Needs Own Rules", Anchor.Top, Vector2.Zero, new Vector2(400, 26), 20, UiKit.CaptionInk);
        var danger = UiKit.IconButton(panel, "Danger View", "Danger View Off", IconKind.Eye, options.OnClickDangerLabel, Anchor.Top, Vector2.Zero, OptionRow, 28);
        options.levelLabel = UiKit.Caption(level);
        options.dangerLabel = UiKit.Caption(danger);
        options.dangerIcon = danger.gameObject.GetComponentInChildren<SpriteWidget>();
        var pace = UiKit.IconButton(panel, "Pace", "Pace Standard", IconKind.Play, options.OnClickPaceLabel, Anchor.Top, Vector2.Zero, OptionRow, 28);
        options.paceLabel = UiKit.Caption(pace);
        var language = UiKit.IconButton(panel, "Language", "Language", IconKind.Globe, menu.OnClickLoadLanguageMenu, Anchor.Top, Vector2.Zero, OptionRow);
        var more = UiKit.IconButton(panel, "More Games", "More Games", IconKind.Grid, options.OnClickMoreGame, Anchor.Top, Vector2.Zero, OptionRow);
        more.gameObject.SetActive(StoreLinks);
        var policy = UiKit.IconButton(panel, "Privacy Policy", "Privacy Policy", IconKind.Shield, options.OnClickPrivacyPolicy, Anchor.Top, Vector2.Zero, OptionRow);
        // With no policy address there is nothing to open, so the row is hidden. It stays in the
        // list given to Stack, which keeps the row indices the same either way.
        policy.gameObject.SetActive(PrivacyPolicy.Address != null);
        var privacy = panel.AddComponent<PrivacyButton>();
        var consent = UiKit.IconButton(panel, "Ad Privacy", "Ad Privacy", IconKind.Flag, privacy.OnClickChangePrivacy, Anchor.Top, Vector2.Zero, OptionRow);
        // PrivacyButton gets the row's object but lives on the panel, so it does not depend on
        // that row being active.
        privacy.button = consent.gameObject;
        var back = UiKit.IconButton(panel, "Back", "Back", IconKind.Arrow, menu.BackFromOptionMenu, Anchor.Top, Vector2.Zero, OptionRow, 28, accent: true);
        // Three groups: sound, the match, the rest; Back stands apart.
        Stack(panel, new Widget[] { sound, music, level, options.levelNote, danger, pace, language, more, policy, consent, back }, 8, (2, 8f), (6, 8f), (10, 8f));
        return panel;
    }

    private static GameObject BuildLanguagePanel(GameObject parent, MainMenuUI menu)
    {
        var panel = MenuPanel(parent, "Language Menu", "Language Heading", "Language");
        var english = UiKit.Button(panel, "English", "Language English", menu.ChangeToEng, Anchor.Top, Vector2.Zero, BigRow, 32);
        var traditional = UiKit.Button(panel, "Chinese-T", "Language Chinese-T", menu.ChangeToTri, Anchor.Top, Vector2.Zero, BigRow, 34);
        var simplified = UiKit.Button(panel, "Chinese-S", "Language Chinese-S", menu.ChangeToSim, Anchor.Top, Vector2.Zero, BigRow, 34);
        // The buttons carry no language value of their own here; the panel can tell them apart by
        // position: English, Traditional, Simplified.
        panel.AddComponent<LanguagePanel>().buttons = new[] { english, traditional, simplified };
        var back = UiKit.IconButton(panel, "Back", "Back", IconKind.Arrow, menu.BackFromLanguageMenu, Anchor.Top, Vector2.Zero, OptionRow, 28, accent: true);
        Stack(panel, new Widget[] { english, traditional, simplified, back }, (3, 12f));
        return panel;
    }

    /// <summary>The house rules: a switch per rule, its picture on the left, its name and line beside it, On or Off on the right.</summary>
    private static GameObject BuildRulesPanel(GameObject parent, MainMenuUI menu)
    {
        var panel = MenuPanel(parent, "Rules Menu", "Rules Heading", "House Rules");
        var rules = panel.AddComponent<HouseRulesPanel>();
        var rows = new List<Widget>();
        // One slot per rule, in the order of RuleSet.All. The loop fills each of them before
        // Refresh is called.
        rules.stateLabels = new Label?[Core.RuleSet.All.Length];
        for (int i = 0; i < Core.RuleSet.All.Length; i++)
        {
            // A for loop has one variable for all its rounds. Capturing i itself would make each
            // row toggle the value i has after the loop, which is past the last rule, so each
            // round captures its own copy.
            int index = i;
            // Keys is read with the same index as RuleSet.All, so a new rule needs its pair of
            // texts at the same position, or this line fails or shows the wrong text.
            var (nameKey, lineKey) = HouseRulesPanel.Keys[i];
            var row = UiKit.Button(panel, "House " + Core.RuleSet.All[i].name, null, () => rules.Toggle(index), Anchor.Top, Vector2.Zero, HouseRow);
            // The picture must end before x = 150, where the texts start. The widest one, for
            // RushingChariot, has two pieces and two arrows and ends at 10 + 44 + 24 + 24 + 40 =
            // 142.
            HouseRulePicture(row.gameObject, Core.RuleSet.All[i].rule);
            UiKit.Label(row.gameObject, "Name", nameKey, Anchor.TopLeft, new Vector2(150, 6), new Vector2(230, 30), 24, UiKit.Ink, TextAlign.Left);
            var line = UiKit.Label(row.gameObject, "Line", lineKey, Anchor.TopLeft, new Vector2(150, 36), new Vector2(298, 56), 20, UiKit.CaptionInk, TextAlign.Left);
            line.Wrap = true;
            rules.stateLabels[i] = UiKit.Label(row.gameObject, "State", "House Off", Anchor.TopRight, new Vector2(-14, 6), new Vector2(70, 30), 22, UiKit.CaptionInk, TextAlign.Right);
            rows.Add(row);
        }
        var back = UiKit.IconButton(panel, "Back", "Back", IconKind.Arrow, menu.BackFromRulesMenu, Anchor.Top, Vector2.Zero, OptionRow, 28, accent: true);
        rows.Add(back);
        // Back is the last row however many rules there are, so its extra gap is placed by count
        // rather than by a fixed index.
        Stack(panel, rows.ToArray(), 8, (rows.Count - 1, 8f));
        // Must follow the loop, as the state labels are only then in place; each was made with the
        // text "House Off" whatever the rule's setting.
        rules.Refresh();
        return panel;
    }

    /// <summary>
    /// A small picture of a house rule, read as the rule card's pictures are: the mover on the
    /// right, an arrow to what it takes on the left.
    /// </summary>
    private static void HouseRulePicture(GameObject row, Core.HouseRule rule)
    {
        // Widths in interface units: a piece takes 40 and a 4-unit gap, a mark takes 24 with its
        // margins included.
        const float chip = 40f, mark = 24f;
        // (side, rank) a piece (rank below 0 face down); side -1 an arrow, -2 the repetition mark.
        (int side, int rank)[] items = rule switch
        {
            Core.HouseRule.Chain => new[] { (1, 6), (1, 5), (0, 4) },
            Core.HouseRule.RushingChariot => new[] { (1, 5), (-1, 0), (-1, 0), (0, 4) },
            Core.HouseRule.TournamentRanks => new[] { (1, 3), (-1, 0), (0, 5) },
            Core.HouseRule.FirstTurn => new[] { (1, 0), (-1, 0), (0, -1) },
            _ => new[] { (1, 4), (-2, 0), (0, 4) },
        };
        // The left edge of the next item, moved on by each item's own width. TournamentRanks puts
        // a piece at 10, an arrow slot at 54 and a piece at 78, which ends at 118.
        float x = 10;
        for (int i = 0; i < items.Length; i++)
        {
            var (side, rank) = items[i];
            if (side < 0)
            {
                // Only -1 gives the arrow; any other negative side gives the Undo icon, which the
                // last case of the switch uses between its two pieces.
                var icon = side == -1 ? IconKind.Arrow : IconKind.Undo;
                // The sprite is 20 units wide and starts 2 units into its 24-unit slot, which
                // leaves an even margin on both sides.
                UiKit.Sprite(row, "Picture Mark " + i, UiKit.IconName(icon), Anchor.Left, new Vector2(x + 2, 0), new Vector2(mark - 4, mark - 4), UiKit.Lacquer);
                x += mark;
            }
            else
            {
                PieceChip.Make(row, "Picture Piece " + i, side, rank, Anchor.Left, new Vector2(x, 0), chip);
                x += chip + 4;
            }
        }
    }

    /// <summary>
    /// The common frame of the menu's panels: same place, same size, with a heading at the top. It
    /// returns the object, to which callers add their components and rows.
    /// </summary>
    private static GameObject MenuPanel(GameObject parent, string name, string headingName, string headingKey)
    {
        var panel = UiKit.Panel(parent, name, Anchor.Center, PanelPlace, new Vector2(480, 600)).gameObject;
        UiKit.Heading(panel, headingName, headingKey, new Vector2(0, 24), 380);
        return panel;
    }

    /// <summary>
    /// Uses a spacing of 12 between rows. A bare number as the third argument selects the overload
    /// below instead, while a pair there is read as the first gap.
    /// </summary>
    private static void Stack(GameObject panel, Widget[] rows, params (int Row, float Gap)[] gaps) => Stack(panel, rows, 12, gaps);

    /// <summary>
    /// Places the rows in array order. Each gap pair holds a zero-based index into rows and the
    /// extra space for that row; if an index is given twice, the later gap replaces the earlier
    /// one.
    /// </summary>
    private static void Stack(GameObject panel, Widget[] rows, float spacing, params (int Row, float Gap)[] gaps)
    {
        var stack = panel.AddComponent<StackLayout>();
        stack.items = rows;
        stack.spacing = spacing;
        // Starts the rows below the heading that MenuPanel puts near the top edge.
        stack.top = 104;
        foreach (var (row, gap) in gaps) stack.gapBefore[row] = gap;
        // Comes last because it works from the items, spacing, top and gaps set above.
        stack.Arrange();
    }
}
