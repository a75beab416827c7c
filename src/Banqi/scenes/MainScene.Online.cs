/*
 * Builds the menu's online panel as a tree of widgets and returns the OnlinePanel component that
 * runs it. That component is added first, because the buttons bind their clicks to its methods,
 * and its fields are filled in as the text fields, clock caption and status line are made. Field
 * turns a plain button into a text entry for the name, the server and the table code. The panel
 * comes back hidden and without its mainMenu link, which MainScene.Build sets afterwards.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

// The Online panel of the main menu: two text fields, four ways to a table, the line that says how
// things stand, and Back.
public static partial class MainScene
{
    private static readonly Vector2 FieldRow = new(400, 50);
    private static readonly Vector2 OnlineRow = new(400, 54);

    private static OnlinePanel BuildOnlinePanel(GameObject parent)
    {
        var panel = MenuPanel(parent, "Online Menu", "Online Heading", "Online Heading");
        var online = panel.AddComponent<OnlinePanel>();
        var nameRow = UiKit.Group(panel, "Online Name Row", Anchor.Top, Vector2.Zero, FieldRow);
        UiKit.Label(nameRow.gameObject, "Online Name Caption", "Online Name", Anchor.Left, Vector2.Zero, new Vector2(130, 50), 22, UiKit.CaptionInk, TextAlign.Left);
        // The name's length limit and its allowed characters both come from the online code, so
        // the field can't drift from those rules. The 130-wide caption and this 266-wide field
        // leave 4 of the row's 400 units between them.
        online.name = Field(nameRow.gameObject, "Online Name Field", "Online Name Placeholder", new Vector2(266, 50), Banqi.Online.OnlineNames.MaxLength, OnlinePanel.NameChar, upper: false);
        var serverRow = UiKit.Group(panel, "Online Server Row", Anchor.Top, Vector2.Zero, FieldRow);
        UiKit.Label(serverRow.gameObject, "Online Server Caption", "Online Server", Anchor.Left, Vector2.Zero, new Vector2(130, 50), 22, UiKit.CaptionInk, TextAlign.Left);
        online.server = Field(serverRow.gameObject, "Online Server Field", null, new Vector2(266, 50), 200, c => !char.IsWhiteSpace(c), upper: false);
        var quick = UiKit.IconButton(panel, "Online Quick Match", "Online Quick Match", IconKind.Play, online.OnClickQuick, Anchor.Top, Vector2.Zero, OnlineRow, 26, accent: true);
        // A new table's clock is chosen beside the control that creates it.
        var create = UiKit.Group(panel, "Online Create Row", Anchor.Top, Vector2.Zero, OnlineRow);
        UiKit.IconButton(create.gameObject, "Online Create Table", "Online Create Table", IconKind.Grid, online.OnClickCreate, Anchor.Left, Vector2.Zero, new Vector2(246, 54), 26);
        // The clock button's caption is kept in clockLabel, so the panel can reword it; "Online No
        // Clock" is only the text it starts with.
        var clock = UiKit.Button(create.gameObject, "Online Clock", "Online No Clock", online.OnClickClock, Anchor.Right, Vector2.Zero, new Vector2(146, 54), 20);
        online.clockLabel = UiKit.Caption(clock);
        var joinRow = UiKit.Group(panel, "Online Join Row", Anchor.Top, Vector2.Zero, OnlineRow);
        // Takes at most 8 ASCII letters or digits. The filter passes both cases, so a code typed
        // in lower case is not refused although the field is set to upper case.
        online.code = Field(joinRow.gameObject, "Online Code Field", "Online Code Placeholder", new Vector2(200, 54), 8, char.IsAsciiLetterOrDigit, upper: true, Anchor.Left);
        // Submitting the field runs the same handler as the Join button beside it.
        online.code.onSubmit = online.OnClickJoin;
        UiKit.IconButton(joinRow.gameObject, "Online Join Table", "Online Join Table", IconKind.Arrow, online.OnClickJoin, Anchor.Right, Vector2.Zero, new Vector2(190, 54), 26);
        var host = UiKit.IconButton(panel, "Online Host", "Online Host", IconKind.Computer, online.OnClickHost, Anchor.Top, Vector2.Zero, OnlineRow, 24);
        online.status = UiKit.Label(panel, "Online Status", null, Anchor.Top, Vector2.Zero, new Vector2(420, 58), 20, UiKit.Lacquer);
        online.status.Wrap = true;
        var back = UiKit.IconButton(panel, "Back", "Back", IconKind.Arrow, online.Back, Anchor.Top, Vector2.Zero, OptionRow, 28, accent: true);
        // The pairs are a row index and its extra gap: 2 is Quick Match, 7 is Back. Adding or
        // moving a row shifts these numbers.
        Stack(panel, new Widget[] { nameRow, serverRow, quick, create, joinRow, host, online.status, back }, 8, (2, 8f), (7, 4f));
        panel.SetActive(false);
        return online;
    }

    /// <summary>A one-line text field: a light box with the text on the left, in focus by a click.</summary>
    private static TextEntry Field(GameObject parent, string name, string? placeholder, Vector2 size, int maxLength, Func<char, bool> allowed, bool upper,
        Anchor anchor = Anchor.Right)
    {
        // The button starts with an empty click handler, because the TextEntry that handles the
        // click is added to the button's own object below.
        var box = UiKit.Button(parent, name, null, () => { }, anchor, Vector2.Zero, size, 22);
        box.NormalSprite = UiKit.FieldTexture;
        var caption = UiKit.Caption(box)!;
        caption.enabled = true;
        caption.Align = TextAlign.Left;
        caption.Position = new Vector2(14, 0);
        caption.Size = new Vector2(10, 0);
        caption.Text = "";
        var entry = box.gameObject.AddComponent<TextEntry>();
        entry.button = box;
        entry.caption = caption;
        entry.maxLength = maxLength;
        entry.allowed = allowed;
        entry.upperCase = upper;
        entry.placeholderKey = placeholder;
        entry.textColor = UiKit.Ink;
        entry.placeholderColor = UiKit.Muted;
        // Replaces the empty handler now that the entry exists; without it a click would do
        // nothing.
        box.OnClick = entry.Edit;
        return entry;
    }
}
