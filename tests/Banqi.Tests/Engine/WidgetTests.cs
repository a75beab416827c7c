/*
 * Checks the on-screen controls through taps on a headless host: where layout puts them, who
 * receives a press, and what a label shows. Controls hang under a UiRoot, whose DesignHeight sets
 * the scale from design units to pixels. The tests tap computed pixel positions and count clicks
 * and presses.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

[Collection(EngineCollection.Name)]
public sealed class WidgetTests
{
    /// <summary>
    /// Stands for the game board: it reads the pointer in Update, as code outside the controls
    /// would, and so shows whether a press got past them.
    /// </summary>
    private sealed class BoardProbe : Behaviour
    {
        public int Presses;
        protected override void Update()
        {
            if (Input.PointerDown) Presses++;
        }
    }

    [Fact]
    public void A_press_on_a_control_clicks_it_and_is_not_passed_on_to_the_board()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("ui").AddComponent<UiRoot>();
        root.DesignHeight = 768;
        var button = root.gameObject.AddChild("ok").AddComponent<Button>();
        button.Anchor = Anchor.TopRight;
        button.Position = new Vector2(-10, 10);
        button.Size = new Vector2(100, 50);
        int clicks = 0;
        button.OnClick = () => clicks++;
        var probe = new GameObject("board").AddComponent<BoardProbe>();

        // At 768 design units on a screen 768 high one unit is one pixel. The button spans x 914
        // to 1014 and y 10 to 60, so this tap hits its centre.
        host.Tap(new Vector2(1024 - 60, 35));   // on the button
        host.Tap(new Vector2(500, 400));        // on the board

        Assert.Equal(1, clicks);
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void Layout_scales_with_the_design_height_and_hidden_controls_take_no_clicks()
    {
        using var host = new HeadlessHost();
        // The scale becomes 720 / 1000 = 0.72 pixels a unit.
        host.Platform.Screen.Width = 1280;
        host.Platform.Screen.Height = 720;
        var root = new GameObject("ui").AddComponent<UiRoot>();
        root.DesignHeight = 1000;
        var panel = root.gameObject.AddChild("panel").AddComponent<Panel>();
        panel.Size = new Vector2(400, 200);
        var button = panel.gameObject.AddChild("b").AddComponent<Button>();
        button.Anchor = Anchor.Bottom;
        button.Size = new Vector2(100, 50);
        int clicks = 0;
        button.OnClick = () => clicks++;

        var rect = button.ScreenRect();
        Assert.Equal(72f * 10 / 10, rect.Width, 3);          // 100 units at 0.72 px a unit
        // The panel is centred at y = 360 and reaches 72 pixels below that, to 432. The button is
        // 36 pixels high and sits on that edge, so its top is at 396.
        Assert.Equal(360f + 100 * 0.72f - 50 * 0.72f, rect.Y, 3);

        // Only the parent is switched off, so the button must be skipped because of its panel. The
        // same tap clicks once the panel is back.
        panel.gameObject.SetActive(false);
        host.Tap(rect.Center);
        Assert.Equal(0, clicks);
        panel.gameObject.SetActive(true);
        host.Tap(rect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_label_with_a_key_follows_the_current_language_and_shows_a_missing_key_itself()
    {
        using var host = new HeadlessHost();
        host.Engine.Localization.LoadJson("{\"English\":{\"Put back\":\"Put back\"},\"Chinese-T\":{\"Put back\":\"放回原位\"}}");
        var label = new GameObject("l").AddComponent<Label>();
        label.Key = "Put back";
        Assert.Equal("Put back", label.Text);
        // The label isn't touched here, so the new text shows that Text follows the language by
        // itself. In English the text equals the key and would prove nothing.
        host.Engine.Localization.SetLanguage("Chinese-T");
        Assert.Equal("放回原位", label.Text);
        label.Key = "No such key";
        Assert.Equal("No such key", label.Text);
    }
}
