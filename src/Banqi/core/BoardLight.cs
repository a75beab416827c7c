using Banqi.Engine;

namespace Banqi.Core;

// Placeholder; the touch input work replaces it.
public sealed class BoardLight : Behaviour
{
    public int x, z;
    public void ShowColor(int index) => gameObject.SetActive(index is >= 0 and <= 3);
}
