using Banqi.Engine;

namespace Banqi.Core;

// Placeholder; the touch input work replaces it.
public sealed class TouchedPoint : Behaviour
{
    public void ShowDirection(int x, int y) { }
    public void HiddenAll() { }
}
