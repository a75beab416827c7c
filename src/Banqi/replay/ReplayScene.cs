using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Scenes;
using Banqi.Ui;

namespace Banqi.Replay;

/// <summary>
/// "ReplayScene": the game's own "GameScene" with no match dealt, a recorded match laid on its
/// board instead, and a bar of step controls under it.
/// </summary>
public static class ReplayScene
{
    public const string Name = "ReplayScene";

    /// <summary>The match the scene shows, and after how many of its actions it opens; set before loading it.</summary>
    public static RecordedMatch? Match { get; set; }
    public static int StartAt { get; set; }

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var match = Match ?? throw new InvalidOperationException("No recorded match to replay.");
        GameScene.Build();
        var control = GameObject.FindObjectOfType<GameControl>() ?? throw new InvalidOperationException("GameScene has no match controller.");
        control.dealsOnStart = false;
        // The viewer is a window of its own: Quit ends it, rather than landing in a main menu whose
        // Continue would play a kept match that this window never saves.
        if (control.controlUI.quitButton is { } quit) quit.OnClick = Application.Quit;
        var replay = control.gameObject.AddComponent<ReplayControl>();
        replay.control = control;
        replay.match = match;
        replay.startAt = StartAt;

        // A root of its own that follows the window's shape, under the game's panels (the option panel dims it too).
        var root = UiKit.Root("Replay Interface", GameScene.WideDesignHeight, sortOrder: -1);
        var fit = root.gameObject.AddComponent<DesignHeightFit>();
        fit.root = root;
        fit.uiCam = control.controlUI.uiCam;
        // One low strip under the board: where the match stands on the left, the four steps on the right.
        var bar = UiKit.Panel(root.gameObject, "Replay Bar", Anchor.Bottom, new Vector2(0, -12), new Vector2(1060, 78));
        replay.position = UiKit.Label(bar.gameObject, "Replay Position", null, Anchor.Left, new Vector2(22, 0), new Vector2(370, 56), 26,
            align: TextAlign.Left);
        replay.result = UiKit.Label(root.gameObject, "Replay Result", null, Anchor.Bottom, new Vector2(0, -100), new Vector2(700, 48), 34, UiKit.Gold);
        replay.result.Shadow = true;
        replay.result.Text = "";
        replay.sides = UiKit.Label(root.gameObject, "Replay Sides", null, Anchor.Bottom, new Vector2(0, -150), new Vector2(900, 36), 24, UiKit.Paper);
        replay.sides.Shadow = true;
        var steps = new (string Key, Action Click)[]
        {
            ("Replay Start", replay.ToStart), ("Replay Back", replay.Back), ("Replay Forward", replay.Forward), ("Replay End", replay.ToEnd),
        };
        for (int i = 0; i < steps.Length; i++)
            UiKit.Button(bar.gameObject, steps[i].Key, steps[i].Key, steps[i].Click, Anchor.Right,
                new Vector2(-14 - (steps.Length - 1 - i) * 160, 0), new Vector2(150, 58), 24, accent: i == 2);
    }
}
