using System.Globalization;
using Banqi.Device;
using Banqi.Engine;
using Banqi.Online;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>
/// The main menu's Online panel: the player's name, the server's address, and the ways to a table
/// (a quick match, a new table whose code is passed on, a table joined by its code, or a server
/// hosted on this computer for a friend on the same network). One line says how things stand.
/// Once both seats are taken the match begins. The server's code is loaded only from here.
/// </summary>
public sealed class OnlinePanel : Behaviour
{
    public GameObject? mainMenu;
    public TextEntry name = null!, server = null!, code = null!;
    public Label status = null!;
    /// <summary>The caption of the clock switch beside Create Table.</summary>
    public Label? clockLabel;

    /// <summary>The clocks a new table may have: none, or main time and increment in seconds.</summary>
    public static readonly (int Main, int Increment)?[] Clocks = { null, (300, 3), (600, 5) };

    /// <summary>The main menu opens on this panel once (after an online match, for the next one).</summary>
    public static bool OpenOnStart { get; set; }

    private readonly OnlineLobby _lobby = new();
    private Task<IOnlineHost>? _hostStarting;
    private string? _hostAddress;
    // The computer has no address on a local network: only a game on this computer can join.
    private bool _hostAlone;
    private (string Key, object[] Args) _line = ("", Array.Empty<object>());

    protected override void OnEnable()
    {
        var engine = Engine.Engine.Current;
        _lobby.Wake = engine.RequestFrameFromAnyThread;
        ShowClock();
        name.Text = GameState.share.onlineName;
        server.Text = GameState.share.onlineServer;
        if (_lobby.Session == null) Say("Online Idle");
    }

    protected override void OnDisable() => _lobby.Stop();

    protected override void OnDestroy() => _lobby.Stop();

    public void Open()
    {
        mainMenu?.SetActive(false);
        gameObject.SetActive(true);
    }

    public void Back()
    {
        _lobby.Stop();
        gameObject.SetActive(false);
        mainMenu?.SetActive(true);
    }

    /// <summary>Steps the new table's clock: none, 5 min + 3 s, 10 min + 5 s. Kept.</summary>
    public void OnClickClock()
    {
        GameState.share.onlineClock = (GameState.share.onlineClock + 1) % Clocks.Length;
        ShowClock();
    }

    private void ShowClock()
    {
        if (clockLabel == null) return;
        var clock = Clocks[Math.Clamp(GameState.share.onlineClock, 0, Clocks.Length - 1)];
        clockLabel.Text = clock is { } k
            ? string.Format(CultureInfo.InvariantCulture, Loc.Get("Online Clock"), k.Main / 60, k.Increment)
            : Loc.Get("Online No Clock");
    }

    public void OnClickQuick() => Begin(LobbyRequest.Quick);
    public void OnClickCreate() => Begin(LobbyRequest.Create);
    public void OnClickJoin() => Begin(LobbyRequest.Join);

    /// <summary>
    /// Starts the game's own server on the local network (once for the run), and a table at it;
    /// the line shows the address and the code a friend types in.
    /// </summary>
    public void OnClickHost()
    {
        if (!TakeName(out string player)) return;
        if (OnlineHosting.Current is { } running)
        {
            StartHosted(running, player);
            return;
        }
        if (BanqiGame.Options.HostServer is not { } start)
        {
            Say("Online Host Unavailable");
            return;
        }
        if (_hostStarting != null) return;
        string folder = Path.Combine(Prefs.Directory ?? Path.GetTempPath(), "host");
        _hostStarting = start(OnlineHosting.Port, folder);
        Say("Online Host Starting");
    }

    private void StartHosted(IOnlineHost host, string player)
    {
        var lan = OnlineHosting.LanAddresses();
        _hostAlone = lan.Count == 0;
        _hostAddress = (lan.Count > 0 ? lan[0] : "127.0.0.1") + ":" + host.Port.ToString(CultureInfo.InvariantCulture);
        _lobby.Start(new Uri($"ws://127.0.0.1:{host.Port}/v1"), player, Key(), LobbyRequest.Create, clock: ChosenClock);
    }

    private void Begin(LobbyRequest request)
    {
        if (!TakeName(out string player)) return;
        if (!OnlineSession.TryAddress(server.Text, out var address, out string why))
        {
            Say(why);
            return;
        }
        string table = code.Text.Trim();
        if (request == LobbyRequest.Join && table.Length == 0)
        {
            Say("Online Bad Code");
            code.Edit();
            return;
        }
        GameState.share.onlineServer = server.Text.Trim();
        _hostAddress = null;
        _lobby.Start(address, player, Key(), request, table, request == LobbyRequest.Create ? ChosenClock : null);
    }

    /// <summary>The name typed, kept for next time; false (and the line says why) when the server would refuse it.</summary>
    private bool TakeName(out string player)
    {
        player = name.Text.Trim();
        if (!ValidName(player))
        {
            Say("Online Bad Name");
            name.Edit();
            return false;
        }
        GameState.share.onlineName = player;
        return true;
    }

    public static bool ValidName(string? name) => OnlineNames.Valid(name);

    public static bool NameChar(char c) => OnlineNames.Allowed(c);

    private static (int Main, int Increment)? ChosenClock => Clocks[Math.Clamp(GameState.share.onlineClock, 0, Clocks.Length - 1)];

    private static string Key() => OnlineIdentity.KeyOf(Prefs.Directory, Log.Write);

    protected override void Update()
    {
        if (_hostStarting is { IsCompleted: true } starting)
        {
            _hostStarting = null;
            if (starting.IsCompletedSuccessfully)
            {
                OnlineHosting.Current = starting.Result;
                if (TakeName(out string player)) StartHosted(starting.Result, player);
            }
            else
            {
                string why = starting.Exception?.GetBaseException().Message ?? "";
                Log.Write("Hosting a server failed: " + why);
                Say("Online Host Failed", why.Length > 80 ? why[..80] + "…" : why);
            }
        }
        _lobby.Pump();
        if (_lobby.Session != null || _lobby.Failed)
        {
            var (key, arg) = _lobby.Status;
            if (_hostAddress != null && key == "Online Table Waiting") Say(_hostAlone ? "Online Hosting Alone" : "Online Hosting", _hostAddress, arg);
            else if (key.Length > 0) Say(key, arg);
        }
        if (_lobby.Ready != null)
        {
            OnlineTable.Pending = _lobby.TakeReady();
            DeviceCallManager.ChangeScene("GameScene");
            return;
        }
        // The worker's news shows without input: a window that sleeps looks again soon.
        if (_lobby.Session != null || _hostStarting != null) Application.RequestFrameAt(Time.Now + 0.1);
    }

    private void Say(string key, params object[] args)
    {
        if (_line.Key == key && _line.Args.SequenceEqual(args)) return;
        _line = (key, args);
        status.Text = args.Length == 0 ? Loc.Get(key) : string.Format(CultureInfo.InvariantCulture, Loc.Get(key), args);
    }

    /// <summary>The line as it stands, in the player's language (for tests and tools).</summary>
    public string StatusText => status.Text;
}
