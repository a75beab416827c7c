namespace Banqi.Core;

/// <summary>How the computer plays: the one-move ladder, the search that looks ahead, or an outside engine through the engine protocol.</summary>
public enum ComputerLevel
{
    Classic = 0,
    Expert = 1,
    Engine = 2,
}
