using Banqi.Ui;

namespace Banqi.Scenes;

/// <summary>Registers the set-up of every scene of the game under its name.</summary>
public static class SceneSetup
{
    public static void RegisterAll(Engine.SceneManager scenes)
    {
        scenes.Register(SceneCatalog.Main, MainScene.Build);
        scenes.Register(SceneCatalog.Rule, RuleScene.Build);
        scenes.Register(SceneCatalog.Game, GameScene.Build);
    }
}
