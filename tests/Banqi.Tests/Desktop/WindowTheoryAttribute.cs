namespace Banqi.Tests.Desktop;

/// <summary>A theory that reports itself skipped, with the reason, where the window tools are missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.MissingTools() is { } why) Skip = "Window test skipped: " + why;
    }
}

/// <summary>A fact that runs the window with xdotool driving it; skipped, with the reason, where the tools are missing.</summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        if (GameProcess.MissingTools("xdotool") is { } why) Skip = "Window input test skipped: " + why;
    }
}

/// <summary>A theory that runs the window with xdotool driving it; skipped, with the reason, where the tools are missing.</summary>
public sealed class WindowInputTheoryAttribute : TheoryAttribute
{
    public WindowInputTheoryAttribute()
    {
        if (GameProcess.MissingTools("xdotool") is { } why) Skip = "Window input test skipped: " + why;
    }
}

/// <summary>A fact that runs the window; skipped, with the reason, where the tools are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.MissingTools() is { } why) Skip = "Window test skipped: " + why;
    }
}
