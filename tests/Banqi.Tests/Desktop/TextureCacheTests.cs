/*
 * Exercises the disk cache of painted textures against real files in a temporary folder. A test
 * writes pixels under a recipe (a ProceduralTexture) and a build stamp, often harms or replaces
 * something on disk, then reads again and checks both the result and what is left in the folder. A
 * read gives the pixels with their shape, or null when the texture must be painted anew. Messages
 * from the caches gather in one list, so tests can also check how often a failure is reported.
 */
using Banqi.Desktop.Textures;
using Banqi.Engine;

namespace Banqi.Tests.Desktop;

public sealed class TextureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files. The caches
    /// use a "cache" subfolder that isn't made here, which lets a test put something else in its
    /// place first.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("banqi-texcache-").FullName;
    private readonly List<string> _log = new();
    private static readonly ProceduralTexture Wood = new("wood", 64, 32, new[] { Rgba.Hex("#8a5a2b"), Rgba.Hex("#5a3a1b") }, Seed: 3);
    // 64 x 32 with its six smaller levels, four bytes a pixel.
    private static readonly TextureCache.Shape Mipmapped = new(64, 32, 7, TextureCache.Rgba8);
    /// <summary>
    /// The multiplication wraps at 256 (index 37 gives 259, stored as 3), so neighbouring bytes
    /// differ and shifted or zeroed data would not compare equal.
    /// </summary>
    private static readonly byte[] Pixels = Enumerable.Range(0, (int)TextureCache.DataSize(Mipmapped)).Select(i => (byte)(i * 7)).ToArray();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call makes a new instance sharing just the folder and the log, so a read through one
    /// doesn't lean on fields filled by an earlier write. Another stamp plays the part of another
    /// build.
    /// </summary>
    private TextureCache Cache(string stamp = "build-1") => new(Path.Combine(_dir, "cache"), stamp, _log.Add);

    [Fact]
    public void Levels_are_laid_out_as_the_mipmaps_are()
    {
        // Sides halve down to 1 x 1, and 2 x 1 is followed by 1 x 1 because a side stays at least
        // 1: 2731 pixels, or 10924 bytes.
        Assert.Equal((64 * 32 + 32 * 16 + 16 * 8 + 8 * 4 + 4 * 2 + 2 * 1 + 1 * 1) * 4, TextureCache.DataSize(Mipmapped));
        // Two levels at two bytes a pixel: 2048 for 4 x 256 and 512 for 2 x 128, 2560 in all.
        Assert.Equal(4 * 256 * 2 + 2 * 128 * 2, TextureCache.DataSize(new(4, 256, 2, TextureCache.GrayAlpha)));
    }

    [Fact]
    public void Kept_pixels_come_back_whole_for_their_recipe_only()
    {
        Cache().Write(Wood, Mipmapped, Pixels);

        var bytes = Cache().Read(Wood, out var shape);
        Assert.NotNull(bytes);
        Assert.Equal(Mipmapped, shape);
        Assert.Equal(Pixels, bytes);

        // Another seed, other colours, another build or font file: another name, painted afresh.
        Assert.Null(Cache().Read(Wood with { Seed = 4 }, out _));
        Assert.Null(Cache().Read(Wood with { Colors = new[] { Rgba.Hex("#8a5a2b"), Rgba.Hex("#000000") } }, out _));
        Assert.Null(Cache("build-2").Read(Wood, out _));
        // A plain miss is no failure, so it must not be logged.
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
        // Both patches keep the file's length and change one header number, so length alone can't
        // give them away. The last arm serves "empty".
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "zeros" => new byte[bytes.Length],
            "other width" => Patch(bytes, 4, 128),
            "unknown format" => Patch(bytes, 16, 11),
            _ => Array.Empty<byte>(),
        });

        Assert.Null(cache.Read(Wood, out _));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Overwrites the four bytes from the given offset in the caller's own array and returns that
    /// array; the offset must leave room for four bytes.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        return bytes;
    }

    [Fact]
    public void The_first_write_of_a_new_build_removes_the_images_of_earlier_builds_only()
    {
        Cache("build-1").Write(Wood, Mipmapped, Pixels);
        // The parent of an image's path is its build's folder, the unit that pruning removes.
        string earlier = Path.GetDirectoryName(Cache("build-1").PathOf(Wood))!;
        string foreign = Directory.CreateDirectory(Path.Combine(_dir, "cache", "notes")).FullName;

        Cache("build-2").Write(Wood, Mipmapped, Pixels);

        Assert.False(Directory.Exists(earlier));
        Assert.True(Directory.Exists(foreign));
        Assert.NotNull(Cache("build-2").Read(Wood, out _));
    }

    [Fact]
    public void Pixels_that_do_not_match_their_shape_are_not_kept()
    {
        // One byte short of what the shape needs: the write must neither throw nor leave a
        // readable image.
        Cache().Write(Wood, Mipmapped, Pixels.AsSpan(1));
        Assert.Null(Cache().Read(Wood, out _));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_painting_as_before_and_says_so_once()
    {
        // A file where the folder should be: every write fails.
        File.WriteAllText(Path.Combine(_dir, "cache"), "");
        // One instance makes both writes, so the single log entry shows that the second failure
        // stays silent.
        var cache = Cache();
        cache.Write(Wood, Mipmapped, Pixels);
        cache.Write(Wood with { Seed = 9 }, Mipmapped, Pixels);

        Assert.Null(cache.Read(Wood, out _));
        Assert.Single(_log);
    }

    public static TheoryData<string, int, int, int> OtherSizes => new()
    {
        { "a 1 x 1 image", 1, 1, 1 },
        { "a larger image with its levels", 128, 64, 8 },
        { "the right size with too few levels", 64, 32, 3 },
    };

    [Theory]
    [MemberData(nameof(OtherSizes))]
    public void A_well_formed_image_of_another_size_than_its_recipe_is_painted_again(string why, int width, int height, int levels)
    {
        var shape = new TextureCache.Shape(width, height, levels, TextureCache.Rgba8);
        // The byte count fits the shape given, so the write accepts it. The file's existence is
        // checked next to prove that the refusal comes from the read, which compares with the
        // recipe and deletes the file.
        Cache().Write(Wood, shape, new byte[TextureCache.DataSize(shape)]);
        Assert.True(File.Exists(Cache().PathOf(Wood)), why);
        Assert.Null(Cache().Read(Wood, out _));
        Assert.False(File.Exists(Cache().PathOf(Wood)), why);
    }

    [Fact]
    public async Task A_pipe_in_place_of_a_kept_image_is_never_opened_and_is_replaced()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cache = Cache();
        // Writing another seed creates the build's folder while leaving this recipe's path free
        // for the pipe.
        cache.Write(Wood with { Seed = 8 }, Mipmapped, Pixels);
        string path = cache.PathOf(Wood);
        System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        // Opening a pipe with no writer waits for ever: the read must come back at once.
        var read = Task.Run(() => cache.Read(Wood, out _));
        // If the read blocks, the delay finishes first and the assertion fails after ten seconds
        // instead of hanging the run.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Null(await read);
        cache.Write(Wood, Mipmapped, Pixels);
        Assert.NotNull(Cache().Read(Wood, out _));
    }

    [Theory]
    [InlineData("cache")]
    [InlineData("cache/textures")]
    public void A_link_among_the_cache_folders_is_never_followed(string linked)
    {
        // Another folder of the player's, with a folder named as a build's and a file in it.
        string elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        string theirs = Directory.CreateDirectory(Path.Combine(elsewhere, "0123456789abcdef")).FullName;
        File.WriteAllText(Path.Combine(theirs, "0123456789abcdef0123456789abcdef.tex"), "theirs");
        string data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        // The link is either the parent of the cache's root or the root itself; both must be
        // noticed.
        if (linked == "cache") Directory.CreateSymbolicLink(Path.Combine(data, "cache"), elsewhere);
        else
        {
            Directory.CreateDirectory(Path.Combine(data, "cache"));
            Directory.CreateSymbolicLink(Path.Combine(data, "cache", "textures"), elsewhere);
        }
        var cache = new TextureCache(Path.Combine(data, "cache", "textures"), "build-1", _log.Add);
        cache.Write(Wood, Mipmapped, Pixels);
        Assert.Null(cache.Read(Wood, out _));
        // A folder named "textures" is left out of the comparison; apart from it, the look-alike
        // build folder must still be the only one there.
        Assert.Equal(new[] { theirs }, Directory.GetDirectories(elsewhere).Where(d => !d.EndsWith("textures", StringComparison.Ordinal)));
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(theirs, "0123456789abcdef0123456789abcdef.tex")));
        Assert.Contains("is a link", Assert.Single(_log));
    }

    [Fact]
    public void A_new_build_prunes_only_folders_holding_nothing_but_kept_images()
    {
        Cache("build-1").Write(Wood, Mipmapped, Pixels);
        string earlier = Path.GetDirectoryName(Cache("build-1").PathOf(Wood))!;
        // The name has the form of a build's folder, so only the text file inside can save it from
        // pruning.
        string named = Directory.CreateDirectory(Path.Combine(_dir, "cache", "fedcba9876543210")).FullName;
        File.WriteAllText(Path.Combine(named, "notes.txt"), "mine");
        Cache("build-2").Write(Wood, Mipmapped, Pixels);
        Assert.False(Directory.Exists(earlier));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(named, "notes.txt")));
    }

    [Fact]
    public void Temporary_files_of_writes_cut_short_before_this_run_are_removed()
    {
        var cache = Cache();
        string folder = Path.GetDirectoryName(cache.PathOf(Wood))!;
        // Nothing has been written yet, so the folder must be made by hand to hold leftovers
        // before the first write.
        Directory.CreateDirectory(folder);
        string name = Path.GetFileName(cache.PathOf(Wood));
        string stale = Path.Combine(folder, $"{name}.{Guid.NewGuid():N}.tmp");
        string fresh = Path.Combine(folder, $"{name}.{Guid.NewGuid():N}.tmp");
        string foreign = Path.Combine(folder, "mine.tmp");
        foreach (var f in new[] { stale, fresh, foreign }) File.WriteAllText(f, "");
        // Ages are set after the files are written, since writing renews them. The foreign file is
        // made just as old as the stale one, so its name alone must spare it.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(foreign, DateTime.UtcNow.AddDays(-1));
        cache.Write(Wood, Mipmapped, Pixels);
        Assert.False(File.Exists(stale));
        // One written during this run may be another thread's write in progress.
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(foreign));
    }
}
