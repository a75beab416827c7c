/*
 * Judges from the colours in a small disc of screenshot pixels what is drawn around a point. Count
 * sorts the pixels into four colour classes. Looks turns their shares into a Kind, and Describe
 * prints the same counts for failure messages.
 */
using System.Numerics;
using StbImageSharp;

namespace Banqi.Tests.EndToEnd;

/// <summary>Tells from a screenshot what lies on a cell: a red or black face, a face-down back, or bare board.</summary>
public static class Shot
{
    public enum Kind { Board, Back, RedFace, BlackFace }

    private const int Radius = 14;

    public static Kind Looks(ImageResult image, Vector2 at)
    {
        var (ivory, red, dark, back, total) = Count(image, at);
        // A full disc has 613 pixels, so a face needs over 204 ivory ones and then over 15 of one
        // ink; ivory with too little ink counts as bare board.
        if (ivory > total / 3) return red > total / 40 ? Kind.RedFace : dark > total / 40 ? Kind.BlackFace : Kind.Board;
        return back > total / 2 ? Kind.Back : Kind.Board;
    }

    public static string Describe(ImageResult image, Vector2 at)
    {
        var (ivory, red, dark, back, total) = Count(image, at);
        return $"at {at}: {ivory} ivory, {red} red ink, {dark} dark ink, {back} lacquer of {total} pixels";
    }

    private static (int Ivory, int Red, int Dark, int Back, int Total) Count(ImageResult image, Vector2 at)
    {
        int ivory = 0, red = 0, dark = 0, back = 0, total = 0;
        for (int dy = -Radius; dy <= Radius; dy++)
            for (int dx = -Radius; dx <= Radius; dx++)
            {
                if (dx * dx + dy * dy > Radius * Radius) continue;
                int x = (int)at.X + dx, y = (int)at.Y + dy;
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                int i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                total++;
                // The first match takes the pixel, so order matters: (80, 40, 40) counts as dark
                // though it would pass the lacquer test too.
                if (r > 200 && g > 180 && b > 140 && r - b < 90) ivory++;
                else if (r > 120 && r > g * 2 && r > b * 2) red++;
                else if (r < 90 && g < 90 && b < 110) dark++;
                else if (r < 170 && r > b && g < 120) back++;
            }
        return (ivory, red, dark, back, total);
    }
}
