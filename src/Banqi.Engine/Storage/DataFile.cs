using System.Text;

namespace Banqi.Engine;

/// <summary>
/// A small file of the game's own in the data folder, read whole and written whole. A write goes
/// to a temporary file of a name of its own, made new (so it never follows a link left in its
/// place), is forced to the disk and then renamed over the old file: a reader, or a kill at any
/// moment, sees the old content or the new, never half of either. A file that cannot be read is
/// moved aside for the player rather than replaced.
/// </summary>
public static class DataFile
{
    /// <summary>Larger files are not ours: they are set aside rather than parsed.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The text of the file; null when there is none. Throws InvalidDataException or IOException when it is unreadable.</summary>
    public static string? Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.Length > MaxBytes) throw new InvalidDataException("the file is too large");
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        try
        {
            return File.ReadAllText(path, strict);
        }
        catch (DecoderFallbackException ex)
        {
            throw new InvalidDataException("the file is not text", ex);
        }
    }

    /// <summary>Replaces the file's content in one step. Throws IOException or UnauthorizedAccessException when the disk refuses.</summary>
    public static void Write(string path, string text)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        if (File.Exists(path) && new FileInfo(path).IsReadOnly) throw new UnauthorizedAccessException("the file is read-only");
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes the file if it is there; false when the disk refuses.</summary>
    public static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Moves an unreadable file out of the way under a dated name; returns that name, or null when it cannot be moved.</summary>
    public static string? SetAside(string path, DateTime utcNow)
    {
        string aside = $"{path}.damaged-{utcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
