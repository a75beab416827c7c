using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>The rule screen: shown for a fixed time before every match, then the match begins.</summary>
public sealed class GameRuleScene : Behaviour
{
    public const double ShowSeconds = 3.0;

    // The rules may be the first screen of a run (a developer start): the stored language still applies.
    protected override void Awake() => GameState.Setup();

    protected override void Start() => Invoke(SwitchScene, ShowSeconds);

    private void SwitchScene() => DeviceCallManager.ChangeScene(SceneCatalog.Game);
}
