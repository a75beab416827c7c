using Banqi.Ai;
using Banqi.Core;
using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>The option panel: the sound, music, computer level and danger view switches, and the links.</summary>
public sealed class MainOptionMenu : Behaviour
{
    public Label? soundLabel;
    public Label? musicLabel;
    /// <summary>Icons beside the switches; dimmed while their setting is off.</summary>
    public SpriteWidget? soundIcon;
    public SpriteWidget? musicIcon;
    public Label? levelLabel;
    public Label? dangerLabel;
    public Label? paceLabel;
    /// <summary>Shown while house rules are on: why the level switch skips Classic.</summary>
    public Label? levelNote;
    public SpriteWidget? dangerIcon;

    // Settings may have changed elsewhere since the panel was last open.
    protected override void OnEnable()
    {
        UpdateSoundLabel();
        UpdateMusicLabel();
        UpdateLevelLabel();
        UpdateDangerLabel();
        UpdatePaceLabel();
    }

    public void OnClickPaceLabel()
    {
        GameState.share.IsFastPace = !GameState.share.IsFastPace;
        UpdatePaceLabel();
    }

    private void UpdatePaceLabel()
    {
        if (paceLabel != null) paceLabel.Key = GameState.share.IsFastPace ? "Pace Fast" : "Pace Standard";
    }

    public void OnClickSoundLabel()
    {
        GameState.share.IsSoundOn = !GameState.share.IsSoundOn;
        UpdateSoundLabel();
    }

    public void OnClickMusicLabel()
    {
        GameState.share.IsMusicOn = !GameState.share.IsMusicOn;
        UpdateMusicLabel();
    }

    public void OnClickLevelLabel()
    {
        // Up the ladder (Beginner, Classic, Expert, Master), then the outside engine when one is set, and round.
        bool engine = GameState.share.engineCommand.Length > 0;
        var ladder = ComputerLevels.Ladder;
        // Classic plays the game's own rules only: with house rules on it is not offered.
        if (!GameState.share.houseRules.IsStandard) ladder = ladder.Where(l => l != ComputerLevel.Classic).ToArray();
        var now = ComputerLevels.Under(GameState.share.computerLevel, GameState.share.houseRules);
        int at = Array.IndexOf(ladder, now);
        GameState.share.computerLevel = at >= 0 && at + 1 < ladder.Length ? ladder[at + 1]
            : now != ComputerLevel.Engine && engine ? ComputerLevel.Engine
            : ladder[0];
        UpdateLevelLabel();
    }

    public void OnClickDangerLabel()
    {
        GameState.share.IsDangerViewOn = !GameState.share.IsDangerViewOn;
        UpdateDangerLabel();
    }

    /// <summary>Opens the policy; where the system cannot, the player is told in one line, with the address to type in.</summary>
    public void OnClickPrivacyPolicy()
    {
        if (PrivacyPolicy.Open()) return;
        GameObject.FindObjectOfType<Notice>()?.Show(PrivacyPolicy.NotOpenedKey, PromotionCatalog.Current.PrivacyPolicy ?? "");
    }

    public void OnClickMoreGame() => DeviceCallManager.share.OpenAllOtherGameLinks();

    private void UpdateSoundLabel() => Show(soundLabel, soundIcon, GameState.share.IsSoundOn, "Sound On", "Sound Off");

    private void UpdateMusicLabel() => Show(musicLabel, musicIcon, GameState.share.IsMusicOn, "Music On", "Music Off");

    private void UpdateLevelLabel()
    {
        var rules = GameState.share.houseRules;
        if (levelLabel != null) levelLabel.Key = LevelKey(ComputerLevels.Under(GameState.share.computerLevel, rules));
        levelNote?.gameObject.SetActive(!rules.IsStandard);
    }

    private void UpdateDangerLabel() =>
        Show(dangerLabel, dangerIcon, GameState.share.IsDangerViewOn, "Danger View On", "Danger View Off");

    /// <summary>The caption key of the level switch.</summary>
    public static string LevelKey(ComputerLevel level) =>
        level switch
        {
            ComputerLevel.Expert => "Computer Expert", ComputerLevel.Engine => "Computer Engine",
            ComputerLevel.Beginner => "Computer Beginner", ComputerLevel.Master => "Computer Master", _ => "Computer Classic",
        };

    // The label keeps the key, not the text, so it follows a change of language.
    private static void Show(Label? label, SpriteWidget? icon, bool on, string onKey, string offKey)
    {
        if (label != null) label.Key = on ? onKey : offKey;
        if (icon != null) icon.Tint = on ? UiKit.Lacquer : UiKit.Muted;
    }
}
