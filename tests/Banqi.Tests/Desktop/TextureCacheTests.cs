using Banqi.Desktop.Textures;
using Banqi.Engine;

namespace Banqi.Tests.Desktop;

public sealed class TextureCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("banqi-texcache-").FullName;
    private readonly List<string> _log = new();
    private static readonly ProceduralTexture Wood = new("wood", 64, 32, new[] { Rgba.Hex("#8a5a2b"), Rgba.Hex("#5a3a1b") }, Seed: 3);
    // 64 x 32 with its six smaller levels, four bytes a pixel.
    private static readonly TextureCache.Shape Mipmapped = new(64, 32, 7, TextureCache.Rgba8);
    private static readonly byte[] Pixels = Enumerable.Range(0, (int)TextureCache.DataSize(Mipmapped)).Select(i => (byte)(i * 7)).ToArray();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private TextureCache Cache(string stamp = "build-1") => new(Path.Combine(_dir, "cache"), stamp, _log.Add);

    [Fact]
    public void Levels_are_laid_out_as_the_mipmaps_are()
    {
        Assert.Equal((64 * 32 + 32 * 16 + 16 * 8 + 8 * 4 + 4 * 2 + 2 * 1 + 1 * 1) * 4, TextureCache.DataSize(Mipmapped));
        Assert.Equal(4 * 256 * 2 + 2 * 128 * 2, TextureCache.DataSize(new(4, 256, 2, TextureCache.GrayAlpha)));
    }

    [Fact]
    public void Kept_pixels_come_back_whole_for_their_recipe_only()
    {
        Cache().Write(Wood, Mipmapped, Pixels);

        var bytes = Cache().Read(Wood, out var shape, out int offset);
        Assert.NotNull(bytes);
        Assert.Equal(Mipmapped, shape);
        Assert.Equal(Pixels, bytes![offset..]);

        // Another seed, other colours, another build or font file: another name, painted afresh.
        Assert.Null(Cache().Read(Wood with { Seed = 4 }, out _, out _));
        Assert.Null(Cache().Read(Wood with { Colors = new[] { Rgba.Hex("#8a5a2b"), Rgba.Hex("#000000") } }, out _, out _));
        Assert.Null(Cache("build-2").Read(Wood, out _, out _));
        Assert.Empty(_log);
    }

    public static TheoryData<string> Damage => new() { "cut short", "zeros", "other width", "unknown format", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_and_removed(string damage)
    {
        var cache = Cache();
        cache.Write(Wood, Mipmapped, Pixels);
        string path = cache.PathOf(Wood);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "zeros" => new byte[bytes.Length],
            "other width" => Patch(bytes, 4, 128),
            "unknown format" => Patch(bytes, 16, 11),
            _ => Array.Empty<byte>(),
        });

        Assert.Null(cache.Read(Wood, out _, out _));
        Assert.False(File.Exists(path));
    }

    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        return bytes;
    }

    [Fact]
    public void The_first_write_of_a_new_build_removes_the_images_of_earlier_builds_only()
    {
        Cache("build-1").Write(Wood, Mipmapped, Pixels);
        string earlier = Path.GetDirectoryName(Cache("build-1").PathOf(Wood))!;
        string foreign = Directory.CreateDirectory(Path.Combine(_dir, "cache", "notes")).FullName;

        Cache("build-2").Write(Wood, Mipmapped, Pixels);

        Assert.False(Directory.Exists(earlier));
        Assert.True(Directory.Exists(foreign));
        Assert.NotNull(Cache("build-2").Read(Wood, out _, out _));
    }

    [Fact]
    public void Pixels_that_do_not_match_their_shape_are_not_kept()
    {
        Cache().Write(Wood, Mipmapped, Pixels.AsSpan(1));
        Assert.Null(Cache().Read(Wood, out _, out _));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_painting_as_before_and_says_so_once()
    {
        // A file where the folder should be: every write fails.
        File.WriteAllText(Path.Combine(_dir, "cache"), "");
        var cache = Cache();
        cache.Write(Wood, Mipmapped, Pixels);
        cache.Write(Wood with { Seed = 9 }, Mipmapped, Pixels);

        Assert.Null(cache.Read(Wood, out _, out _));
        Assert.Single(_log);
    }
}
