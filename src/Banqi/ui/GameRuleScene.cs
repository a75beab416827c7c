using Banqi.Device;
using Banqi.Engine;
using Banqi.Scenes;

namespace Banqi.Ui;

/// <summary>The rule screen: shown for a fixed time before every match, then the match begins.</summary>
public sealed class GameRuleScene : Behaviour
{
    public const double ShowSeconds = 3.0;

    protected override void Start() => Invoke(SwitchScene, ShowSeconds);

    private void SwitchScene() => DeviceCallManager.ChangeScene(SceneCatalog.Game);
}
