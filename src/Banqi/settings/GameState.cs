using Banqi.Core;
using Banqi.Device;
using Banqi.Engine;

namespace Banqi.Settings;

/// <summary>
/// The player's preferences (language, sound, music, computer level, danger view) and the mode of the next match. The on/off
/// values carry a device-bound check value, so values edited by hand or copied from another
/// device read as their defaults.
/// </summary>
public sealed class GameState : Behaviour
{
    private static GameState? _share;
    private int _language;
    private int hashcode;
    private bool _isSoundOn;
    private bool _isMusicOn;
    /// <summary>0 one player against the computer, 2 two players; never stored.</summary>
    public int currentGameMode;
    private Banqi.Core.ComputerLevel _computerLevel;
    private bool _isDangerViewOn;

    public const string InitializedKey = "GameInitialized";
    public const string LanguageKey = "GameLanguage";
    public const string SoundKey = "SoundOn";
    public const string MusicKey = "MusicOn";
    public const string CheckSuffix = "-check";
    public const string ComputerLevelKey = "ComputerLevel";
    public const string DangerViewKey = "DangerView";

    public static GameState share
    {
        get
        {
            // An object of an earlier engine (a finished host) counts as gone.
            if (_share == null || !_share.gameObject.IsAlive)
            {
                var obj = new GameObject("GameState");
                GameObject.DontDestroyOnLoad(obj);
                _share = obj.AddComponent<GameState>();
                _share.Initial();
            }
            return _share;
        }
    }

    public static GameState Setup() => share;

    public int language => _language;

    public bool IsSoundOn
    {
        get => _isSoundOn;
        set
        {
            _isSoundOn = value;
            SaveValue(SoundKey, value ? 0 : 1, true);
        }
    }

    public bool IsMusicOn
    {
        get => _isMusicOn;
        set
        {
            _isMusicOn = value;
            SaveValue(MusicKey, value ? 0 : 1, true);
        }
    }

    /// <summary>The level the computer plays at in one-player matches; stored and flushed when set.</summary>
    public Banqi.Core.ComputerLevel computerLevel
    {
        get => _computerLevel;
        set
        {
            _computerLevel = value;
            Prefs.SetInt(ComputerLevelKey, (int)value);
            Prefs.Flush();
        }
    }

    public const string EngineCommandKey = "EngineCommand";
    public const string PaceKey = "Pace";
    public const string HouseRulesKey = "HouseRules";
    public const string OnlineNameKey = "OnlineName";
    public const string OnlineServerKey = "OnlineServer";
    public const string OnlineClockKey = "OnlineClock";

    /// <summary>The clock of a table the player creates, by its place in the Online panel's list (0: none). Kept.</summary>
    public int onlineClock
    {
        get => Prefs.GetInt(OnlineClockKey);
        set { Prefs.SetInt(OnlineClockKey, value); Prefs.Flush(); }
    }
    /// <summary>The server a new player is sent to: a server on this computer, as `banqi server` starts it.</summary>
    public const string DefaultOnlineServer = "127.0.0.1:7420";

    /// <summary>The player's name at online tables (empty until chosen). Kept.</summary>
    public string onlineName
    {
        get => Prefs.GetString(OnlineNameKey, "");
        set { Prefs.SetString(OnlineNameKey, value); Prefs.Flush(); }
    }

    /// <summary>The game server's address the Online panel connects to. Kept.</summary>
    public string onlineServer
    {
        get => Prefs.GetString(OnlineServerKey, DefaultOnlineServer) is { Length: > 0 } s ? s : DefaultOnlineServer;
        set { Prefs.SetString(OnlineServerKey, value); Prefs.Flush(); }
    }

    /// <summary>The house rules new matches are played under, by their written names; a name not known is left out. Kept.</summary>
    public Banqi.Core.RuleSet houseRules
    {
        get
        {
            var rules = Banqi.Core.RuleSet.Standard;
            foreach (var name in Prefs.GetString(HouseRulesKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (Banqi.Core.RuleSet.TryParse(name, out var one, out _)) rules = new Banqi.Core.RuleSet(rules.flags | one.flags);
            return rules;
        }
        set
        {
            Prefs.SetString(HouseRulesKey, value.ToString());
            Prefs.Flush();
        }
    }

    /// <summary>Fast pace: the hand-over, the computer's waits and glide, and the messages at a fifth of their times. Kept.</summary>
    public bool IsFastPace
    {
        get => Prefs.GetInt(PaceKey) == 1;
        set
        {
            Prefs.SetInt(PaceKey, value ? 1 : 0);
            Prefs.Flush();
        }
    }

    /// <summary>The command line of the engine the "Engine" level plays; empty when none is set.</summary>
    public string engineCommand
    {
        get => Prefs.GetString(EngineCommandKey, "");
        set
        {
            Prefs.SetString(EngineCommandKey, value ?? "");
            Prefs.Flush();
        }
    }

    /// <summary>Whether the board rings the player's pieces that stand under attack; off unless chosen.</summary>
    public bool IsDangerViewOn
    {
        get => _isDangerViewOn;
        set
        {
            _isDangerViewOn = value;
            Prefs.SetInt(DangerViewKey, value ? 1 : 0);
            Prefs.Flush();
        }
    }

    /// <summary>Drops the live store; the next read of share builds a fresh one from the stored values.</summary>
    public void Destory()
    {
        if (_share != null && _share.gameObject.IsAlive) GameObject.Destroy(_share.gameObject);
        _share = null;
    }

    protected override void OnDestroy()
    {
        if (_share == this) _share = null;
    }

    public void SaveGameLanguage(int number)
    {
        SelectLanguage(number);
        _language = number;
        Prefs.SetInt(LanguageKey, number);
        Prefs.Flush();
    }

    public void SaveValue(string valueName, int number, bool isImmediatelyWrite)
    {
        Prefs.SetInt(valueName, number);
        Prefs.SetInt(valueName + CheckSuffix, CalculateChecksum(number, valueName));
        if (isImmediatelyWrite) Prefs.Flush();
    }

    /// <summary>The stored value when its check value matches on this device, else 0.</summary>
    public int LoadValue(string valueName)
    {
        int v = Prefs.GetInt(valueName);
        int c = Prefs.GetInt(valueName + CheckSuffix);
        return c == CalculateChecksum(v, valueName) ? v : 0;
    }

    public int CalculateChecksum(int number, string key) => Checksum.Calculate(number, key, hashcode);

    private void Initial()
    {
        LoadLanguage();
        CreateHashcodeSeed();
        InitialLoadValue();
        DeviceCallManager.Setup();
    }

    private void LoadLanguage()
    {
        if (Prefs.GetInt(InitializedKey) != 0)
        {
            int number = Prefs.GetInt(LanguageKey);
            if (number < 0 || number > 2) number = 0;
            _language = number;
            SelectLanguage(number);
            return;
        }
        int first = Application.Device.SystemLanguage switch
        {
            SystemLanguage.ChineseSimplified => 2,
            SystemLanguage.ChineseTraditional => 1,
            _ => 0,
        };
        SaveGameLanguage(first);
        // Reaches the disk with the next flush; until then a restart simply chooses again.
        Prefs.SetInt(InitializedKey, 1);
    }

    private static void SelectLanguage(int number) => Loc.SetLanguage(number switch
    {
        1 => "Chinese-T",
        2 => "Chinese-S",
        _ => "English",
    });

    private void CreateHashcodeSeed()
    {
        var device = Application.Device;
        string text = device.DeviceName == "<unknown>" ? device.DeviceModel : device.DeviceName;
        hashcode = Checksum.SumOfCodeUnits(text ?? "");
    }

    private void InitialLoadValue()
    {
        _isSoundOn = LoadValue(SoundKey) == 0;
        _isMusicOn = LoadValue(MusicKey) == 0;
        // A value no build ever wrote (edited by hand, or from a newer build) plays the classic level.
        int level = Prefs.GetInt(ComputerLevelKey);
        _computerLevel = Enum.IsDefined(typeof(Banqi.Core.ComputerLevel), level) && level != (int)Banqi.Core.ComputerLevel.Online
            ? (Banqi.Core.ComputerLevel)level : Banqi.Core.ComputerLevel.Classic;
        _isDangerViewOn = Prefs.GetInt(DangerViewKey) == 1;
        // The command line's engine is kept for later runs.
        if (BanqiGame.Options.EngineCommand is { Length: > 0 } engine && engine != engineCommand) engineCommand = engine;
        if (_computerLevel == Banqi.Core.ComputerLevel.Engine && engineCommand.Length == 0) _computerLevel = Banqi.Core.ComputerLevel.Classic;
    }
}
