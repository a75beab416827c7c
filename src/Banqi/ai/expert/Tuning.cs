using System.Globalization;

namespace Banqi.Ai.Expert;

/// <summary>
/// The expert's weights by name, so that self-play can tune them (bench/tune): each has the value
/// the expert plays with, and a process may give others once, before its first search
/// (`banqi engine --tune name=value,...`). The search reads them as constants (<see cref="W"/>).
/// </summary>
public static class Tuning
{
    /// <summary>The weights the expert plays with.</summary>
    public static readonly IReadOnlyDictionary<string, int> Standard = new Dictionary<string, int>
    {
        // A piece's worth: the General loses some for each enemy Soldier alive, a Cannon gains with
        // every piece left (screens), a Soldier while the enemy General lives.
        ["general"] = 756,
        ["general-per-soldier"] = 75,
        ["advisor"] = 342,
        ["elephant"] = 191,
        ["cannon"] = 101,
        ["cannon-per-piece"] = 5,
        ["chariot"] = 99,
        ["horse"] = 49,
        ["soldier"] = 33,
        ["soldier-general"] = 20,
        // Activity: a step, a step of reach towards prey (the General's own), the pieces left at
        // which reach starts to count, and a safe step of a piece once every piece is face up.
        ["mobility"] = 3,
        ["reach"] = 3,
        ["reach-general"] = 4,
        ["reach-pieces"] = 15,
        ["escape"] = 1,
        // Hanging pieces, per thousand of their worth: all but the worst one, and the worst.
        ["hanging"] = 552,
        ["hanging-worst"] = 213,
        // The search: how a long quiet stretch with pieces face down weighs, the captures'
        // margin in the quiescence search, the plies a later turn-over is first searched short,
        // the margin over beta (or under alpha) on material alone at which a leaf skips its
        // activity, what the activity counts for (in sixteenths) in a position drawn by the quiet
        // count, and the margin of the material within which a turn-over's outcomes not yet
        // searched are taken to lie. A reduction, margin or draw activity of 0 turns it off (a
        // chance margin of 0 takes them anywhere up to a win).
        ["stall"] = 4,
        ["delta"] = 150,
        ["open-reduction"] = 1,
        ["lazy-margin"] = 150,
        ["draw-activity"] = 8,
        ["chance-margin"] = 300,
    };

    private static Dictionary<string, int>? _given;
    private static volatile bool _read;

    /// <summary>The value of a weight: the one given, else the standard one.</summary>
    internal static int Get(string name)
    {
        _read = true;
        return _given != null && _given.TryGetValue(name, out int v) ? v : Standard[name];
    }

    /// <summary>Gives weights as "name=value,..." (<see cref="Parse"/>); refused once the first search has read them.</summary>
    public static void Give(string text)
    {
        if (_read) throw new InvalidOperationException("The weights are read at the first search: give them before it.");
        var given = new Dictionary<string, int>(_given ?? new());
        foreach (var (name, value) in Parse(text)) given[name] = value;
        _given = given;
    }

    /// <summary>Reads "name=value,name=value": refuses an unknown name and a value that is not a whole number.</summary>
    public static Dictionary<string, int> Parse(string text)
    {
        var weights = new Dictionary<string, int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq].Trim();
            if (!Standard.ContainsKey(name)) throw new FormatException($"No weight is named \"{name}\"; the weights are {string.Join(", ", Standard.Keys)}.");
            if (eq < 0 || !int.TryParse(part[(eq + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                throw new FormatException($"The weight \"{name}\" needs a whole number: \"{part}\".");
            weights[name] = value;
        }
        return weights;
    }
}

/// <summary>The weights as constants: read once, so the compiled search folds them in.</summary>
internal static class W
{
    public static readonly int General = Tuning.Get("general");
    public static readonly int GeneralPerSoldier = Tuning.Get("general-per-soldier");
    public static readonly int Advisor = Tuning.Get("advisor");
    public static readonly int Elephant = Tuning.Get("elephant");
    public static readonly int Cannon = Tuning.Get("cannon");
    public static readonly int CannonPerPiece = Tuning.Get("cannon-per-piece");
    public static readonly int Chariot = Tuning.Get("chariot");
    public static readonly int Horse = Tuning.Get("horse");
    public static readonly int Soldier = Tuning.Get("soldier");
    public static readonly int SoldierGeneral = Tuning.Get("soldier-general");
    public static readonly int Mobility = Tuning.Get("mobility");
    public static readonly int Reach = Tuning.Get("reach");
    public static readonly int ReachGeneral = Tuning.Get("reach-general");
    public static readonly int ReachPieces = Tuning.Get("reach-pieces");
    public static readonly int Escape = Tuning.Get("escape");
    public static readonly int Hanging = Tuning.Get("hanging");
    public static readonly int HangingWorst = Tuning.Get("hanging-worst");
    public static readonly int Stall = Tuning.Get("stall");
    public static readonly int Delta = Tuning.Get("delta");
    public static readonly int OpenReduction = Tuning.Get("open-reduction");
    public static readonly int LazyMargin = Tuning.Get("lazy-margin");
    public static readonly int DrawActivity = Tuning.Get("draw-activity");
    public static readonly int ChanceMargin = Tuning.Get("chance-margin");
}
