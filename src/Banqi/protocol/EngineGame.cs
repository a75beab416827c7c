using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Protocol;

/// <summary>
/// The match as an engine is told it: the position now and the positions before it since the last
/// capture or turn-over (nothing older can come back), so the search knows what would repeat.
/// </summary>
public sealed class EngineGame
{
    public PublicPosition Now { get; private set; }
    private readonly List<PublicPosition> _earlier = new();
    /// <summary>Actions played since the position the game was set up from.</summary>
    public int Plies { get; private set; }

    /// <summary>The house rules the game is played under.</summary>
    public RuleSet Rules { get; }

    public EngineGame(PublicPosition from, RuleSet rules = default)
    {
        Now = from.Clone();
        Rules = rules;
    }

    /// <summary>Plays one action of a move list ("c4=P", "b2-b3", "b2xb3"); null when done, else why not.</summary>
    public string? Play(string text)
    {
        if (!Notation.TryParse(text, out var action)) return $"\"{text}\" is no action";
        PieceKind? revealed = null;
        if (action.isOpen)
        {
            if (text.Length != 4 || !Notation.TryLetter(text[3], out var piece)) return $"the turn-over {text} does not say what it showed (write it as {text}=P)";
            revealed = piece;
        }
        bool irreversible = action.isOpen || (!action.IsEndChain && Now.At(action.to.x, action.to.z).IsOccupied);
        var before = Now.Clone();
        if (Now.TryApply(action, revealed, Rules) is { } why) return why;
        if (irreversible) _earlier.Clear();
        else _earlier.Add(before);
        Plies++;
        return null;
    }

    /// <summary>What the expert searches: the position now with the earlier ones it could come back to.</summary>
    public ExpertView View() => ExpertPlayer.Remember(ViewOf(Now), _earlier);

    private ExpertView ViewOf(PublicPosition p)
    {
        return new ExpertView(p.Clone()) { DrawMoves = GameControl.OnePlayerDrawMoves, Rules = Rules };
    }
}
