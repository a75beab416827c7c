using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>The main menu's "Continue": shown while an unfinished match is kept, and resumes it.</summary>
public sealed class ContinueButton : Behaviour
{
    public Button button = null!;
    /// <summary>What gives way to it where the panel has no room for both (the promotion card).</summary>
    public GameObject? yieldsTo;

    protected override void Awake()
    {
        bool kept = SavedMatchFile.Current.Match != null;
        button.gameObject.SetActive(kept);
        if (kept) yieldsTo?.SetActive(false);
    }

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
