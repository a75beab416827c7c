using System.Numerics;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// Stacks a panel's rows from the top and fits the panel's height to them, so a row that is hidden
/// (a control the platform cannot serve) leaves no gap.
/// </summary>
public sealed class StackLayout : Behaviour
{
    /// <summary>The rows in order; each keeps its own size and is placed centred.</summary>
    public Widget[] items = Array.Empty<Widget>();
    public float top = 110;
    public float spacing = 14;
    public float bottom = 30;
    /// <summary>Extra space before a row (by index), to set groups apart.</summary>
    public Dictionary<int, float> gapBefore = new();

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        float y = top;
        bool first = true;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (!item.gameObject.ActiveSelf) continue;
            if (!first) y += spacing;
            if (!first && gapBefore.TryGetValue(i, out var gap)) y += gap;
            first = false;
            item.Anchor = Anchor.Top;
            item.Position = new Vector2(item.Position.X, y);
            y += item.Size.Y;
        }
        var panel = gameObject.GetComponent<Widget>();
        if (panel != null) panel.Size = new Vector2(panel.Size.X, y + bottom);
    }
}
