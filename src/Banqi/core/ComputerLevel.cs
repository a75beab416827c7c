namespace Banqi.Core;

/// <summary>
/// How the computer plays: the one-move ladder (Classic), the search at a small budget with
/// slips (Beginner), at the standard budget (Expert) or at a second a move (Master), or an outside
/// engine through the engine protocol. The numbers are what the preferences and files keep.
/// </summary>
public enum ComputerLevel
{
    Classic = 0,
    Expert = 1,
    Engine = 2,
    Beginner = 3,
    Master = 4,
    /// <summary>Another player at a game server's table, in the computer's seat; never a choice of the options.</summary>
    Online = 5,
}

public static class ComputerLevels
{
    /// <summary>The ladder of the game's own levels, from the gentlest.</summary>
    public static readonly ComputerLevel[] Ladder = { ComputerLevel.Beginner, ComputerLevel.Classic, ComputerLevel.Expert, ComputerLevel.Master };

    /// <summary>The level's name in records and on the command line: "classic", "expert", ...</summary>
    public static string Name(this ComputerLevel level) => level.ToString().ToLowerInvariant();

    /// <summary>The level that plays under the rules: the Classic ladder knows the game's own rules only, so house rules get the Expert.</summary>
    public static ComputerLevel Under(ComputerLevel level, RuleSet rules) =>
        level == ComputerLevel.Classic && !rules.IsStandard ? ComputerLevel.Expert : level;

    public static bool Searches(this ComputerLevel level) => level is ComputerLevel.Beginner or ComputerLevel.Expert or ComputerLevel.Master;
}
