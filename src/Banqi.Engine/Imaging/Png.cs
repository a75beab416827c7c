/*
 * Encodes an image as PNG through StbImageWriteSharp, which receives the RGBA bytes as they are;
 * Encode collects Write's output in memory.
 */
using StbImageWriteSharp;

namespace Banqi.Engine;

public static class Png
{
    public static byte[] Encode(Image image)
    {
        using var stream = new MemoryStream();
        Write(image, stream);
        return stream.ToArray();
    }

    public static void Write(Image image, Stream stream) =>
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
}
