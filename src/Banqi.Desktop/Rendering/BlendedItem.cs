using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

public enum BlendKind { Box, Cylinder, Quad, Shadow }

/// <summary>
/// A see-through thing to draw once the opaque scene is down: what it is, its matrix and tint as
/// they were when it was met. Kept as a value so that a frame's list makes no garbage.
/// </summary>
public readonly record struct BlendedItem(int Order, float Distance, int Index, BlendKind Kind, Renderer? Source, Matrix4x4 Model, Color Tint)
{
    /// <summary>Order first, then far to near; items that tie keep the order they were met in.</summary>
    public static readonly Comparison<BlendedItem> DrawingOrder = Compare;

    private static int Compare(BlendedItem a, BlendedItem b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        if (byOrder != 0) return byOrder;
        int byDistance = b.Distance.CompareTo(a.Distance);
        return byDistance != 0 ? byDistance : a.Index.CompareTo(b.Index);
    }
}
