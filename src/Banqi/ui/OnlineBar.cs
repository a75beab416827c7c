using System.Globalization;
using System.Numerics;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Online;

namespace Banqi.Ui;

/// <summary>
/// What an online match shows beside the trays: each side's player, rating and clock under that
/// side's tray, and one line about the connection (the player's own, or the other player gone
/// with the time left for them to come back). Hidden in a match on this machine.
/// </summary>
public sealed class OnlineBar : Behaviour
{
    public GameControl control = null!;
    /// <summary>Red's line under the left tray, Black's under the right one.</summary>
    public Label[] players = new Label[2];
    public Label connection = null!;

    public const float LineWidth = CapturedTray.Width, LineHeight = 30;

    public static OnlineBar Build(GameObject root, GameControl control, Vector2 trayPosition)
    {
        var obj = root.AddChild("Online Bar");
        var bar = obj.AddComponent<OnlineBar>();
        bar.control = control;
        for (int side = 0; side < 2; side++)
        {
            var at = new Vector2(side == 0 ? trayPosition.X : -trayPosition.X, trayPosition.Y + CapturedTray.Height + 6);
            var label = UiKit.Label(obj, side == 0 ? "Red Player Line" : "Black Player Line", null, side == 0 ? Anchor.TopLeft : Anchor.TopRight,
                at, new Vector2(LineWidth, LineHeight), 22, UiKit.Paper, side == 0 ? TextAlign.Left : TextAlign.Right);
            label.Shadow = true;
            label.Text = "";
            bar.players[side] = label;
        }
        bar.connection = UiKit.Label(obj, "Connection Line", null, Anchor.Bottom, new Vector2(0, -92), new Vector2(760, 34), 24, UiKit.Gold);
        bar.connection.Shadow = true;
        bar.connection.Text = "";
        return bar;
    }

    protected override void LateUpdate()
    {
        if (control.online is not { } table)
        {
            if (gameObject.ActiveSelf) gameObject.SetActive(false);
            return;
        }
        var s = table.Latest;
        double since = Time.Now - table.LatestAt;
        bool running = s.result == null && !control.isGameCompleted;
        for (int side = 0; side < 2; side++)
        {
            string name = s.players[side] ?? "…";
            if (side == table.You) name = string.Format(CultureInfo.InvariantCulture, Loc.Get("Online You"), name);
            string text = name;
            if (s.rated && s.ratings[side] is double r) text += "  ·  " + Math.Round(r).ToString(CultureInfo.InvariantCulture);
            if (s.clock is { } clock)
            {
                // Only the side to move's clock runs; it counts down from the time the state came.
                double ms = clock[side] - (running && side == s.toMove ? since * 1000 : 0);
                text += "  ·  " + Clock(ms);
            }
            if (players[side].Text != text) players[side].Text = text;
        }
        string line = ConnectionLine(table, since, running);
        if (connection.Text != line) connection.Text = line;
        // A clock or a countdown on screen ticks each second, even in a window that sleeps.
        if (running && (s.clock != null || s.absent[0] != null || s.absent[1] != null || table.Session.Link != OnlineLink.Open))
            Application.RequestFrameAt(Time.Now + 1);
    }

    private static string ConnectionLine(OnlineTable table, double since, bool running)
    {
        var link = table.Session.Link;
        if (link == OnlineLink.Retrying || link == OnlineLink.Connecting) return Loc.Get("Online Reconnecting");
        if (link == OnlineLink.Closed) return Loc.Get("Online Disconnected");
        if (!running) return "";
        var s = table.Latest;
        int other = 1 - table.You;
        if (s.absent[other] is double left)
            return string.Format(CultureInfo.InvariantCulture, Loc.Get("Online Opponent Away"), s.players[other] ?? "", Clock(Math.Max(0, left - since) * 1000));
        return "";
    }

    /// <summary>Minutes and seconds, rounded up: a clock shows 0:00 only when the time is gone.</summary>
    public static string Clock(double ms)
    {
        int seconds = (int)Math.Ceiling(Math.Max(0, ms) / 1000);
        return $"{seconds / 60}:{seconds % 60:00}";
    }
}
