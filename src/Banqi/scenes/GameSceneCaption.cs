using System.Numerics;
using Banqi.Engine;

namespace Banqi.Scenes;

/// <summary>
/// Keeps an interface widget under a point of the 3D scene (the side indicator's caption under
/// the indicator), whatever the window's shape, field of view and design height.
/// </summary>
public sealed class FollowWorldPoint : Behaviour
{
    public Widget widget = null!;
    public Camera camera = null!;
    public Vector3 world;
    /// <summary>Offset of the widget's top centre from the point's screen position, in interface units.</summary>
    public Vector2 offset;

    protected override void Awake() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (widget?.Root is not { } root || camera == null || Screen.Height <= 0) return;
        var p = camera.WorldToScreenPoint(world) / root.Scale(Screen.Height);
        widget.Anchor = Anchor.TopLeft;
        widget.Position = new Vector2(p.X - widget.Size.X / 2, p.Y) + offset;
    }
}
