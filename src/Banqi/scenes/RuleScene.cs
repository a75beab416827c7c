using System.Numerics;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

/// <summary>The rules on one card: the ranking with the pieces, then four short rules, each with a picture.</summary>
public static class RuleScene
{
    public static readonly string[] RankNames = { "General", "Advisor", "Elephant", "Cannon", "Chariot", "Horse", "Soldier" };
    private const float Disc = 64f;
    /// <summary>A little taller than the menu's, so the card keeps a margin on wide screens.</summary>
    public const float DesignHeight = 780f;

    public static void Build()
    {
        var root = MenuStage.Build(DesignHeight, out var uiCam);
        root.gameObject.AddComponent(new DesignHeightFit { root = root, uiCam = uiCam });
        root.gameObject.AddComponent<GameRuleScene>();

        var card = BuildCard(root.gameObject);
        var track = UiKit.Panel(card, "Countdown Track", Anchor.Bottom, new Vector2(0, -14), new Vector2(1040, 8), UiKit.HeaderRuleTexture, UiKit.Muted.WithAlpha(0.35f), blocksInput: false);
        var fill = UiKit.Panel(track.gameObject, "Countdown Fill", Anchor.Left, Vector2.Zero, new Vector2(0, 8), UiKit.HeaderRuleTexture, UiKit.Lacquer, blocksInput: false);
        card.AddComponent(new RuleCountdown { fill = fill, fullWidth = 1040 });
    }

    /// <summary>The card with the rules, centred on its parent: the rule screen's, also shown over the board during a match.</summary>
    public static GameObject BuildCard(GameObject parent)
    {
        var card = UiKit.Panel(parent, "Rule Card", Anchor.Center, Vector2.Zero, new Vector2(1120, 700)).gameObject;
        UiKit.Heading(card, "Rule Heading", "How to Play", new Vector2(0, 18), 600, 40);
        Ranking(card);
        Rule(card, 0, "Rule Soldier", Piece(1, 0), Icon(IconKind.Arrow), Piece(0, 6));
        Rule(card, 1, "Rule Cannon", Piece(0, 3), Piece(1, -1), Piece(1, 4));
        Rule(card, 2, "Rule Turn", Piece(1, 5), Icon(IconKind.Arrow), Piece(0, -1));
        Rule(card, 3, "Rule End", Icon(IconKind.Flag));
        return card;
    }

    /// <summary>Red over Black, strongest on the left, with the names under them.</summary>
    private static void Ranking(GameObject card)
    {
        const float pitch = 112f, top = 96f;
        for (int rank = 0; rank < 7; rank++)
        {
            float x = (rank - 3) * pitch;
            PieceChip.Make(card, "Rank Red " + rank, 0, rank, Anchor.Top, new Vector2(x, top), Disc);
            PieceChip.Make(card, "Rank Black " + rank, 1, rank, Anchor.Top, new Vector2(x, top + 72), Disc);
            UiKit.Label(card, "Rank Name " + rank, RankNames[rank], Anchor.Top, new Vector2(x, top + 142), new Vector2(pitch, 30), 21, UiKit.Ink);
        }
        UiKit.Label(card, "Strongest", "Strongest", Anchor.Top, new Vector2(-3.5f * pitch - 70, top + 52), new Vector2(120, 40), 24, UiKit.Lacquer, TextAlign.Right);
        UiKit.Label(card, "Weakest", "Weakest", Anchor.Top, new Vector2(3.5f * pitch + 70, top + 52), new Vector2(120, 40), 24, UiKit.Muted, TextAlign.Left);
        UiKit.Label(card, "Rule Rank", "Rule Rank", Anchor.Top, new Vector2(0, top + 180), new Vector2(1000, 36), 26, UiKit.Lacquer);
    }

    /// <summary>A picture of a rule: a piece (rank below 0 for face down) or an icon.</summary>
    private readonly record struct Picture(int Side, int Rank, IconKind? Icon);

    private static Picture Piece(int side, int rank) => new(side, rank, null);
    private static Picture Icon(IconKind kind) => new(0, 0, kind);

    /// <summary>One rule: up to three pictures on the left (an arrow points from the mover to its target), the text beside them.</summary>
    private static void Rule(GameObject card, int row, string key, params Picture[] pictures)
    {
        float y = 336 + row * 84;
        var line = UiKit.Group(card, key, Anchor.Top, new Vector2(0, y), new Vector2(1040, 76)).gameObject;
        for (int i = 0; i < pictures.Length; i++)
        {
            var at = new Vector2(10 + i * 74, 0);
            if (pictures[i].Icon is { } icon)
                UiKit.Sprite(line, key + " Picture " + i, UiKit.IconName(icon), Anchor.Left, at + new Vector2(10, 0), new Vector2(44, 44), UiKit.Lacquer);
            else
                PieceChip.Make(line, key + " Picture " + i, pictures[i].Side, pictures[i].Rank, Anchor.Left, at, Disc);
        }
        var text = UiKit.Label(line, key + " Text", key, Anchor.Stretch, new Vector2(250, 0), Vector2.Zero, 24, UiKit.Ink, TextAlign.Left);
        text.Wrap = true;
    }
}
