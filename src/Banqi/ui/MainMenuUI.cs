using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>The main menu: the mode buttons, and the way to the option and language panels.</summary>
public sealed class MainMenuUI : Behaviour
{
    public UiRoot? root;
    public Camera? uiCam;
    public GameObject? mainMenu;
    public GameObject? optionMenu;
    public GameObject? languageMenu;
    public GameObject? rulesMenu;
    public OnlinePanel? onlineMenu;
    public GameObject? engTitle;

    protected override void Awake()
    {
        GameState.Setup();
        // The scene's height stays on wide screens; the fit also follows later window resizes.
        gameObject.AddComponent(new DesignHeightFit { root = root, uiCam = uiCam });
    }

    protected override void Start()
    {
        // Back from an online match: the next one is found where the last one was.
        if (OnlinePanel.OpenOnStart)
        {
            OnlinePanel.OpenOnStart = false;
            LoadOnlineMenu();
        }
        if (GameState.share.language == 0) engTitle?.SetActive(true);
        if (DeviceCallManager.share.IsFullScreenAdAvailable(0)) DeviceCallManager.share.ShowFullScreenAd(0);
    }

    public void OnePlayMode()
    {
        GameState.share.currentGameMode = 0;
        DeviceCallManager.ChangeScene(SceneCatalog.Rule);
    }

    public void TwoPlayMode()
    {
        GameState.share.currentGameMode = 2;
        DeviceCallManager.ChangeScene(SceneCatalog.Rule);
    }

    /// <summary>Closes the game; the preferences are written on the way out, as when the window is closed.</summary>
    public void QuitGame()
    {
        Prefs.Flush();
        Application.Quit();
    }

    public void ShowMoreGame() => DeviceCallManager.share.OpenAllOtherGameLinks();

    public void LoadOptionMenu()
    {
        optionMenu?.SetActive(true);
        mainMenu?.SetActive(false);
    }

    public void LoadOnlineMenu() => onlineMenu?.Open();

    public void LoadRulesMenu()
    {
        rulesMenu?.SetActive(true);
        mainMenu?.SetActive(false);
    }

    public void BackFromRulesMenu()
    {
        mainMenu?.SetActive(true);
        rulesMenu?.SetActive(false);
    }

    public void BackFromOptionMenu()
    {
        mainMenu?.SetActive(true);
        optionMenu?.SetActive(false);
    }

    public void OnClickLoadLanguageMenu()
    {
        optionMenu?.SetActive(false);
        languageMenu?.SetActive(true);
    }

    /// <summary>The language panel's Back: to the options, with the language as it was.</summary>
    public void BackFromLanguageMenu()
    {
        languageMenu?.SetActive(false);
        optionMenu?.SetActive(true);
    }

    public void ChangeToEng() => ChangeLanguage(0, showEnglishTitle: true);
    public void ChangeToTri() => ChangeLanguage(1, showEnglishTitle: false);
    public void ChangeToSim() => ChangeLanguage(2, showEnglishTitle: false);

    private void ChangeLanguage(int number, bool showEnglishTitle)
    {
        GameState.share.SaveGameLanguage(number);
        engTitle?.SetActive(showEnglishTitle);
        languageMenu?.SetActive(false);
        mainMenu?.SetActive(true);
    }
}
