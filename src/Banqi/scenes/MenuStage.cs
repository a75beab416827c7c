using System.Numerics;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

/// <summary>What the menu and rule screens stand on: a main camera, the interface camera, and a root with the lacquer backdrop.</summary>
public static class MenuStage
{
    public static UiRoot Build(float designHeight, out Camera uiCam)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Rgba.Hex("#2b150b");
        // The backdrop sprite covers the whole window: a sky gradient under it would be drawn for nothing.
        cam.ClearMode = ClearMode.SolidColor;
        uiCam = new GameObject("UI Camera").AddComponent<Camera>();
        uiCam.IsMain = false;
        var root = UiKit.Root("UI Root", designHeight);
        UiKit.Sprite(root.gameObject, "Backdrop", UiKit.BackdropTexture, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        return root;
    }
}
