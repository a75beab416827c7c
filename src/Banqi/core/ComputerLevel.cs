namespace Banqi.Core;

/// <summary>How the computer plays: the one-move ladder, or the search that looks ahead.</summary>
public enum ComputerLevel
{
    Classic = 0,
    Expert = 1,
}
