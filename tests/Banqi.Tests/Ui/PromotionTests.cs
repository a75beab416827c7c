/*
 * Covers what the menus take from the promotion catalog: the card for other games, the privacy
 * policy link, and the ad privacy control. Catalogs are built from small JSON strings or loaded
 * from the shipped table, and a card is attached to a bare object without starting the whole game.
 * Problems must show up in the log, so many tests check the log along with the result.
 * PromotionCatalog.Current is static, so tests that replace it put the old one back in a finally
 * block.
 */
using Banqi.Engine;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class PromotionTests
{
    /// <summary>
    /// NAME is replaced in both the name and the package, so "xiangqi" gives the package
    /// com.maker.xiangqi.
    /// </summary>
    private const string Row = "{\"name\": \"NAME\", \"package\": \"com.maker.NAME\", \"icon\": \"Grid\"}";

    /// <summary>
    /// Doubled braces are literal braces in an interpolated string. The names become the rows,
    /// joined by commas; repeating a name gives a duplicate row.
    /// </summary>
    private static string Catalog(string current, params string[] names) =>
        $"{{\"currentGameName\": \"{current}\", \"games\": [{string.Join(",", names.Select(n => Row.Replace("NAME", n)))}]}}";

    private static OtherGamesButton Card(PromotionCatalog catalog)
    {
        var obj = new GameObject("Card");
        var sprite = obj.AddChild("Icon").AddComponent<SpriteWidget>();
        // The icon and the catalog are set before the component is attached, so it already has
        // both when it first runs.
        var card = new OtherGamesButton { button = sprite };
        card.UseCatalog(catalog);
        return obj.AddComponent(card);
    }

    [Theory]
    [InlineData("{ \"games\": [", false)]                     // damaged file
    [InlineData("[1, 2, 3]", false)]                          // not ours
    [InlineData("{\"currentGameName\": \"banqi\"}", false)]   // no table
    [InlineData("ONLY_SELF", false)]                          // the pick would never end
    [InlineData("ONE_OTHER", true)]
    public void The_card_is_shown_only_when_there_is_another_game_to_show(string json, bool shown)
    {
        using var host = new HeadlessHost();
        // Words that stand for a generated catalog are swapped here, because attribute arguments
        // must be constants; other rows pass through as raw JSON.
        json = json switch
        {
            "ONLY_SELF" => Catalog("banqi", "banqi", "banqi"),
            "ONE_OTHER" => Catalog("banqi", "banqi", "xiangqi"),
            _ => json,
        };
        var card = Card(PromotionCatalog.Parse(json, host.Platform.Log.Write));
        Assert.Equal(shown, card.gameObject.ActiveSelf);
        // With one other game the pick is certain, so its icon can be named. A hidden card must
        // have left a reason in the log.
        if (shown) Assert.Equal(PromotionCatalog.IconName("xiangqi"), card.button!.Sprite);
        else Assert.NotEmpty(host.Platform.Log.Lines);
    }

    [Fact]
    public void The_shipped_table_never_shows_this_game_and_reaches_every_other()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(AppContext.BaseDirectory, "assets", PromotionCatalog.FileName);
        var catalog = PromotionCatalog.Load(path, host.Platform.Log.Write);
        Assert.Empty(host.Platform.Log.Lines);
        var others = catalog.Games.Select(g => g.Name).Where(n => n != catalog.CurrentGameName).ToHashSet();
        // Pins the number of other games in the shipped table, so adding or removing a game means
        // changing this too.
        Assert.Equal(13, others.Count);
        var card = Card(catalog);
        var seen = new HashSet<string>();
        // With even picks, a given one of 13 games is missed in 400 rounds with a chance of
        // (12/13)^400, about 1 in 10^14, so the comparison of sets below does not fail by luck.
        for (int i = 0; i < 400; i++)
        {
            // Switching the card off and on makes it pick again, which is what the loop samples.
            card.gameObject.SetActive(false);
            card.gameObject.SetActive(true);
            var name = card.gameLink[card.index, 0];
            Assert.NotEqual(catalog.CurrentGameName, name);
            Assert.Equal(PromotionCatalog.IconName(name), card.button!.Sprite);
            seen.Add(name);
        }
        Assert.Equal(others, seen);
    }

    [Fact]
    public void A_missing_file_leaves_the_catalog_empty_and_says_so()
    {
        var log = new List<string>();
        // The folder name is a new GUID that is never created, so the load is sure to find no
        // file.
        var catalog = PromotionCatalog.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "promotion.json"), log.Add);
        Assert.Empty(catalog.Games);
        Assert.Null(catalog.PrivacyPolicy);
        Assert.Single(log);
    }

    [Fact]
    public void Rows_without_a_proper_package_are_skipped_and_logged()
    {
        var log = new List<string>();
        // The first row fails on its package and the second on its empty name. The third is kept
        // although it has an unknown field, which adds no log line, hence exactly two.
        var catalog = PromotionCatalog.Parse(
            "{\"games\": [{\"name\": \"go\", \"package\": \"not a package\"}, {\"name\": \"\", \"package\": \"com.a.b\"}, {\"name\": \"go\", \"package\": \"com.maker.go\", \"color\": \"red\"}]}",
            log.Add);
        var game = Assert.Single(catalog.Games);
        Assert.Equal("com.maker.go", game.Package);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Only the plain https address passes. The others fail on scheme, on a user name before the
    /// host, on a missing scheme or on being empty.
    /// </summary>
    [Theory]
    [InlineData("https://www.quorvel.com/privacy-policy", true)]
    [InlineData("http://www.quorvel.com/privacy-policy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=com.quorvel.banqi", false)]
    [InlineData("https://someone@www.quorvel.com/privacy", false)]
    [InlineData("www.quorvel.com/privacy", false)]
    [InlineData("", false)]
    public void The_privacy_policy_opens_only_a_secure_web_address(string address, bool opens)
    {
        using var host = new HeadlessHost();
        var saved = PromotionCatalog.Current;
        try
        {
            PromotionCatalog.Current = new PromotionCatalog("banqi", Array.Empty<PromotionCatalog.Game>(), address);
            PrivacyPolicy.Open();
            Assert.Equal(opens ? new[] { address } : Array.Empty<string>(), host.Platform.Urls.Opened);
            // Opening must be silent and refusing must be logged, so a link that does nothing can
            // still be explained.
            Assert.Equal(opens, host.Platform.Log.Lines.Count == 0);
        }
        finally
        {
            PromotionCatalog.Current = saved;
        }
    }

    [Fact]
    public void A_privacy_policy_the_system_cannot_open_is_told_on_screen_with_its_address()
    {
        var saved = PromotionCatalog.Current;
        try
        {
            const string address = "https://www.quorvel.com/privacy-policy";
            PromotionCatalog.Current = new PromotionCatalog("banqi", Array.Empty<PromotionCatalog.Game>(), address);
            // The address itself is acceptable, but the system refuses to open it. The host is
            // disposed before the finally block restores the catalog.
            using var host = MenuDriver.Start(before: h => h.Platform.Urls.Succeeds = false);
            host.Click("Options");
            host.Click("Privacy Policy");
            var notice = host.Engine.FindObjectOfType<Notice>()!;
            Assert.True(notice.IsShown);
            Assert.Equal(PrivacyPolicy.NotOpenedKey, notice.Key);
            // The address is part of the message so the player can still reach the policy by hand.
            Assert.Equal("The privacy policy could not be opened here; it is at " + address, notice.text.Text);
        }
        finally
        {
            PromotionCatalog.Current = saved;
        }
    }

    [Theory]
    [InlineData(false, true, false)]  // consent not set up yet: hidden, and the EU question is not asked
    [InlineData(true, false, false)]  // outside the EU
    [InlineData(true, true, true)]
    public void The_ad_privacy_control_is_offered_only_to_users_in_the_EU(bool initialised, bool eu, bool shown)
    {
        const string plugin = "com.quorvel.android.ad.ConsentPlugin";
        var bridge = new RecordingAndroidBridge();
        // Answers are keyed by class name, a dot and the method name; a key spelled otherwise
        // would not match the call.
        bridge.Answers[plugin + ".IsInitialized"] = initialised;
        bridge.Answers[plugin + ".IsUserEU"] = eu;
        using var host = MenuDriver.Start(before: h => h.Platform.Android = bridge);
        host.Click("Options");
        Assert.Equal(shown, MenuDriver.IsShown("Ad Privacy"));
        // The EU answer is true in this row as well, so the control stays hidden because of the
        // missing initialisation, and the question must not even reach the bridge.
        if (!initialised) Assert.DoesNotContain(bridge.Calls, c => c.Contains("IsUserEU"));
        if (shown)
        {
            host.Click("Ad Privacy");
            Assert.Contains(bridge.Calls, c => c.Contains("ChangePrivacy"));
        }
    }
}
