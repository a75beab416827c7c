using System.Text.Json;
using System.Text.RegularExpressions;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// The publisher's data: which game this is, the maker's other games (short name, store package,
/// icon) and the privacy-policy address. It lives in a data file so a publisher fills it in without
/// touching code; a missing or damaged file leaves the catalog empty and the controls hidden.
/// </summary>
public sealed partial class PromotionCatalog
{
    public const string FileName = "promotion.json";
    public const string IconPrefix = "game-icon-";

    public sealed record Game(string Name, string Package, IconKind Icon, Rgba Color);

    public static PromotionCatalog Empty { get; } = new("", Array.Empty<Game>(), null);

    /// <summary>The catalog of the running game, read when the game is configured.</summary>
    public static PromotionCatalog Current { get; set; } = Empty;

    public PromotionCatalog(string currentGameName, IReadOnlyList<Game> games, string? privacyPolicy)
    {
        CurrentGameName = currentGameName;
        Games = games;
        PrivacyPolicy = privacyPolicy;
    }

    public string CurrentGameName { get; }
    public IReadOnlyList<Game> Games { get; }
    /// <summary>The privacy-policy address as written in the file (checked when opened).</summary>
    public string? PrivacyPolicy { get; }

    public static string IconName(string gameName) => IconPrefix + gameName;

    /// <summary>Reads the file; anything unreadable is logged and yields the empty catalog.</summary>
    public static PromotionCatalog Load(string path, Action<string> log)
    {
        try
        {
            return Parse(File.ReadAllText(path), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"Promotion data could not be read from {path}: {ex.Message}");
            return Empty;
        }
    }

    public static PromotionCatalog Parse(string json, Action<string> log)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log("Promotion data is not an object; no promotion is shown.");
                return Empty;
            }
            var games = new List<Game>();
            if (root.TryGetProperty("games", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var row in list.EnumerateArray())
                {
                    var game = ReadGame(row);
                    if (game is null) log($"Promotion row skipped (needs a short name and a package identifier): {row.GetRawText()}");
                    else games.Add(game);
                }
            return new PromotionCatalog(Text(root, "currentGameName") ?? "", games, Text(root, "privacyPolicy"));
        }
        catch (JsonException ex)
        {
            log($"Promotion data is damaged: {ex.Message}");
            return Empty;
        }
    }

    /// <summary>Registers each game's icon under its sprite name.</summary>
    public void RegisterIcons(TextureLibrary textures)
    {
        foreach (var g in Games) textures.Register(IconName(g.Name), new IconTexture(g.Icon, g.Color));
    }

    private static Game? ReadGame(JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object) return null;
        var name = Text(row, "name");
        var package = Text(row, "package");
        if (string.IsNullOrWhiteSpace(name) || package is null || !PackagePattern().IsMatch(package)) return null;
        var icon = Enum.TryParse<IconKind>(Text(row, "icon"), ignoreCase: true, out var k) ? k : IconKind.Grid;
        var color = UiKit.Gold;
        var hex = Text(row, "color");
        if (hex != null && HexPattern().IsMatch(hex)) color = Rgba.Hex(hex);
        return new Game(name, package, icon, color);
    }

    private static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // A store package identifier: dotted segments of letters, digits and underscores.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackagePattern();

    [GeneratedRegex(@"^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex HexPattern();
}
