using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// The marker on the cell of a picked-up piece: a background and an arrow towards each neighbour
/// cell that exists. The arrows stretch and snap back, so the player sees where the piece may go.
/// </summary>
public sealed class TouchedPoint : Behaviour
{
    public const float MinWidth = 0.4f;
    public const float MaxWidth = 1.25f;
    /// <summary>World size of one arrow unit: an arrow of width 1 and height 1 covers this square.</summary>
    public const float ArrowUnit = 0.4f;
    /// <summary>Arrows start just outside the piece, from the cell centre.</summary>
    public const float ArrowStart = 0.4f;

    public QuadRenderer[] arrow = Array.Empty<QuadRenderer>();
    public GameObject? background;
    private float scale = MinWidth;
    private readonly bool[] isShow = new bool[4];

    /// <summary>Whether the arrow of a direction (0 +x, 1 -z, 2 -x, 3 +z) is shown.</summary>
    public bool IsArrowShown(int direction) => isShow[direction];

    public void ShowDirection(int x, int y)
    {
        scale = MinWidth;
        isShow[0] = x != GameControl.Columns - 1;
        isShow[1] = y != 0;
        isShow[2] = x != 0;
        isShow[3] = y != GameControl.Rows - 1;
        background?.SetActive(true);
        for (int i = 0; i < arrow.Length && i < 4; i++)
        {
            if (!isShow[i]) continue;
            SetSize(arrow[i], scale, 1f);
            arrow[i].gameObject.SetActive(true);
        }
        transform.Position = new Vector3(x, 0, y);
    }

    public void HiddenAll()
    {
        for (int i = 0; i < arrow.Length && i < 4; i++)
        {
            isShow[i] = false;
            SetSize(arrow[i], MinWidth, 1f);
            arrow[i].gameObject.SetActive(false);
        }
        background?.SetActive(false);
    }

    protected override void Update()
    {
        bool shown = false;
        for (int i = 0; i < arrow.Length && i < 4; i++)
            if (isShow[i]) { SetSize(arrow[i], scale, 1f); shown = true; }
        // The arrows pulse while shown, also when the pointer holds still.
        if (shown) Application.RequestFrame();
        float grown = scale + Time.DeltaTime;
        scale = grown > MaxWidth ? MinWidth : grown;
    }

    /// <summary>An arrow points along its own -x axis (as the arrow artwork does), starting at the piece's edge.</summary>
    private static void SetSize(QuadRenderer quad, float width, float height)
    {
        quad.Width = width * ArrowUnit;
        quad.Depth = height * ArrowUnit;
        quad.Offset = new Vector2(-(ArrowStart + quad.Width / 2), 0);
    }
}
