using System.Security.Cryptography;

namespace Banqi.Online;

/// <summary>
/// The player's secret key for online play, made on first use and kept in "online-key" in the data
/// folder, readable by the player alone. The server knows only its hash: the same key is the same
/// player, on any server. A file that is damaged is replaced by a new key (the player then starts
/// as a new player, which loses no match kept on this computer).
/// </summary>
public static class OnlineIdentity
{
    public const string FileName = "online-key";

    /// <summary>The key of a data folder (made now if there is none); in memory only when there is no folder or it cannot be written.</summary>
    public static string KeyOf(string? directory, Action<string>? log = null)
    {
        string? path = directory == null ? null : Path.Combine(directory, FileName);
        if (path != null)
        {
            try
            {
                if (File.Exists(path))
                {
                    string kept = File.ReadAllText(path).Trim();
                    if (Valid(kept)) return kept;
                    log?.Invoke($"The online key in {path} is damaged; a new one is made.");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Invoke($"The online key in {path} cannot be read ({ex.Message}); a new one is made for this run.");
                return New();
            }
        }
        string key = New();
        if (path == null) return key;
        try
        {
            Directory.CreateDirectory(directory!);
            string temp = path + ".new";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(key);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"The online key cannot be kept in {path} ({ex.Message}); it lasts for this run only.");
        }
        return key;
    }

    /// <summary>43 characters of base64url: 32 random bytes.</summary>
    public static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool Valid(string key) => key.Length is >= 32 and <= 200 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
