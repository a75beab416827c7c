using System.Text;
using System.Text.Json;
using Banqi.Engine;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Finished texture images (mipmaps included) kept on disk between runs, so that painting the
/// wood, the lacquer and the piece faces, about half a second of work, is done once per build
/// rather than at every start. The images of one build (and font files) live in a folder named by
/// them, and the first write of a new build removes the folders of earlier ones; a file is named
/// by a hash of its recipe. One that does not read back exactly as written is deleted and painted
/// again. A folder that cannot be written leaves the game painting as before. Safe on any thread.
/// </summary>
public sealed partial class TextureCache
{
    /// <summary>What a kept image is: its size, its levels and its pixel format (Raylib's numbering).</summary>
    public readonly record struct Shape(int Width, int Height, int Mipmaps, int Format);

    /// <summary>Raylib's pixel formats that the game's textures use, with their bytes per pixel.</summary>
    public const int Rgba8 = 7, GrayAlpha = 2;
    private const uint Magic = 0x31585442; // "BTX1"
    private const int HeaderBytes = 24;
    /// <summary>Larger files are not ours: a texture of the game is a few megabytes at most.</summary>
    private const long MaxBytes = 64L << 20;
    private readonly string _root;
    private readonly string _folder;
    private readonly Action<string> _log;
    private int _refusedWrites;
    private int _pruned;

    /// <param name="root">The cache's own folder, for nothing else; made on the first write.</param>
    /// <param name="stamp">What else the images depend on; <see cref="BuildStamp"/> for the game.</param>
    public TextureCache(string root, string stamp, Action<string> log)
    {
        _root = root;
        _folder = Path.Combine(root, Hash(stamp)[..16]);
        _log = log;
    }

    /// <summary>
    /// FNV-1a over the text's UTF-8 bytes, 128 bits as 32 hex digits. The names only tell our own
    /// recipes apart, so a hash made for tables does; a cryptographic one would load the system's
    /// crypto library into every run for it.
    /// </summary>
    private static string Hash(string text)
    {
        var offset = new UInt128(0x6c62272e07bb0142, 0x62b821756295c58d);
        var prime = new UInt128(0x0000000001000000, 0x000000000000013b);
        var hash = offset;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= prime;
        }
        return hash.ToString("x32");
    }

    /// <summary>This build of the painters (and of the engine's colours) and the font files beside it: a change to either makes new names.</summary>
    public static string BuildStamp(string fontFolder)
    {
        var stamp = new StringBuilder();
        foreach (var assembly in new[] { typeof(TextureCache).Assembly, typeof(Rgba).Assembly })
            stamp.Append(assembly.ManifestModule.ModuleVersionId).Append('|');
        if (Directory.Exists(fontFolder))
            foreach (var file in Directory.GetFiles(fontFolder).Order(StringComparer.Ordinal))
            {
                var info = new FileInfo(file);
                stamp.Append($"|{info.Name}:{info.Length}:{info.LastWriteTimeUtc.Ticks}");
            }
        return stamp.ToString();
    }

    public string PathOf(TextureRecipe recipe)
    {
        string text = recipe.GetType().FullName + JsonSerializer.Serialize(recipe, recipe.GetType());
        return Path.Combine(_folder, Hash(text)[..32] + ".tex");
    }

    /// <summary>Whether a file is kept for the recipe (whole or not: reading it tells).</summary>
    public bool Holds(TextureRecipe recipe)
    {
        try { return File.Exists(PathOf(recipe)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The pixels kept for the recipe, in an array of their own; null when none read back whole.</summary>
    public byte[]? Read(TextureRecipe recipe, out Shape shape)
    {
        byte[]? bytes = null;
        return ReadInto(recipe, out shape, (_, size) => bytes = new byte[size]) ? bytes : null;
    }

    /// <summary>Where the pixels of a kept image of this shape and size go: the caller's own memory.</summary>
    public delegate Span<byte> Destination(Shape shape, long size);

    /// <summary>
    /// Reads the pixels kept for the recipe straight into the memory the destination gives, once
    /// the header has shown that they are whole and of the recipe's shape: no copy of the file is
    /// made on the way. False when none read back whole; a damaged file is removed.
    /// </summary>
    public bool ReadInto(TextureRecipe recipe, out Shape shape, Destination destination)
    {
        shape = default;
        string path = PathOf(recipe);
        try
        {
            if (!InsideDataFolder()) return false;
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || info.Length > MaxBytes) return false;
            // Pipes and devices report no length, as an empty file does: never opened (a pipe would wait for ever), only removed.
            if (info.Length > 0)
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                Span<byte> header = stackalloc byte[HeaderBytes];
                if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) == HeaderBytes &&
                    Decode(header, info.Length) is { } found && Fits(recipe, found))
                {
                    long size = DataSize(found);
                    var pixels = destination(found, size);
                    // Never more than the length the file had when looked at.
                    if (stream.ReadAtLeast(pixels, pixels.Length, throwOnEndOfStream: false) == pixels.Length)
                    {
                        shape = found;
                        return true;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        // Cut short by a crash, or damaged: painted again and written anew.
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>The recipe fixes the image's size (and so its levels): an image of another size is no image of it.</summary>
    private static bool Fits(TextureRecipe recipe, Shape shape) =>
        shape.Width == recipe.Width && shape.Height == recipe.Height &&
        (shape.Mipmaps == 1 || shape.Mipmaps == FullChain(shape.Width, shape.Height));

    private static int FullChain(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// The cache's folders are real folders of the data folder: a link among them (to a folder
    /// elsewhere) is never followed, for reading, writing or pruning.
    /// </summary>
    private bool InsideDataFolder()
    {
        foreach (var dir in new[] { Path.GetDirectoryName(_root), _root, _folder })
            if (dir != null && new DirectoryInfo(dir).LinkTarget != null)
            {
                if (Interlocked.Increment(ref _refusedWrites) == 1)
                    _log($"Textures are not kept: {dir} is a link, and the cache follows none out of the data folder.");
                return false;
            }
        return true;
    }

    /// <summary>Keeps the pixels for the next run; a disk that refuses is told once and otherwise ignored.</summary>
    public void Write(TextureRecipe recipe, Shape shape, ReadOnlySpan<byte> pixels)
    {
        if (Volatile.Read(ref _refusedWrites) > 0 || pixels.Length != DataSize(shape)) return;
        string path = PathOf(recipe);
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            if (!InsideDataFolder()) return;
            Directory.CreateDirectory(_folder);
            if (!InsideDataFolder()) return;
            if (Interlocked.Exchange(ref _pruned, 1) == 0)
            {
                RemoveEarlierBuilds();
                RemoveStaleTemps();
            }
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BitConverter.TryWriteBytes(header[0..], Magic);
                BitConverter.TryWriteBytes(header[4..], shape.Width);
                BitConverter.TryWriteBytes(header[8..], shape.Height);
                BitConverter.TryWriteBytes(header[12..], shape.Mipmaps);
                BitConverter.TryWriteBytes(header[16..], shape.Format);
                BitConverter.TryWriteBytes(header[20..], pixels.Length);
                stream.Write(header);
                stream.Write(pixels);
            }
            // A cache needs no flush to the disk: a file cut short by a crash fails its checks and is painted again.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (Interlocked.Increment(ref _refusedWrites) == 1)
                _log($"Textures are not kept for the next start, so each start paints them: {ex.Message}");
        }
    }

    // Only folders named as this cache names them and holding nothing but its files: anything else someone put here stays.
    private void RemoveEarlierBuilds()
    {
        foreach (var folder in Directory.GetDirectories(_root))
        {
            string name = Path.GetFileName(folder);
            if (name.Length != 16 || !name.All(char.IsAsciiHexDigitLower) || folder == _folder) continue;
            try
            {
                var info = new DirectoryInfo(folder);
                if (info.LinkTarget != null || info.EnumerateDirectories().Any() ||
                    !info.EnumerateFiles().All(f => f.LinkTarget == null && IsOurs(f.Name))) continue;
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A kept image ("(32 hex).tex") or a write of one cut short ("(32 hex).tex.(32 hex).tmp").</summary>
    private static bool IsOurs(string name) =>
        name.Length >= 36 && name[..32].All(char.IsAsciiHexDigitLower) &&
        ((name.Length == 36 && name.EndsWith(".tex", StringComparison.Ordinal)) || IsTemp(name));

    private static bool IsTemp(string name) =>
        name.Length == 36 + 1 + 32 + 4 && name[32..36] == ".tex" && name[36] == '.' &&
        name[37..69].All(char.IsAsciiHexDigitLower) && name.EndsWith(".tmp", StringComparison.Ordinal);

    // Writes cut short by a kill before this process began leave their temporary files behind.
    private void RemoveStaleTemps()
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        foreach (var file in new DirectoryInfo(_folder).EnumerateFiles("*.tmp"))
        {
            if (!IsTemp(file.Name) || file.LinkTarget != null || file.LastWriteTimeUtc >= started) continue;
            try { file.Delete(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The shape a header names, when it is one the game keeps and the file's length is exactly its header and pixels.</summary>
    private static Shape? Decode(ReadOnlySpan<byte> header, long fileLength)
    {
        if (header.Length < HeaderBytes || BitConverter.ToUInt32(header) != Magic) return null;
        var shape = new Shape(BitConverter.ToInt32(header[4..]), BitConverter.ToInt32(header[8..]), BitConverter.ToInt32(header[12..]), BitConverter.ToInt32(header[16..]));
        if (shape.Width is < 1 or > 8192 || shape.Height is < 1 or > 8192 || shape.Mipmaps is < 1 or > 16 || shape.Format is not (Rgba8 or GrayAlpha)) return null;
        long size = DataSize(shape);
        return BitConverter.ToInt32(header[20..]) == size && fileLength == HeaderBytes + size ? shape : null;
    }

    /// <summary>The bytes of an image and its smaller levels, laid out as Raylib's mipmaps are; -1 for a format not kept.</summary>
    public static long DataSize(Shape shape)
    {
        int perPixel = shape.Format switch { Rgba8 => 4, GrayAlpha => 2, _ => -1 };
        if (perPixel < 0) return -1;
        long size = 0;
        for (int level = 0, w = shape.Width, h = shape.Height; level < shape.Mipmaps; level++)
        {
            size += (long)w * h * perPixel;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return size;
    }
}
