using System.Text;

namespace Banqi.Engine;

/// <summary>
/// A small file of the game's own in the data folder, read whole and written whole, the way the
/// preferences are. A write goes to a temporary file of a name of its own, made new (so it never
/// follows a link left in its place), is forced to the disk and then renamed over the old file: a
/// reader, or a kill at any moment, sees the old content or the new, never half of either. Only a
/// regular file under the cap is read; anything else under the name is unreadable, and an
/// unreadable file is moved aside for the player under a name that replaces no earlier copy.
/// </summary>
public static class DataFile
{
    /// <summary>Larger files are not ours: they are set aside rather than parsed.</summary>
    public const long MaxBytes = 1 << 20;
    /// <summary>How many set-aside names a moment offers: the stamp, then -2, -3, ...</summary>
    public const int SetAsideNames = 50;

    /// <summary>The text of the file; null when there is none. Throws InvalidDataException or IOException when it is unreadable.</summary>
    public static string? Read(string path)
    {
        if (ReadBytes(path) is not { } bytes) return null;
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            throw new InvalidDataException("the file is not text", ex);
        }
    }

    /// <summary>
    /// The file's bytes, from a regular file only and never more than the cap (a FIFO would block,
    /// a link to a device could read without end); null when there is none. The checks are made on
    /// the entry itself. Throws InvalidDataException or IOException when it is unreadable.
    /// </summary>
    public static byte[]? ReadBytes(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new InvalidDataException("it is a link, not a file");
        // A folder under the name would make every save fail without a word.
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!info.Exists) return null;
        // Pipes and devices report no length, like an empty file: neither holds what we wrote.
        if (info.Length == 0) throw new InvalidDataException("the file is empty or not a regular file");
        if (info.Length > MaxBytes) throw new InvalidDataException("the file is too large");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        var bytes = new MemoryStream((int)info.Length);
        var chunk = new byte[8192];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > MaxBytes) throw new InvalidDataException("the file is too large");
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Holds a lock file for one writer at a time, across copies of the game on one data folder;
    /// released when disposed. Null when it cannot be had within the wait, or the name is a link:
    /// the caller then goes on without it.
    /// </summary>
    public static IDisposable? Lock(string path, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                if (new FileInfo(path).LinkTarget != null) return null;
                // An exclusive open takes the system's lock on the file (flock on Linux and macOS).
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(15);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>Replaces the file's content in one step. Throws IOException or UnauthorizedAccessException when the disk refuses.</summary>
    public static void Write(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Replaces the file's content in one step, through a temporary file in the same folder (named
    /// by tempName, or uniquely). Throws IOException or UnauthorizedAccessException when the disk refuses.
    /// </summary>
    public static void WriteBytes(string path, ReadOnlySpan<byte> content, string? tempName = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // A rename would replace even a read-only file on Unix: the player's choice is kept.
        if (File.Exists(path) && new FileInfo(path).IsReadOnly) throw new UnauthorizedAccessException("the file is read-only");
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, tempName ?? $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        bool created = false;
        try
        {
            // Created new: whatever stands under the name, a link above all, is neither followed nor reused.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            MoveIntoPlace(temp, path);
        }
        catch when (created)
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files of writes cut short (a kill, a power cut) before this process
    /// began: only those named as this helper names them ("name.(32 hex).tmp") and only regular
    /// files; one made during this run may be a write in progress.
    /// </summary>
    public static int RemoveStaleTemps(string folder, DateTime startedUtc)
    {
        int removed = 0;
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists || dir.LinkTarget != null) return 0;
            foreach (var file in dir.EnumerateFiles("*.tmp"))
            {
                string name = file.Name;
                if (name.Length < 1 + 1 + 32 + 4 || name[^37] != '.' || !name[^36..^4].All(char.IsAsciiHexDigitLower)) continue;
                if (file.LinkTarget != null || file.LastWriteTimeUtc >= startedUtc) continue;
                try
                {
                    file.Delete();
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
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

    /// <summary>
    /// Moves an unreadable file (a link or a pipe as it stands) out of the way under a dated name
    /// no earlier copy holds; returns that name, or null when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path, DateTime utcNow) =>
        TakeAsideName(path, utcNow, name =>
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, name);
            else File.Move(path, name, overwrite: false);
        }, out _);

    /// <summary>
    /// Keeps the damaged file (keep moves or copies it to the name given) under a dated name of its
    /// own: an earlier copy is never replaced. Returns the name, or null with the reason.
    /// </summary>
    public static string? TakeAsideName(string path, DateTime utcNow, Action<string> keep, out string? error)
    {
        string stamp = $"{path}.damaged-{utcNow:yyyyMMddHHmmss}";
        error = null;
        for (int n = 1; n <= SetAsideNames; n++)
        {
            string name = n == 1 ? stamp : $"{stamp}-{n}";
            if (Path.Exists(name) || new FileInfo(name).LinkTarget != null)
            {
                error = $"{Path.GetFileName(name)} is taken";
                continue;
            }
            try
            {
                keep(name);
                return name;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                // Another process may have taken the name in between; any other refusal is final.
                if (!Path.Exists(name) && new FileInfo(name).LinkTarget == null) return null;
            }
        }
        return null;
    }

    private static void MoveIntoPlace(string temp, string path)
    {
        // Windows refuses a replace while another process is replacing or reading the same file; it passes in a moment.
        for (int attempt = 1; ; attempt++)
        {
            try { File.Move(temp, path, overwrite: true); return; }
            catch (Exception ex) when (attempt < 3 && OperatingSystem.IsWindows() && ex is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(20);
            }
        }
    }
}
