using Banqi.Core;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>
/// The house rules panel of the main menu: one switch per rule, with its name, a line saying what
/// it does and a small picture. New matches are played under what is on; the choice is kept.
/// </summary>
public sealed class HouseRulesPanel : Behaviour
{
    /// <summary>Per rule of <see cref="RuleSet.All"/>: the label that says On or Off, and the switch's button.</summary>
    public Label?[] stateLabels = Array.Empty<Label?>();

    /// <summary>The name key, the explanation key of each rule, in the order of <see cref="RuleSet.All"/>.</summary>
    public static readonly (string Name, string Line)[] Keys =
    {
        ("House Chain", "House Chain Line"),
        ("House Rushing Chariot", "House Rushing Chariot Line"),
        ("House Tournament Ranks", "House Tournament Ranks Line"),
        ("House First Turn", "House First Turn Line"),
        ("House Tournament Draw", "House Tournament Draw Line"),
    };

    protected override void OnEnable() => Refresh();

    public void Toggle(int index)
    {
        var rule = RuleSet.All[index].rule;
        var now = GameState.share.houseRules;
        GameState.share.houseRules = now.With(rule, !now.Has(rule));
        Refresh();
    }

    public void Refresh()
    {
        var rules = GameState.share.houseRules;
        for (int i = 0; i < stateLabels.Length && i < RuleSet.All.Length; i++)
        {
            bool on = rules.Has(RuleSet.All[i].rule);
            if (stateLabels[i] is { } label)
            {
                label.Key = on ? "House On" : "House Off";
                label.Color = on ? UiKit.Lacquer : UiKit.CaptionInk;
            }
        }
    }

    /// <summary>The names of the rules on, in the player's language, for the rule card's line; empty for none.</summary>
    public static string Describe(RuleSet rules, Func<string, string> text) =>
        string.Join(", ", RuleSet.All.Select((r, i) => (r, i)).Where(p => rules.Has(p.r.rule)).Select(p => text(Keys[p.i].Name)));
}
