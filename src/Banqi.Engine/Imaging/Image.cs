/*
 * Keeps pixels in one flat byte array without row padding, where pixel (x, y) starts at (y * Width
 * + x) * 4; every access here relies on that layout. A new image is transparent black because the
 * array starts zeroed. Pixels hands out the live array, so writing to it changes the image.
 */
namespace Banqi.Engine;

/// <summary>An RGBA image with 8 bits a channel, top row first.</summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Image(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("Pixel buffer has the wrong size.", nameof(rgba));
        // Copied, so later changes to the caller's buffer do not reach the image.
        Buffer.BlockCopy(rgba, 0, Pixels, 0, rgba.Length);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>R, G, B, A bytes per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    public Rgba GetPixel(int x, int y)
    {
        // The caller keeps x below Width: in an image 10 wide, (10, 0) gives offset 40, which is
        // pixel (0, 1).
        int i = (y * Width + x) * 4;
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public void Fill(Rgba c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>A copy of a rectangle; parts outside the image stay transparent black.</summary>
    public Image Crop(int x0, int y0, int width, int height)
    {
        var result = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int sx = x0 + x, sy = y0 + y;
                // With x0 = -2, the first two columns are skipped and column 2 receives source
                // column 0.
                if (sx < 0 || sy < 0 || sx >= Width || sy >= Height) continue;
                Buffer.BlockCopy(Pixels, (sy * Width + sx) * 4, result.Pixels, (y * width + x) * 4, 4);
            }
        return result;
    }
}
