namespace Banqi.Core;

/// <summary>The house rules a match may be played under; none is the game's own rules.</summary>
[Flags]
public enum HouseRule
{
    None = 0,
    /// <summary>After a capture the same piece may go on capturing in the same turn.</summary>
    Chain = 1,
    /// <summary>The rank-4 piece runs along empty cells of its row or column and may take the first piece in its way.</summary>
    RushingChariot = 2,
    /// <summary>General, 1, 2, 4, 5, Cannon, Soldier; the Cannon takes only by its jump.</summary>
    TournamentRanks = 4,
    /// <summary>No colours before the deal: the first mover plays the colour of the first piece it turns over.</summary>
    FirstTurn = 8,
    /// <summary>Drawn after 180 actions without a capture or a turn-over, or at a position's third coming.</summary>
    TournamentDraw = 16,
}

/// <summary>
/// The switches the rules are played with. The default is the game's own rules: every question of
/// <see cref="Rules"/> answers with it exactly as it always has, so existing matches and records
/// are untouched by the house rules' existence.
/// </summary>
public readonly record struct RuleSet(HouseRule flags)
{
    public static readonly RuleSet Standard = default;
    /// <summary>Actions without a capture or a turn-over after which the tournament draw ends a match.</summary>
    public const int TournamentDrawActions = 180;
    /// <summary>The coming of a position, same side to move, that draws under the tournament draw.</summary>
    public const int TournamentRepetitions = 3;

    /// <summary>Every house rule in the order the texts and the records list them, with its written name.</summary>
    public static readonly (HouseRule rule, string name)[] All =
    {
        (HouseRule.Chain, "chain"),
        (HouseRule.RushingChariot, "rushing-chariot"),
        (HouseRule.TournamentRanks, "tournament-ranks"),
        (HouseRule.FirstTurn, "first-turn"),
        (HouseRule.TournamentDraw, "tournament-draw"),
    };

    public bool IsStandard => flags == HouseRule.None;
    public bool Has(HouseRule rule) => (flags & rule) != 0;
    public bool Chain => Has(HouseRule.Chain);
    public bool RushingChariot => Has(HouseRule.RushingChariot);
    public bool TournamentRanks => Has(HouseRule.TournamentRanks);
    public bool FirstTurn => Has(HouseRule.FirstTurn);
    public bool TournamentDraw => Has(HouseRule.TournamentDraw);

    public RuleSet With(HouseRule rule, bool on) => new(on ? flags | rule : flags & ~rule);

    /// <summary>The written names of the rules on, in the standard order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var on = flags;
            return All.Where(r => (on & r.rule) != 0).Select(r => r.name).ToArray();
        }
    }

    public static string NameOf(HouseRule rule) => All.First(r => r.rule == rule).name;

    /// <summary>"chain,rushing-chariot"; empty for the game's own rules.</summary>
    public override string ToString() => string.Join(',', Names);

    /// <summary>
    /// Reads names separated by commas or spaces ("" and "standard" are the game's own rules).
    /// False with why on a name that is none of them.
    /// </summary>
    public static bool TryParse(string? text, out RuleSet rules, out string why)
    {
        rules = Standard;
        why = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var word in text.Split(new[] { ',', ' ' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (word is "standard" or "none") continue;
            int i = Array.FindIndex(All, r => r.name == word);
            if (i < 0)
            {
                why = $"\"{(word.Length > 40 ? word[..40] + "..." : word)}\" is no house rule (one of {string.Join(", ", All.Select(r => r.name))})";
                rules = Standard;
                return false;
            }
            rules = rules.With(All[i].rule, true);
        }
        return true;
    }

    public static RuleSet Parse(string? text) =>
        TryParse(text, out var rules, out var why) ? rules : throw new FormatException(why);
}
