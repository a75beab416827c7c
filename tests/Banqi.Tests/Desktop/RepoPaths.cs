namespace Banqi.Tests.Desktop;

/// <summary>Finds the repository and the built executable from the test assembly's folder (bin/&lt;Configuration&gt;/&lt;framework&gt;).</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Banqi.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException("Banqi.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>banqi.dll of the desktop project, built with the same configuration and framework as the tests.</summary>
    public static string DesktopDll
    {
        get
        {
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent!.Name;
            return Path.Combine(Root, "src", "Banqi.Desktop", "bin", configuration, framework.Name, "banqi.dll");
        }
    }

    public static string Fonts => Path.Combine(Root, "assets", "fonts");
}
