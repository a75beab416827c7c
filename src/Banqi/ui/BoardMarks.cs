using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// The advice drawn on the board, each in a form of its own so none is taken for another or for
/// the drag highlights (flat tiles) and the gold frame of a lifted piece: a red glowing ring round
/// a piece under attack, a red-orange hatch on a Cannon's line of fire, blue dashes and chevrons for a hint.
/// </summary>
public static class BoardMarks
{
    public const string DangerRing = "mark-danger-ring";
    public const string FireHatch = "mark-fire-hatch";
    public const string HintRing = "mark-hint-ring";
    public const string HintChevron = "mark-hint-chevron";

    public static readonly Rgba DangerRed = Rgba.Hex("#ff3a2c");
    public static readonly Rgba FireOrange = Rgba.Hex("#e0452acc");
    public static readonly Rgba HintBlue = Rgba.Hex("#48a8ff");

    /// <summary>Rings float just over a lying piece's top, so the whole ring shows round it.</summary>
    public const float RingHeight = Gameplay.ChessInfo.LyingHeight + 0.145f;
    public const float DangerRingSize = 1.1f;
    public const float HintRingSize = 1.2f;

    public static void Register(TextureLibrary textures)
    {
        textures.Register(DangerRing, new ProceduralTexture("glow-ring", 256, 256, new[] { DangerRed }));
        textures.Register(FireHatch, new ProceduralTexture("hatch", 128, 128, new[] { FireOrange }));
        textures.Register(HintRing, new ProceduralTexture("dashed-ring", 256, 256, new[] { HintBlue }));
        textures.Register(HintChevron, new ProceduralTexture("chevron", 128, 128, new[] { HintBlue }));
    }
}
