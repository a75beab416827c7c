using System.Numerics;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// A small message over the bottom of the screen, in the player's language, for a few seconds or
/// until it is clicked. The text is a localisation key whose "{0}" takes an argument (a folder).
/// </summary>
public sealed class Notice : Behaviour
{
    public const float ShowSeconds = 10f;
    public static readonly Vector2 BoxSize = new(860, 112);

    public Button box = null!;
    public Label text = null!;
    public Label hint = null!;
    public string? Key { get; private set; }
    public string Argument { get; private set; } = "";
    private double _hideAt;

    public bool IsShown => box.gameObject.ActiveSelf;

    /// <summary>Builds a hidden notice on an interface root or panel.</summary>
    public static Notice Build(GameObject parent, string name = "Notice")
    {
        var box = UiKit.Button(parent, name, null, () => { }, Anchor.Bottom, new Vector2(0, -24), BoxSize);
        var notice = box.gameObject.AddComponent<Notice>();
        notice.box = box;
        box.OnClick = notice.Dismiss;
        notice.text = UiKit.Label(box.gameObject, name + " Text", null, Anchor.Stretch, new Vector2(28, 12), new Vector2(28, 40), 24);
        notice.text.Wrap = true;
        notice.hint = UiKit.Label(box.gameObject, name + " Hint", "Notice dismiss", Anchor.Bottom, new Vector2(0, -8), new Vector2(600, 28),
            20, UiKit.Lacquer);
        box.gameObject.SetActive(false);
        return notice;
    }

    public void Show(string key, string argument = "", float seconds = ShowSeconds)
    {
        Key = key;
        Argument = argument;
        _hideAt = Time.Now + seconds;
        Application.RequestFrameAt(_hideAt);
        Refresh();
        box.gameObject.SetActive(true);
    }

    public void Dismiss() => box.gameObject.SetActive(false);

    protected override void Update()
    {
        if (!IsShown) return;
        if (Time.Now >= _hideAt) Dismiss();
        else Refresh();
    }

    // Read again each frame, so a change of language shows at once.
    private void Refresh() => text.Text = Loc.Get(Key).Replace("{0}", Argument, StringComparison.Ordinal);
}
