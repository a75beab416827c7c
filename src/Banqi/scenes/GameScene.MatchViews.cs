using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Ui;

namespace Banqi.Scenes;

// What follows the match on screen, all read from its history: the last-action marker on the
// board, each side's tray of captured and face-down pieces, the move list, and the end panels'
// reason line and "Play Again".
public static partial class GameScene
{
    /// <summary>Where the trays sit: under the corner controls, clear of the side indicator.</summary>
    public static readonly Vector2 TrayPosition = new(24, 100);
    public static readonly Vector2 MoveListButtonPosition = new(24, 22);
    public static readonly Vector2 MoveListButtonSize = new(230, 64);
    public static readonly Vector2 MoveListPosition = new(20, 94);

    private static void BuildMatchViews(GameControl control)
    {
        var marker = new GameObject("Last Action Marker").AddComponent<LastActionMarker>();
        marker.control = control;
        marker.first = Brackets(marker.gameObject, "First Cell");
        marker.second = Brackets(marker.gameObject, "Second Cell");

        // A root of their own, drawn under the game interface: its option panel's shade dims them too.
        var root = UiKit.Root("Match Views", WideDesignHeight, sortOrder: -1);
        var share = root.gameObject.AddComponent<SharedDesignHeight>();
        share.root = root;
        share.follow = control.controlUI.root;
        root.DesignHeight = control.controlUI.root.DesignHeight;
        CapturedTray.Build(root.gameObject, control, 0, TrayPosition);
        CapturedTray.Build(root.gameObject, control, 1, new Vector2(-TrayPosition.X, TrayPosition.Y));
        OnlineBar.Build(root.gameObject, control, TrayPosition);
        var list = MoveListPanel.Build(root.gameObject, control, MoveListButtonPosition, MoveListButtonSize, MoveListPosition);
        list.boardArea = () => BoardArea(control.cam, root);
    }

    /// <summary>The board's frame (0.4 beyond the cells) on screen, in a root's units; empty without a camera.</summary>
    public static UiRect BoardArea(Camera? cam, UiRoot root)
    {
        if (cam == null || Screen.Height <= 0) return new UiRect(float.PositiveInfinity, float.PositiveInfinity, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in BoardCorners)
        {
            var p = cam.WorldToScreenPoint(corner);
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        float k = root.Scale(Screen.Height);
        return new UiRect(x0 / k, y0 / k, (x1 - x0) / k, (y1 - y0) / k);
    }

    private static readonly Vector3[] BoardCorners =
        { new(-0.9f, 0, -0.9f), new(7.9f, 0, -0.9f), new(-0.9f, 0, 3.9f), new(7.9f, 0, 3.9f) };

    private static QuadRenderer Brackets(GameObject parent, string name)
    {
        var quad = parent.AddChild(name).AddComponent<QuadRenderer>();
        quad.Width = quad.Depth = 0.98f;
        quad.Texture = MatchViewArt.Brackets;
        quad.Order = 1;
        quad.gameObject.SetActive(false);
        return quad;
    }
}
