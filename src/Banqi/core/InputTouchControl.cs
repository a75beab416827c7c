using Banqi.Engine;

namespace Banqi.Core;

// Placeholder; the touch input work replaces it.
public sealed class InputTouchControl : Behaviour
{
    public GameControl control = null!;
    public Camera cam = null!;
}
