using System.Numerics;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

/// <summary>The main menu: the title on the left, one of three panels on the right.</summary>
public static class MainScene
{
    /// <summary>Interface units on the screen height at 16:10 and wider; narrower screens get more (see MainMenuUI).</summary>
    public const float DesignHeight = 740f;
    private static readonly Vector2 PanelPlace = new(300, 10);
    private static readonly Vector2 PanelSize = new(480, 620);
    private static readonly Vector2 RowSize = new(400, 72);

    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Rgba.Hex("#2b150b");
        var uiCam = new GameObject("UI Camera").AddComponent<Camera>();
        uiCam.IsMain = false;

        var root = UiKit.Root("UI Root", DesignHeight);
        var menu = root.gameObject.AddComponent<MainMenuUI>();
        menu.root = root;
        menu.uiCam = uiCam;
        UiKit.Sprite(root.gameObject, "Backdrop", UiKit.BackdropTexture, Anchor.Stretch, Vector2.Zero, Vector2.Zero);

        menu.engTitle = MainTitle.Build(root.gameObject);
        menu.mainMenu = BuildMainPanel(root.gameObject, menu);
        menu.optionMenu = BuildOptionPanel(root.gameObject, menu);
        menu.languageMenu = BuildLanguagePanel(root.gameObject, menu);
        menu.optionMenu.SetActive(false);
        menu.languageMenu.SetActive(false);
        menu.engTitle.SetActive(false);

        var center = root.gameObject.AddChild("Game Center");
        center.AddComponent<GameCenterButton>().button = center;
    }

    private static GameObject BuildMainPanel(GameObject parent, MainMenuUI menu)
    {
        var panel = UiKit.Panel(parent, "Main Menu", Anchor.Center, PanelPlace, PanelSize).gameObject;
        UiKit.Heading(panel, "Main Heading", "Choose a Mode", new Vector2(0, 28), 380);
        UiKit.IconButton(panel, "One Player", "One Player", IconKind.Computer, menu.OnePlayMode, Anchor.Top, new Vector2(0, 122), new Vector2(400, 84), 32, accent: true);
        UiKit.IconButton(panel, "Two Players", "Two Players", IconKind.People, menu.TwoPlayMode, Anchor.Top, new Vector2(0, 220), new Vector2(400, 84), 32, accent: true);
        UiKit.IconButton(panel, "Options", "Options", IconKind.Gear, menu.LoadOptionMenu, Anchor.Top, new Vector2(0, 326), RowSize);
        UiKit.IconButton(panel, "More Games", "More Games", IconKind.Grid, menu.ShowMoreGame, Anchor.Top, new Vector2(0, 410), RowSize);
        OtherGameCard(panel);
        return panel;
    }

    private static void OtherGameCard(GameObject panel)
    {
        var other = panel.AddChild("Other Game").AddComponent<OtherGamesButton>();
        var card = UiKit.Button(other.gameObject, "Other Game Button", null, other.OnClickButton, Anchor.Bottom, new Vector2(0, -26), new Vector2(400, 92));
        other.button = UiKit.Sprite(card.gameObject, "Other Game Icon", null, Anchor.Left, new Vector2(22, 0), new Vector2(60, 60));
        var label = UiKit.Label(card.gameObject, "Other Game Label", "You May Also Like", Anchor.Stretch, new Vector2(98, 0), new Vector2(20, 0), 26, UiKit.Ink, TextAlign.Left);
        other.label = label.gameObject;
        other.UseCatalog(PromotionCatalog.Current);
    }

    private static GameObject BuildOptionPanel(GameObject parent, MainMenuUI menu)
    {
        var panel = UiKit.Panel(parent, "Option Menu", Anchor.Center, PanelPlace, PanelSize).gameObject;
        var options = panel.AddComponent<MainOptionMenu>();
        UiKit.Heading(panel, "Option Heading", "Options", new Vector2(0, 28), 380);
        var sound = UiKit.IconButton(panel, "Sound", "Sound On", IconKind.Speaker, options.OnClickSoundLabel, Anchor.Top, new Vector2(-102, 116), new Vector2(196, 72), 26);
        var music = UiKit.IconButton(panel, "Music", "Music On", IconKind.Music, options.OnClickMusicLabel, Anchor.Top, new Vector2(102, 116), new Vector2(196, 72), 26);
        options.soundLabel = UiKit.Caption(sound);
        options.musicLabel = UiKit.Caption(music);
        options.soundIcon = sound.gameObject.GetComponentInChildren<SpriteWidget>();
        options.musicIcon = music.gameObject.GetComponentInChildren<SpriteWidget>();
        UiKit.IconButton(panel, "Language", "Language", IconKind.Globe, menu.OnClickLoadLanguageMenu, Anchor.Top, new Vector2(0, 200), RowSize);
        UiKit.IconButton(panel, "More Games", "More Games", IconKind.Grid, options.OnClickMoreGame, Anchor.Top, new Vector2(0, 284), RowSize);
        var policy = UiKit.IconButton(panel, "Privacy Policy", "Privacy Policy", IconKind.Shield, options.OnClickPrivacyPolicy, Anchor.Top, new Vector2(0, 368), RowSize);
        policy.gameObject.SetActive(PrivacyPolicy.Address != null);
        var consent = panel.AddChild("Ad Privacy");
        var privacy = consent.AddComponent<PrivacyButton>();
        privacy.button = UiKit.IconButton(consent, "Ad Privacy Button", "Ad Privacy", IconKind.Flag, privacy.OnClickChangePrivacy, Anchor.Top, new Vector2(0, 452), RowSize).gameObject;
        UiKit.IconButton(panel, "Back", "Back", IconKind.Arrow, menu.BackFromOptionMenu, Anchor.Bottom, new Vector2(0, -26), new Vector2(400, 64), 28, accent: true);
        return panel;
    }

    private static GameObject BuildLanguagePanel(GameObject parent, MainMenuUI menu)
    {
        var panel = UiKit.Panel(parent, "Language Menu", Anchor.Center, PanelPlace, PanelSize).gameObject;
        UiKit.Heading(panel, "Language Heading", "Language", new Vector2(0, 28), 380);
        var english = UiKit.Button(panel, "English", "Language English", menu.ChangeToEng, Anchor.Top, new Vector2(0, 150), new Vector2(400, 84), 32);
        var traditional = UiKit.Button(panel, "Chinese-T", "Language Chinese-T", menu.ChangeToTri, Anchor.Top, new Vector2(0, 260), new Vector2(400, 84), 34);
        var simplified = UiKit.Button(panel, "Chinese-S", "Language Chinese-S", menu.ChangeToSim, Anchor.Top, new Vector2(0, 370), new Vector2(400, 84), 34);
        panel.AddComponent<LanguagePanel>().buttons = new[] { english, traditional, simplified };
        return panel;
    }
}
