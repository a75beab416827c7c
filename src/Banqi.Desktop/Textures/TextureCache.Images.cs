using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Banqi.Desktop.Textures;

public sealed unsafe partial class TextureCache
{
    /// <summary>The image kept for the recipe (the caller unloads it); null when there is none that reads back whole.</summary>
    public Image? Load(Banqi.Engine.TextureRecipe recipe)
    {
        // Read straight into the image's own memory, which Raylib frees when the texture is made.
        nint data = 0;
        bool read = ReadInto(recipe, out var shape, (_, size) =>
        {
            data = (nint)Raylib.MemAlloc((uint)size);
            return new Span<byte>((void*)data, (int)size);
        });
        if (!read)
        {
            if (data != 0) Raylib.MemFree((void*)data);
            return null;
        }
        return new Image { Width = shape.Width, Height = shape.Height, Mipmaps = shape.Mipmaps, Format = (PixelFormat)shape.Format, Data = (void*)data };
    }

    /// <summary>Keeps the image for the next run (formats the game does not use are not kept).</summary>
    public void Save(Banqi.Engine.TextureRecipe recipe, Image image)
    {
        var shape = new Shape(image.Width, image.Height, image.Mipmaps, (int)image.Format);
        long size = DataSize(shape);
        if (image.Data == null || size <= 0) return;
        Write(recipe, shape, new ReadOnlySpan<byte>(image.Data, (int)size));
    }
}
