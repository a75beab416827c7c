using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Simple vector icons painted on the CPU: each shape marks the samples it covers on a grid four
/// times finer than the texture, and each texture pixel takes the share of its samples covered as
/// its alpha. Needing no graphics context, they are painted on the worker with the other pixel-only
/// recipes, and can be made at any moment, even while a frame is drawn.
/// </summary>
public static class IconPainter
{
    private const int Supersample = 4;

    public static PixelCanvas Paint(IconTexture recipe)
    {
        int size = Math.Clamp(recipe.Size, 8, 1024), big = size * Supersample;
        var pen = new Pen(big);
        Shape(recipe.Kind, pen);
        var canvas = new PixelCanvas(size, size);
        var colour = PixelCanvas.V(recipe.Color);
        const float share = 1f / (Supersample * Supersample);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int covered = 0;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    int row = (y * Supersample + sy) * big + x * Supersample;
                    for (int sx = 0; sx < Supersample; sx++) covered += pen.Mask[row + sx];
                }
                // The colour everywhere, clear where nothing is drawn: edges fade without darkening.
                canvas[x, y] = colour with { W = colour.W * covered * share };
            }
        return canvas;
    }

    /// <summary>
    /// Draws in a unit square (0..1, y down) scaled to the sample grid. Angles are in degrees,
    /// clockwise from the right as seen (y runs down), as Raylib's shapes take them.
    /// </summary>
    private sealed class Pen(int size)
    {
        public readonly byte[] Mask = new byte[size * size];

        /// <summary>Marks the samples inside a shape, looking only within its bounds (unit coordinates).</summary>
        private void Fill(float x0, float y0, float x1, float y1, Func<Vector2, bool> inside)
        {
            int ax = Math.Max(0, (int)MathF.Floor(x0 * size)), bx = Math.Min(size - 1, (int)MathF.Ceiling(x1 * size));
            int ay = Math.Max(0, (int)MathF.Floor(y0 * size)), by = Math.Min(size - 1, (int)MathF.Ceiling(y1 * size));
            for (int y = ay; y <= by; y++)
                for (int x = ax; x <= bx; x++)
                    if (inside(new Vector2((x + 0.5f) / size, (y + 0.5f) / size))) Mask[y * size + x] = 1;
        }

        /// <summary>A straight band of width w along the segment, with square ends at the end points.</summary>
        public void Line(float x0, float y0, float x1, float y1, float w = 0.09f)
        {
            var a = new Vector2(x0, y0);
            var d = new Vector2(x1, y1) - a;
            float length = d.Length();
            if (length <= 0) return;
            var along = d / length;
            float half = w / 2;
            Fill(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half, p =>
            {
                var q = p - a;
                float t = Vector2.Dot(q, along), across = MathF.Abs(along.X * q.Y - along.Y * q.X);
                return t >= 0 && t <= length && across <= half;
            });
        }

        public void Dot(float x, float y, float r)
        {
            var c = new Vector2(x, y);
            Fill(x - r, y - r, x + r, y + r, p => Vector2.DistanceSquared(p, c) <= r * r);
        }

        public void Ring(float x, float y, float r0, float r1, float a0 = 0, float a1 = 360)
        {
            var c = new Vector2(x, y);
            Fill(x - r1, y - r1, x + r1, y + r1, p =>
            {
                float d = Vector2.Distance(p, c);
                return d >= r0 && d <= r1 && WithinAngles(p - c, a0, a1);
            });
        }

        public void Sector(float x, float y, float r, float a0, float a1)
        {
            var c = new Vector2(x, y);
            Fill(x - r, y - r, x + r, y + r, p => Vector2.DistanceSquared(p, c) <= r * r && WithinAngles(p - c, a0, a1));
        }

        /// <summary>A triangle of either winding.</summary>
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy)
        {
            var a = new Vector2(ax, ay);
            var b = new Vector2(bx, by);
            var c = new Vector2(cx, cy);
            Fill(Min(ax, bx, cx), Min(ay, by, cy), Max(ax, bx, cx), Max(ay, by, cy), p =>
            {
                float e0 = Cross(b - a, p - a), e1 = Cross(c - b, p - b), e2 = Cross(a - c, p - c);
                return e0 >= 0 && e1 >= 0 && e2 >= 0 || e0 <= 0 && e1 <= 0 && e2 <= 0;
            });
        }

        /// <summary>A rectangle whose corners are rounded by a share (0..1) of half its shorter side.</summary>
        public void Box(float x, float y, float w, float h, float round = 0.3f)
        {
            float radius = Math.Clamp(round, 0f, 1f) * MathF.Min(w, h) / 2;
            float cx = x + w / 2, cy = y + h / 2;
            Fill(x, y, x + w, y + h, p => PixelCanvas.RoundedRectDistance(p.X, p.Y, cx, cy, w / 2, h / 2, radius) <= 0);
        }

        /// <summary>A w by h rectangle centred on (cx, cy), turned by the angle.</summary>
        public void Rotated(float cx, float cy, float w, float h, float degrees)
        {
            float a = degrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float reach = MathF.Sqrt(w * w + h * h) / 2;
            Fill(cx - reach, cy - reach, cx + reach, cy + reach, p =>
            {
                float dx = p.X - cx, dy = p.Y - cy;
                return MathF.Abs(dx * cos + dy * sin) <= w / 2 && MathF.Abs(-dx * sin + dy * cos) <= h / 2;
            });
        }

        private static bool WithinAngles(Vector2 d, float a0, float a1)
        {
            if (a1 < a0) (a0, a1) = (a1, a0);
            float span = a1 - a0;
            if (span >= 360) return true;
            float a = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            // How far past the start the direction lies, going round clockwise: 0 up to 360.
            float offset = ((a - a0) % 360 + 360) % 360;
            return offset <= span;
        }

        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));
        private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
    }

    private static void Shape(IconKind kind, Pen p)
    {
        switch (kind)
        {
            case IconKind.Arrow:
                p.Tri(0.14f, 0.5f, 0.5f, 0.16f, 0.5f, 0.84f);
                p.Box(0.42f, 0.41f, 0.44f, 0.18f, 0.5f);
                break;
            case IconKind.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    p.Rotated(0.5f + 0.33f * MathF.Cos(a), 0.5f + 0.33f * MathF.Sin(a), 0.17f, 0.2f, i * 45f);
                }
                p.Ring(0.5f, 0.5f, 0.13f, 0.35f);
                break;
            case IconKind.Flag:
                p.Line(0.26f, 0.12f, 0.26f, 0.9f, 0.07f);
                p.Tri(0.28f, 0.14f, 0.84f, 0.32f, 0.28f, 0.52f);
                break;
            case IconKind.Handshake:
                // Two forearms rising to a clasp of fingers.
                p.Rotated(0.27f, 0.66f, 0.42f, 0.16f, -35);
                p.Rotated(0.73f, 0.66f, 0.42f, 0.16f, 35);
                p.Box(0.3f, 0.4f, 0.4f, 0.2f, 0.6f);
                for (int i = 0; i < 3; i++) p.Dot(0.38f + i * 0.12f, 0.36f, 0.06f);
                break;
            case IconKind.Close:
                p.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.12f);
                p.Line(0.78f, 0.22f, 0.22f, 0.78f, 0.12f);
                break;
            case IconKind.Speaker:
                p.Box(0.12f, 0.38f, 0.18f, 0.24f, 0.2f);
                p.Tri(0.2f, 0.5f, 0.5f, 0.16f, 0.5f, 0.84f);
                p.Ring(0.5f, 0.5f, 0.16f, 0.22f, -50, 50);
                p.Ring(0.5f, 0.5f, 0.3f, 0.36f, -50, 50);
                break;
            case IconKind.Music:
                p.Dot(0.3f, 0.74f, 0.12f);
                p.Dot(0.72f, 0.66f, 0.12f);
                p.Line(0.38f, 0.74f, 0.38f, 0.2f, 0.07f);
                p.Line(0.8f, 0.66f, 0.8f, 0.14f, 0.07f);
                p.Line(0.38f, 0.22f, 0.8f, 0.14f, 0.12f);
                break;
            case IconKind.Globe:
                p.Ring(0.5f, 0.5f, 0.33f, 0.4f);
                p.Line(0.12f, 0.5f, 0.88f, 0.5f, 0.06f);
                p.Line(0.5f, 0.12f, 0.5f, 0.88f, 0.06f);
                for (int i = 0; i < 24; i++)
                {
                    float a0 = i * MathF.PI / 12, a1 = (i + 1) * MathF.PI / 12;
                    p.Line(0.5f + 0.17f * MathF.Cos(a0), 0.5f + 0.36f * MathF.Sin(a0), 0.5f + 0.17f * MathF.Cos(a1), 0.5f + 0.36f * MathF.Sin(a1), 0.05f);
                }
                break;
            case IconKind.Play:
                p.Tri(0.28f, 0.16f, 0.28f, 0.84f, 0.84f, 0.5f);
                break;
            case IconKind.People:
                p.Dot(0.36f, 0.34f, 0.13f);
                p.Sector(0.36f, 0.86f, 0.27f, 180, 360);
                p.Dot(0.7f, 0.38f, 0.1f);
                p.Sector(0.7f, 0.84f, 0.2f, 180, 360);
                break;
            case IconKind.Computer:
                p.Box(0.1f, 0.16f, 0.8f, 0.54f, 0.15f);
                p.Box(0.42f, 0.7f, 0.16f, 0.12f, 0);
                p.Box(0.26f, 0.8f, 0.48f, 0.07f, 0.5f);
                break;
            case IconKind.Shield:
                p.Box(0.2f, 0.12f, 0.6f, 0.4f, 0.25f);
                p.Tri(0.2f, 0.42f, 0.8f, 0.42f, 0.5f, 0.9f);
                break;
            case IconKind.List:
                for (int i = 0; i < 4; i++)
                {
                    p.Dot(0.17f, 0.2f + i * 0.2f, 0.055f);
                    p.Box(0.3f, 0.16f + i * 0.2f, i == 3 ? 0.4f : 0.58f, 0.08f, 0.8f);
                }
                break;
            case IconKind.Grid:
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 3; x++) p.Box(0.12f + x * 0.27f, 0.12f + y * 0.27f, 0.22f, 0.22f, 0.3f);
                break;
            case IconKind.Power:
                // A ring open at the top, with the switch's bar through the gap.
                p.Ring(0.5f, 0.54f, 0.26f, 0.34f, -58, 238);
                p.Line(0.5f, 0.1f, 0.5f, 0.5f, 0.09f);
                break;
            case IconKind.Eye:
                // Two lids from arcs of large circles, meeting at the corners, round a pupil.
                p.Ring(0.5f, 1.0f, 0.65f, 0.75f, 226, 314);
                p.Ring(0.5f, 0.0f, 0.65f, 0.75f, 46, 134);
                p.Dot(0.5f, 0.5f, 0.17f);
                break;
            case IconKind.Book:
                p.Rotated(0.3f, 0.52f, 0.34f, 0.56f, -7);
                p.Rotated(0.7f, 0.52f, 0.34f, 0.56f, 7);
                break;
            case IconKind.Bulb:
                p.Dot(0.5f, 0.44f, 0.22f);
                p.Box(0.39f, 0.62f, 0.22f, 0.11f, 0.2f);
                p.Box(0.41f, 0.76f, 0.18f, 0.06f, 0.5f);
                p.Box(0.44f, 0.85f, 0.12f, 0.05f, 0.5f);
                foreach (float a in new[] { -150f, -115f, -90f, -65f, -30f })
                {
                    float r = a * MathF.PI / 180;
                    p.Line(0.5f + 0.29f * MathF.Cos(r), 0.44f + 0.29f * MathF.Sin(r), 0.5f + 0.38f * MathF.Cos(r), 0.44f + 0.38f * MathF.Sin(r), 0.05f);
                }
                break;
            case IconKind.Chart:
                p.Box(0.14f, 0.52f, 0.18f, 0.34f, 0.3f);
                p.Box(0.41f, 0.3f, 0.18f, 0.56f, 0.3f);
                p.Box(0.68f, 0.12f, 0.18f, 0.74f, 0.3f);
                break;
            case IconKind.Undo:
                // A hook turning back to the left, with its head at the upper end.
                p.Ring(0.56f, 0.56f, 0.2f, 0.3f, 180f, 450f);
                p.Tri(0.08f, 0.56f, 0.36f, 0.56f, 0.22f, 0.3f);
                break;
        }
    }
}
