using Banqi.Engine;

namespace Banqi.Core;

// Placeholder; the match flow work replaces it.
public sealed class SideIndex : Behaviour
{
    public bool hasComputer;
    public int computerColor;
    public void ShowSide(int index) { }
}
