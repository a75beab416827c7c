using Banqi.Core;
using Banqi.Device;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>Which in-game panel the player sees.</summary>
public enum InGamePanel
{
    Playing,
    Options,
    Decided,
    Drawn,
}

/// <summary>
/// The in-game interface: the message line, the option panel (which pauses board input), the back
/// key, the resign and draw controls and the two end-of-match panels.
/// </summary>
public sealed class GameControlUI : Behaviour
{
    public const float NarrowAspect = 1.5841583f;
    public const float MediumAspect = 1.7582417f;
    public const float NarrowDesignHeight = 850f;
    public const float MediumDesignHeight = 800f;
    // Frame times add up with rounding: without a little slack a 4 s message would last one frame longer.
    private const double CountdownSlack = 1e-4;

    public UiRoot root = null!;
    public Camera? uiCam;
    public GameControl control = null!;
    public Panel mainMenu = null!;
    public Panel optionMenu = null!;
    public Panel gameDrawMenu = null!;
    public Panel gameCompleteMenu = null!;
    public Panel drawButtons = null!;
    public Button defeatButton = null!;
    public Label gameMessage = null!;
    public bool isShowingGameMessage;
    /// <summary>The clock time at which the shown message ends.</summary>
    public double messageEndsAt;

    // The other controls, bound in the scene; public so tests and tools press them as a player would.
    /// <summary>Why the drawn match was drawn: the offer taken, or the tournament draw.</summary>
    public Label? drawReason;
    public Button? optionButton, drawButton, resumeButton, quitButton, drawQuitButton, completeQuitButton;
    public Button? completePlayAgainButton, drawPlayAgainButton;
    /// <summary>The rules over the board; the back key closes them first.</summary>
    public RuleOverlay? ruleOverlay;

    /// <summary>The key on the message line, or null while it is empty.</summary>
    public string? MessageKey => gameMessage.Key;
    public string MessageText => gameMessage.Text;

    public InGamePanel ShownPanel =>
        gameCompleteMenu.gameObject.ActiveSelf ? InGamePanel.Decided
        : gameDrawMenu.gameObject.ActiveSelf ? InGamePanel.Drawn
        : optionMenu.gameObject.ActiveSelf ? InGamePanel.Options
        : InGamePanel.Playing;

    /// <summary>The title key of the decided panel ("Red Win" or "Black Win"), set when it opens.</summary>
    public string? ResultKey => gameCompleteMenu.gameObject.GetComponent<GameCompleteMenu>()?.title.Key;

    public bool IsDrawOffered => drawButtons.gameObject.ActiveSelf;
    public bool IsResignShown => defeatButton.gameObject.ActiveSelf;

    /// <summary>The design height for an interface seen at this aspect (width / height).</summary>
    public static float DesignHeightFor(float aspect, float sceneHeight) =>
        aspect < NarrowAspect ? NarrowDesignHeight : aspect < MediumAspect ? MediumDesignHeight : sceneHeight;

    private float _sceneHeight;
    private float _appliedAspect = -1f;

    protected override void Awake()
    {
        _sceneHeight = root.DesignHeight;
        FitToWindow();
    }

    // Every change of the window's size or mode (F11, a maximised window, a resize) lays the
    // interface out again for the aspect it has now.
    private void FitToWindow()
    {
        float aspect = uiCam?.Aspect ?? Screen.Aspect;
        if (aspect == _appliedAspect) return;
        _appliedAspect = aspect;
        root.DesignHeight = DesignHeightFor(aspect, _sceneHeight);
    }

    protected override void Update()
    {
        FitToWindow();
        if (isShowingGameMessage)
        {
            // A clock time, not a countdown of frame times: the window sleeps while a message
            // stands still and wakes for its end, and the time slept counts.
            if (Time.Now + CountdownSlack >= messageEndsAt)
            {
                gameMessage.Text = "";
                isShowingGameMessage = false;
            }
        }
        // The back key puts a held piece back first; only a second press opens the panel.
        if (Input.KeyDown(Key.Back) && !control.PutBack()) OnClickOptionButton();
    }

    /// <summary>Shows the localised text of a key for some seconds; an absent key clears the line.</summary>
    public void ShowMessage(string? text, float showTime)
    {
        isShowingGameMessage = true;
        messageEndsAt = Time.Now + showTime;
        Application.RequestFrameAt(messageEndsAt);
        if (string.IsNullOrEmpty(text)) gameMessage.Text = "";
        else gameMessage.Key = text;
    }

    /// <summary>Shows a text of its own (already in the player's language) for some seconds.</summary>
    public void ShowText(string text, float showTime)
    {
        isShowingGameMessage = true;
        messageEndsAt = Time.Now + showTime;
        Application.RequestFrameAt(messageEndsAt);
        gameMessage.Text = text;
    }

    public void OnClickOptionButton()
    {
        if (!mainMenu.gameObject.ActiveSelf) return;
        if (ruleOverlay is { IsOpen: true })
        {
            ruleOverlay.Close();
            return;
        }
        if (optionMenu.gameObject.ActiveSelf)
        {
            BackFromOptionMenu();
            return;
        }
        // Behind the panel no drop may happen: a held piece goes back first, and the turn goes on.
        control.PutBack();
        control.isPaused = true;
        optionMenu.gameObject.SetActive(true);
    }

    public void BackFromOptionMenu()
    {
        control.isPaused = false;
        optionMenu.gameObject.SetActive(false);
    }

    public void ShowDrawButton() => drawButtons.gameObject.SetActive(true);

    public void ShowDefeatButton(bool state) => defeatButton.gameObject.SetActive(state);

    public void OnClickDefeatButton()
    {
        control.PutBack();
        control.LossGame();
    }

    /// <summary>Bound to the draw controls.</summary>
    public void OnClickDrawButton()
    {
        control.PutBack();
        if (control.IsOnline) control.OnlineDrawPressed();
        else control.GameDraw();
    }

    public void QuitGame() => DeviceCallManager.ChangeScene("MainScene");

    /// <summary>A new match in the same mode, through the rule screen as every match begins.</summary>
    public void PlayAgain()
    {
        // Online, the next match is found where this one was: the Online panel.
        if (control.IsOnline)
        {
            Banqi.Ui.OnlinePanel.OpenOnStart = true;
            DeviceCallManager.ChangeScene("MainScene");
            return;
        }
        DeviceCallManager.ChangeScene("RuleScene");
    }

    public void ShowGameCompleteMenu()
    {
        HidePlayControls();
        gameCompleteMenu.gameObject.SetActive(true);
    }

    public void ShowGameDrawMenu()
    {
        HidePlayControls();
        if (drawReason != null) drawReason.Key = GameCompleteMenu.ReasonKey(control.outcome?.reason ?? MatchEndReason.DrawAgreed);
        gameDrawMenu.gameObject.SetActive(true);
    }

    private void HidePlayControls()
    {
        mainMenu.gameObject.SetActive(false);
        optionMenu.gameObject.SetActive(false);
        drawButtons.gameObject.SetActive(false);
    }

    private string GetString(string text) => Loc.Get(text);
}
