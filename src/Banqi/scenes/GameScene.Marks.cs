using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Ui;

namespace Banqi.Scenes;

// The advice on the board: the danger view and the hint, with the hint's control.
public static partial class GameScene
{
    public static readonly Vector2 HintButtonPosition = new(-24 - 230 - 14, 22);

    private static void BuildDangerView(GameControl control)
    {
        var view = new GameObject("Danger View").AddComponent<DangerView>();
        view.control = control;
        view.rings = new QuadRenderer[GameControl.Columns, GameControl.Rows];
        view.hatches = new QuadRenderer[GameControl.Columns, GameControl.Rows];
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                var ring = Mark(view.gameObject, $"Danger Ring {x},{z}", BoardMarks.DangerRing, BoardMarks.DangerRingSize, 4);
                ring.transform.Position = new Vector3(x, BoardMarks.RingHeight, z);
                view.rings[x, z] = ring;
                // Under the drag tiles' order, on the wood, so a lit cell still shows its colour.
                var hatch = Mark(view.gameObject, $"Fire Hatch {x},{z}", BoardMarks.FireHatch, 0.94f, 0);
                hatch.transform.Position = new Vector3(x, 0.006f, z);
                view.hatches[x, z] = hatch;
            }
    }

    private static void BuildHint(GameControl control, GameControlUI ui, GameObject main)
    {
        var marker = new GameObject("Hint Marker").AddComponent<HintMarker>();
        marker.from = Mark(marker.gameObject, "Hint From", BoardMarks.HintRing, BoardMarks.HintRingSize, 5);
        marker.to = Mark(marker.gameObject, "Hint To", BoardMarks.HintRing, BoardMarks.HintRingSize, 5);
        marker.chevrons = new QuadRenderer[GameControl.Columns - 1];
        for (int i = 0; i < marker.chevrons.Length; i++)
            marker.chevrons[i] = Mark(marker.gameObject, $"Hint Step {i}", BoardMarks.HintChevron, 0.5f, 6);

        // On the marker's object, not the playing panel: it must still clear the marker once the end panel hides that panel.
        var hint = marker.gameObject.AddComponent<HintControl>();
        hint.control = control;
        hint.ui = ui;
        hint.marker = marker;
        // Beside the option control, in the top row: the corners below it hold the captured pieces.
        hint.button = UiKit.IconButton(main, "Hint Button", "Hint", IconKind.Bulb, hint.OnClickHint, Anchor.TopRight,
            HintButtonPosition, new Vector2(200, 64), 28);
        hint.button.gameObject.SetActive(false);
    }

    private static QuadRenderer Mark(GameObject parent, string name, string texture, float size, int order)
    {
        var quad = parent.AddChild(name).AddComponent<QuadRenderer>();
        quad.Texture = texture;
        quad.Width = quad.Depth = size;
        quad.Order = order;
        quad.gameObject.SetActive(false);
        return quad;
    }
}
