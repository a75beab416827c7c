using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>The side indicator: turns to show the face of the side to move, with a caption.</summary>
public sealed class SideIndex : Behaviour
{
    public Label? playerSide;
    public bool hasComputer;
    public int computerColor;
    /// <summary>The level the computer plays at this match; the caption names it when it is not the classic one.</summary>
    public Banqi.Core.ComputerLevel computerLevel;

    /// <summary>The caption key shown last.</summary>
    public string? CaptionKey => playerSide?.Key;

    /// <summary>The colours are still to be decided (the first turn-over rule): two players are named by their turn.</summary>
    public bool coloursOpen;
    /// <summary>Online: the other player's name, shown for their side.</summary>
    public string? opponentName;

    public void ShowSide(int index)
    {
        // Before the first turn-over decides the colours, the disc shows a piece's back: no colour yet.
        if (gameObject.GetComponentInChildren<CylinderRenderer>() is { } faces)
        {
            faces.TopTexture = coloursOpen ? Banqi.Ui.Artwork.PieceBack : Banqi.Ui.Artwork.SideFace(0);
            if (coloursOpen) index = 0;
        }
        var to = index != 0 ? new Vector3(0, 180, 0) : Vector3.Zero;
        Tweens.Rotate(transform, to, 0.5, Ease.OutExpo);
        string key;
        if (hasComputer) key = index == computerColor ? ComputerCaption(computerLevel) : "Player";
        else key = coloursOpen ? "First Player" : index != 0 ? "Black Player" : "Red Player";
        if (playerSide == null) return;
        if (hasComputer && index == computerColor && computerLevel == Banqi.Core.ComputerLevel.Online && !string.IsNullOrEmpty(opponentName))
            playerSide.Text = opponentName;
        else playerSide.Key = key;
    }

    public static string ComputerCaption(Banqi.Core.ComputerLevel level) =>
        level switch
        {
            Banqi.Core.ComputerLevel.Expert => "Computer Expert Caption",
            Banqi.Core.ComputerLevel.Engine => "Computer Engine Caption",
            Banqi.Core.ComputerLevel.Beginner => "Computer Beginner Caption",
            Banqi.Core.ComputerLevel.Master => "Computer Master Caption",
            _ => "Computer",
        };

    public string GetString(string key) => Loc.Get(key);
}
