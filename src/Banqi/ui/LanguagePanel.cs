using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>Marks the language in use on the language panel each time it opens.</summary>
public sealed class LanguagePanel : Behaviour
{
    /// <summary>One button per language number: English, traditional, simplified script.</summary>
    public Button[] buttons = Array.Empty<Button>();

    protected override void OnEnable()
    {
        int current = GameState.share.language;
        for (int i = 0; i < buttons.Length; i++)
        {
            bool chosen = i == current;
            buttons[i].NormalSprite = chosen ? UiKit.ButtonAccentTexture : UiKit.ButtonTexture;
            var caption = UiKit.Caption(buttons[i]);
            if (caption != null) caption.Color = chosen ? UiKit.Paper : UiKit.Ink;
        }
    }
}
