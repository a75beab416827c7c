using Raylib_cs;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Mipmaps computed on the CPU. The driver's own generation (glGenerateMipmap) costs tens of
/// milliseconds on a software renderer the first time and for every new size class, which a
/// player of such a machine would wait for before the first frame.
/// </summary>
public static class CpuMipmaps
{
    /// <summary>The image with its smaller levels added; safe on any thread.</summary>
    public static Image Add(Image image)
    {
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Replaces a texture without mipmaps (a font atlas, say) by a copy with them.</summary>
    public static void Add(ref Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Width == 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        // The pixels are in the image now: free the old texture first, so that two copies of a
        // large atlas are never held at once.
        Raylib.UnloadTexture(texture);
        // ImageMipmaps may move the pixels: free the image it answers, not the one given.
        image = Add(image);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }
}
