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
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new InvalidDataException("it is a link, not a file");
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
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray());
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
        string temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        bool created = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(new UTF8Encoding(false).GetBytes(text));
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
    public static string? SetAside(string path, DateTime utcNow)
    {
        string stamp = $"{path}.damaged-{utcNow:yyyyMMddHHmmss}";
        for (int n = 1; n <= SetAsideNames; n++)
        {
            string name = n == 1 ? stamp : $"{stamp}-{n}";
            if (Path.Exists(name) || new FileInfo(name).LinkTarget != null) continue;
            try
            {
                File.Move(path, name, overwrite: false);
                return name;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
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
