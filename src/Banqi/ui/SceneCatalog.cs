namespace Banqi.Ui;

/// <summary>The scenes of the game by name.</summary>
public static class SceneCatalog
{
    public const string Main = "MainScene";
    public const string Rule = "RuleScene";
    public const string Game = "GameScene";

}
