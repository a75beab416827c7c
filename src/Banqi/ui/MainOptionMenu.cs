using Banqi.Device;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>The option panel: sound and music switches, and the links.</summary>
public sealed class MainOptionMenu : Behaviour
{
    public Label? soundLabel;
    public Label? musicLabel;
    /// <summary>Icons beside the switches; dimmed while their setting is off.</summary>
    public SpriteWidget? soundIcon;
    public SpriteWidget? musicIcon;

    // Settings may have changed elsewhere since the panel was last open.
    protected override void OnEnable()
    {
        UpdateSoundLabel();
        UpdateMusicLabel();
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

    public void OnClickPrivacyPolicy() => PrivacyPolicy.Open();

    public void OnClickMoreGame() => DeviceCallManager.share.OpenAllOtherGameLinks();

    private void UpdateSoundLabel() => Show(soundLabel, soundIcon, GameState.share.IsSoundOn, "Sound On", "Sound Off");

    private void UpdateMusicLabel() => Show(musicLabel, musicIcon, GameState.share.IsMusicOn, "Music On", "Music Off");

    // The label keeps the key, not the text, so it follows a change of language.
    private static void Show(Label? label, SpriteWidget? icon, bool on, string onKey, string offKey)
    {
        if (label != null) label.Key = on ? onKey : offKey;
        if (icon != null) icon.Tint = on ? UiKit.Lacquer : UiKit.Muted;
    }
}
