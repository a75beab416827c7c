using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>The highlight tile of one cell: dark, green, red or cyan, or hidden.</summary>
public sealed class BoardLight : Behaviour
{
    public const int Dark = 0;
    public const int Green = 1;
    public const int Red = 2;
    public const int Cyan = 3;
    public const int Hidden = -1;

    private static readonly Rgba[] Colors =
    {
        new(0, 0, 0, 0.5f),
        new(0, 1, 0, 0.5f),
        new(1, 0, 0, 0.5f),
        new(0, 1, 1, 0.5f),
    };

    public QuadRenderer? image;
    public int x, z;

    /// <summary>The colour index last shown, or -1 while hidden.</summary>
    public int ShownColor { get; private set; } = Hidden;

    public void ShowColor(int index)
    {
        if (index is < 0 or > 3)
        {
            ShownColor = Hidden;
            gameObject.SetActive(false);
            return;
        }
        ShownColor = index;
        if (image != null) image.Tint = Colors[index];
        gameObject.SetActive(true);
    }
}
