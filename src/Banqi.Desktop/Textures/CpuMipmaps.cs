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
}
