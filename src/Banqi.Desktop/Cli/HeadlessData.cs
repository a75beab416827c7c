namespace Banqi.Desktop.Cli;

/// <summary>The data folder of a headless run (selfplay, monkey), checked before the run starts.</summary>
public static class HeadlessData
{
    /// <summary>
    /// The folder made if needed; null, so the run keeps its preferences in a fresh temporary folder,
    /// when it cannot be made. That case is one line on standard error, as in the window.
    /// </summary>
    public static string? Directory(string? path)
    {
        if (path is null) return null;
        string full = Path.GetFullPath(path);
        try
        {
            System.IO.Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Settings cannot be saved in {full}: {ex.Message} The run uses a temporary folder instead.");
            return null;
        }
    }
}
