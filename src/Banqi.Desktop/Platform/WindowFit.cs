using System.Numerics;

namespace Banqi.Desktop.Platform;

/// <summary>The arithmetic of keeping a window, frame and all, inside a work area.</summary>
public static class WindowFit
{
    public readonly record struct Area(int X, int Y, int Width, int Height);
    public readonly record struct Frame(int Left, int Top, int Right, int Bottom);

    /// <summary>
    /// Where a window of this content size goes: centred in the area, or else from where it stands,
    /// moved no further than it takes to keep it, frame and all, inside the area.
    /// </summary>
    public static Vector2 Place(Area area, Frame frame, int width, int height, Vector2 now, bool centre)
    {
        float outerW = width + frame.Left + frame.Right, outerH = height + frame.Top + frame.Bottom;
        float left = centre ? area.X + (area.Width - outerW) / 2 : now.X - frame.Left;
        float top = centre ? area.Y + (area.Height - outerH) / 2 : now.Y - frame.Top;
        left = Math.Max(area.X, Math.Min(left, area.X + area.Width - outerW));
        top = Math.Max(area.Y, Math.Min(top, area.Y + area.Height - outerH));
        return new Vector2(MathF.Round(left + frame.Left), MathF.Round(top + frame.Top));
    }

    /// <summary>The content size that fits inside the area with the frame, keeping the shape asked for.</summary>
    public static (int Width, int Height) Fit(Area area, Frame frame, int width, int height)
    {
        float roomW = area.Width - frame.Left - frame.Right, roomH = area.Height - frame.Top - frame.Bottom;
        if (roomW <= 0 || roomH <= 0 || (width <= roomW && height <= roomH)) return (width, height);
        float scale = Math.Min(roomW / width, roomH / height);
        return ((int)(width * scale), (int)(height * scale));
    }
}
