using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// The rules over the board during a match, opened from the option panel. The match stays paused
/// while they are open (the option panel paused it); closing them goes back to the option panel.
/// </summary>
public sealed class RuleOverlay : Behaviour
{
    public GameControlUI ui = null!;
    public GameObject shown = null!;
    public Button? closeButton;
    /// <summary>The line naming the house rules of the match, shown only when some are on.</summary>
    public Label? houseRules;

    public bool IsOpen => shown.ActiveSelf;

    public void Open()
    {
        if (!ui.optionMenu.gameObject.ActiveSelf) return;
        ui.optionMenu.gameObject.SetActive(false);
        ShowHouseRules();
        shown.SetActive(true);
    }

    private void ShowHouseRules()
    {
        if (houseRules == null) return;
        var rules = ui.control?.rules ?? default;
        houseRules.gameObject.SetActive(!rules.IsStandard);
        if (rules.IsStandard) return;
        var text = Engine.Engine.Current.Localization;
        houseRules.Text = string.Format(text.Get("House Rules Card"), HouseRulesPanel.Describe(rules, k => text.Get(k)));
    }

    public void Close()
    {
        if (!IsOpen) return;
        shown.SetActive(false);
        // The match may have ended behind the card: then the end panel is what stays.
        if (ui.mainMenu.gameObject.ActiveSelf) ui.optionMenu.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (IsOpen && !ui.mainMenu.gameObject.ActiveSelf) Close();
    }
}
