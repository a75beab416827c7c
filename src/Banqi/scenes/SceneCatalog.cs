/*
 * Pairs the name of each scene with the Build method that sets it up, and registers the three
 * pairs with a SceneManager.
 */
namespace Banqi.Scenes;

/// <summary>The scenes of the game by name.</summary>
public static class SceneCatalog
{
    public const string Main = "MainScene";
    public const string Rule = "RuleScene";
    public const string Game = "GameScene";

    public static void RegisterAll(Engine.SceneManager scenes)
    {
        scenes.Register(Main, MainScene.Build);
        scenes.Register(Rule, RuleScene.Build);
        scenes.Register(Game, GameScene.Build);
    }
}
