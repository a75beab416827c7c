namespace Banqi.Tests.Desktop;

/// <summary>A theory that reports itself skipped, with the reason, where the window tools are missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.MissingTools() is { } why) Skip = "Window test skipped: " + why;
    }
}
