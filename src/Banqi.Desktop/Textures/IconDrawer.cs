/*
 * Turns an icon recipe into a CPU image by drawing on the GPU and reading the result back. Draw
 * sets up the render texture and the blending colour, Shape picks the strokes for the kind, and
 * Pen maps their unit coordinates to pixels, so every shape is independent of the final size. The
 * order in Draw matters: shapes are flushed before the render state is restored, and the texture
 * is read before it is unloaded. It needs an open Raylib window, on the thread that owns its
 * graphics context.
 */
using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Simple vector icons drawn with Raylib's shapes into a render texture four times the size,
/// then scaled down: render textures get no MSAA, so the scaling smooths the edges.
/// </summary>
public static class IconDrawer
{
    private const int Supersample = 4;

    /// <summary>
    /// The returned image is in CPU memory and belongs to the caller, who must unload it.
    /// </summary>
    public static Raylib_cs.Image Draw(IconTexture recipe)
    {
        // Clamping keeps the drawing texture between 32 and 4096 pixels a side; a 64-pixel icon is
        // drawn at 256.
        int size = Math.Clamp(recipe.Size, 8, 1024), big = size * Supersample;
        var target = Raylib.LoadRenderTexture(big, big);
        var c = new Color(recipe.Color.R8, recipe.Color.G8, recipe.Color.B8, recipe.Color.A8);
        Raylib.BeginTextureMode(target);
        // The clear background carries the icon's own colour with zero alpha, so that scaling down
        // mixes edges with the same colour and leaves no dark fringe.
        Raylib.ClearBackground(c with { A = 0 });
        // Raylib culls clockwise triangles, and the shapes use both windings: the arrow's head is
        // clockwise on screen, the play triangle counter-clockwise.
        Rlgl.DisableBackfaceCulling();
        Shape(recipe.Kind, new Pen(big, c));
        // Raylib batches its draws, so they must go out now, while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // OpenGL keeps render textures bottom row first, so the image read back is upside down.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageResize(ref image, size, size);
        return image;
    }

    /// <summary>Draws in a unit square (0..1, y down) scaled to the texture.</summary>
    private readonly struct Pen(float size, Color color)
    {
        public Vector2 P(float x, float y) => new(x * size, y * size);
        public void Line(float x0, float y0, float x1, float y1, float w = 0.09f) => Raylib.DrawLineEx(P(x0, y0), P(x1, y1), w * size, color);
        public void Dot(float x, float y, float r) => Raylib.DrawCircleV(P(x, y), r * size, color);
        /// <summary>
        /// Angles are in degrees from the right and grow clockwise, since y points down: 90 is the
        /// bottom, 270 the top.
        /// </summary>
        public void Ring(float x, float y, float r0, float r1, float a0 = 0, float a1 = 360) => Raylib.DrawRing(P(x, y), r0 * size, r1 * size, a0, a1, 64, color);
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => Raylib.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), color);
        public void Box(float x, float y, float w, float h, float round = 0.3f) => Raylib.DrawRectangleRounded(new Rectangle(x * size, y * size, w * size, h * size), round, 8, color);
        public void Sector(float x, float y, float r, float a0, float a1) => Raylib.DrawCircleSector(P(x, y), r * size, a0, a1, 48, color);
        /// <summary>
        /// The origin at half the size makes (cx, cy) the centre, and the bar turns about it.
        /// </summary>
        public void Rotated(float cx, float cy, float w, float h, float degrees) =>
            Raylib.DrawRectanglePro(new Rectangle(cx * size, cy * size, w * size, h * size), new Vector2(w * size / 2, h * size / 2), degrees, color);
    }

    private static void Shape(IconKind kind, Pen p)
    {
        // A kind without a case draws nothing and gives a fully transparent icon.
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
                    // Each tooth is centred 0.33 out and spans radii 0.245 to 0.415, so it is
                    // rooted in the ring, which ends at 0.35, and sticks out by 0.065.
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
                // The fingers sit at x 0.38, 0.50 and 0.62, one diameter apart, and reach y 0.42,
                // just into the clasp that starts at 0.4.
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
                // An ellipse from 24 chords of 15 degrees, the last ending where the first began;
                // its half-height of 0.36 ends inside the outer ring's band.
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
                // From 180 to 360 degrees is the upper half of the circle, which makes shoulders
                // with a flat base at y 0.86.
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
                // The point starts 0.1 above the box's lower edge, at the same width, so the two
                // join without a gap.
                p.Tri(0.2f, 0.42f, 0.8f, 0.42f, 0.5f, 0.9f);
                break;
            case IconKind.List:
                for (int i = 0; i < 4; i++)
                {
                    p.Dot(0.17f, 0.2f + i * 0.2f, 0.055f);
                    // The bar's top is 0.04 above the dot's centre, half its height, which lines
                    // the two up.
                    p.Box(0.3f, 0.16f + i * 0.2f, i == 3 ? 0.4f : 0.58f, 0.08f, 0.8f);
                }
                break;
            case IconKind.Grid:
                // Cells of 0.22 at steps of 0.27 leave gaps of 0.05, and the last ends at 0.88,
                // matching the 0.12 margin.
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 3; x++) p.Box(0.12f + x * 0.27f, 0.12f + y * 0.27f, 0.22f, 0.22f, 0.3f);
                break;
            // The arc covers 296 degrees; the 64 left out run from 238 to 302, centred on the top
            // at 270.
            case IconKind.Power:
                // A ring open at the top, with the switch's bar through the gap.
                p.Ring(0.5f, 0.54f, 0.26f, 0.34f, -58, 238);
                p.Line(0.5f, 0.1f, 0.5f, 0.5f, 0.09f);
                break;
            // The lids' centres lie 0.5 below and above the middle with a mean radius of 0.7, so
            // they cross about 45.6 degrees off the horizontal, which is where the arcs start and
            // end.
            case IconKind.Eye:
                // Two lids from arcs of large circles, meeting at the corners, round a pupil.
                p.Ring(0.5f, 1.0f, 0.65f, 0.75f, 226, 314);
                p.Ring(0.5f, 0.0f, 0.65f, 0.75f, 46, 134);
                p.Dot(0.5f, 0.5f, 0.17f);
                break;
            case IconKind.Book:
                // The opposite tilts bring the pages' inner edges together near x 0.5 at the
                // bottom and spread them at the top.
                p.Rotated(0.3f, 0.52f, 0.34f, 0.56f, -7);
                p.Rotated(0.7f, 0.52f, 0.34f, 0.56f, 7);
                break;
            case IconKind.Bulb:
                p.Dot(0.5f, 0.44f, 0.22f);
                p.Box(0.39f, 0.62f, 0.22f, 0.11f, 0.2f);
                p.Box(0.41f, 0.76f, 0.18f, 0.06f, 0.5f);
                p.Box(0.44f, 0.85f, 0.12f, 0.05f, 0.5f);
                // The rays fan out evenly about -90, straight up, and start at radius 0.29, clear
                // of the glass at 0.22.
                foreach (float a in new[] { -150f, -115f, -90f, -65f, -30f })
                {
                    float r = a * MathF.PI / 180;
                    p.Line(0.5f + 0.29f * MathF.Cos(r), 0.44f + 0.29f * MathF.Sin(r), 0.5f + 0.38f * MathF.Cos(r), 0.44f + 0.38f * MathF.Sin(r), 0.05f);
                }
                break;
            case IconKind.Chart:
                // Each bar's top and height add up to 0.86, the shared baseline; change them
                // together.
                p.Box(0.14f, 0.52f, 0.18f, 0.34f, 0.3f);
                p.Box(0.41f, 0.3f, 0.18f, 0.56f, 0.3f);
                p.Box(0.68f, 0.12f, 0.18f, 0.74f, 0.3f);
                break;
            // An end angle of 450 is 90 plus a full turn, so the arc runs 270 degrees from the
            // left over the top and right to the bottom.
            case IconKind.Undo:
                // A hook turning back to the left, with its head at the upper end.
                p.Ring(0.56f, 0.56f, 0.2f, 0.3f, 180f, 450f);
                p.Tri(0.08f, 0.56f, 0.36f, 0.56f, 0.22f, 0.3f);
                break;
        }
    }
}
