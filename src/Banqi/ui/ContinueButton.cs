using Banqi.Device;
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>The main menu's "Continue": shown while an unfinished match is kept, and resumes it.</summary>
public sealed class ContinueButton : Behaviour
{
    public Button button = null!;

    protected override void Awake() => button.gameObject.SetActive(SavedMatchFile.Current.Match != null);

    public void OnClickContinue()
    {
        var file = SavedMatchFile.Current;
        if (file.Match is not { } match) return;
        file.Pending = match;
        GameState.share.currentGameMode = match.mode;
        // A match resumed is no new match: no rule screen before it.
        DeviceCallManager.ChangeScene(SceneCatalog.Game);
    }
}
