using System.Numerics;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// Draws a rounded-rectangle texture into any rectangle: corners keep their shape, edges and
/// middle stretch. Corners shrink with the rectangle when it is drawn smaller than the texture,
/// so a button keeps the proportions it was designed with.
/// </summary>
public static class NineSlice
{
    public static void Draw(Texture2D texture, int margin, Rectangle dest, Color tint)
    {
        // Edges on whole pixels: the window is not multisampled, and an edge across a pixel would
        // show as a border one pixel thinner or thicker from one button to the next.
        float left = MathF.Round(dest.X), top = MathF.Round(dest.Y);
        dest = new Rectangle(left, top, MathF.Round(dest.X + dest.Width) - left, MathF.Round(dest.Y + dest.Height) - top);
        float tw = texture.Width, th = texture.Height;
        float scale = MathF.Min(1f, MathF.Min(dest.Height / th, dest.Width / tw));
        float m = margin, d = MathF.Min(margin * scale, MathF.Min(dest.Width, dest.Height) / 2f);
        // On the stack: every button and panel is drawn this way each frame.
        Span<float> sx = stackalloc float[] { 0, m, tw - m, tw }, sy = stackalloc float[] { 0, m, th - m, th };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + d, dest.X + dest.Width - d, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + d, dest.Y + dest.Height - d, dest.Y + dest.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var target = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (target.Width <= 0 || target.Height <= 0 || source.Width <= 0 || source.Height <= 0) continue;
                Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, tint);
            }
    }
}
