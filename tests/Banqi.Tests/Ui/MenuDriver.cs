using Banqi.Engine;

namespace Banqi.Tests.Ui;

/// <summary>Finds what a player sees on the menus and presses it with the pointer.</summary>
internal static class MenuDriver
{
    /// <summary>Starts the game; a full screen keeps its shape (a desktop window is held at 4:3).</summary>
    public static HeadlessHost Start(string? dataDirectory = null, int width = 1024, int height = 768, Action<HeadlessHost>? before = null,
        bool fullScreen = false, GameOptions? options = null)
    {
        var host = new HeadlessHost(dataDirectory);
        host.Platform.Screen.Width = width;
        host.Platform.Screen.Height = height;
        host.Platform.Screen.FullScreen = fullScreen;
        before?.Invoke(host);
        BanqiGame.Start(host.Engine, options);
        host.Frame();
        return host;
    }

    /// <summary>The visible button of that name; fails when none or several are on screen.</summary>
    public static Button Button(string name) =>
        Assert.Single(Engine.Engine.Current.FindAll<Button>(), b => b.gameObject.Name == name && b.IsActiveAndEnabled);

    public static bool IsShown(string objectName) =>
        Engine.Engine.Current.Objects.Any(o => o.Name == objectName && o.ActiveInHierarchy);

    public static void Click(this HeadlessHost host, string buttonName) => host.Click(Button(buttonName));

    /// <summary>The text the caption of a button shows now.</summary>
    public static string CaptionText(string buttonName) =>
        Button(buttonName).gameObject.GetComponentInChildren<Label>()!.Text;
}
