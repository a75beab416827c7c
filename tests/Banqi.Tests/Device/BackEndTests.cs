/*
 * Checks the three device back-ends on their own, without the device call manager. Device_Android
 * runs over a recording, throwing or absent bridge, Device_WSA over a recording URL opener, and
 * DeviceDummy over the log and opener of a headless host. Building Device_Android already calls
 * the bridge, so tests that compare later calls clear the record first.
 */
using Banqi.Device;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.Device;

[Collection(EngineCollection.Name)]
public sealed class BackEndTests
{
    /// <summary>
    /// In recorded lines the plain name stands before static calls and the name with # before calls
    /// on the plug-in object. Answers for object queries therefore need the # in their key.
    /// </summary>
    private const string Plugin = Device_Android.libClassName;
    private readonly RecordingAndroidBridge _bridge = new();
    private readonly RecordingUrlOpener _urls = new();
    private readonly RecordingLog _log = new();

    private Device_Android Android(string? assets = null) =>
        new(_bridge, _urls, _log, assets ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>
    /// Tiers 0 to 4 have their own price. 5 and -1 lie just outside that range and fall back to the
    /// $1.99 of tier 0 rather than failing.
    /// </summary>
    [Theory]
    [InlineData(0, "$1.99")]
    [InlineData(1, "$4.99")]
    [InlineData(2, "$9.99")]
    [InlineData(3, "$14.99")]
    [InlineData(4, "$19.99")]
    [InlineData(5, "$1.99")]
    [InlineData(-1, "$1.99")]
    public void Prices_are_fixed_texts(int tier, string android)
    {
        Assert.Equal(android, Android().GetPrice(tier));
        // The other two back-ends give one text for all the tiers tried, and need no host to do
        // so.
        Assert.Equal("", new Device_WSA(_urls).GetPrice(tier));
        Assert.Equal("-", new DeviceDummy().GetPrice(tier));
    }

    [Fact]
    public void Android_starts_the_plug_in_quietly_and_logs_nothing_to_it()
    {
        var device = Android();
        device.PrintLog("diagnostic");
        // The three lines come from the constructor: look up the class, switch debugging off, then
        // create the object. PrintLog adds no fourth.
        Assert.Equal(new[] { $"class {Plugin}", $"{Plugin}.DebugEnable(false)", $"{Plugin}.new()" }, _bridge.Calls);
    }

    [Fact]
    public void Android_store_review_asks_for_the_package_first()
    {
        _bridge.Answers[Plugin + "#.GetPackageName"] = "com.example.game";
        var device = Android();
        _bridge.Calls.Clear();
        device.OpenStoreReview();
        device.OpenOtherGameLink("a b&c"); // appended as it is
        // The review link needs the package name and asks for it once; the other link is built
        // from the given text alone, with its space and & left unescaped.
        Assert.Equal(new[] { $"{Plugin}#.GetPackageName()" }, _bridge.Calls);
        Assert.Equal(new[] { "market://details?id=com.example.game", "market://details?id=a b&c" }, _urls.Opened);
    }

    [Fact]
    public void Android_passes_ads_to_the_plug_in()
    {
        _bridge.Answers[Plugin + "#.IsFullScreenAdAvailable"] = true;
        var device = Android();
        _bridge.Calls.Clear();
        device.LoadFullScreenAd(0);
        Assert.True(device.IsFullScreenAdAvailable(0));
        device.ShowFullScreenAd(0);
        // No answer is set for this query, so it reads false, yet it still reaches the plug-in,
        // where the method name starts with a capital.
        Assert.False(device.isRewardAdAvailable(0));
        Assert.Equal(new[]
        {
            $"{Plugin}#.LoadFullScreenAd(0)", $"{Plugin}#.IsFullScreenAdAvailable(0)",
            $"{Plugin}#.ShowFullScreenAd(0)", $"{Plugin}#.IsRewardAdAvailable(0)",
        }, _bridge.Calls);
    }

    [Fact]
    public void Android_without_its_plug_in_answers_defaults()
    {
        // A null bridge stands for the absent plug-in. The assets folder need not exist for the
        // device to be built.
        var device = new Device_Android(null, _urls, _log, "/nonexistent");
        device.LoadFullScreenAd(0);
        Assert.False(device.IsFullScreenAdAvailable(0));
        Assert.Equal("", device.GetPackageName());
        // GetPackageName itself answers an empty text, but the review link falls back to the
        // package name in MakerInfo, so it still leads to a page.
        device.OpenStoreReview();
        Assert.Equal(new[] { Device_Android.MarketAddress + MakerInfo.PackageName }, _urls.Opened);
    }

    [Fact]
    public void Failing_plug_in_calls_answer_defaults_and_are_logged_once()
    {
        // The constructor's DebugEnable call throws here as well, so building the device has to
        // survive a failing plug-in too.
        var device = new Device_Android(new ThrowingBridge(), _urls, _log, "/nonexistent");
        device.LoadFullScreenAd(0);
        Assert.False(device.IsFullScreenAdAvailable(0));
        Assert.False(device.IsFullScreenAdAvailable(0));
        // Two failed queries leave one line. The filter goes by method name because other failing
        // calls can leave lines of their own.
        Assert.Single(_log.Lines, l => l.Contains("IsFullScreenAdAvailable", StringComparison.Ordinal));
    }

    /// <summary>
    /// One object plays bridge, class and plug-in object. GetClass and New succeed, so the failures
    /// arise in the method calls and not in obtaining the plug-in.
    /// </summary>
    private sealed class ThrowingBridge : IAndroidBridge, IAndroidClass, IAndroidObject
    {
        public IAndroidClass GetClass(string fullName) => this;
        public void CallStatic(string method, params object[] args) => throw new InvalidOperationException("no such method");
        public T CallStatic<T>(string method, params object[] args) => throw new InvalidOperationException("no such method");
        public IAndroidObject New(params object[] args) => this;
        public void Call(string method, params object[] args) => throw new InvalidOperationException("no such method");
        public T Call<T>(string method, params object[] args) => throw new InvalidOperationException("no such method");
    }

    [Fact]
    public void Windows_store_opens_its_own_addresses()
    {
        var device = new Device_WSA(_urls);
        device.OpenStoreReview();
        device.OpenOtherGameLink("9ABCDEF12345");
        device.OpenAllOtherGameLinks();
        // The load is accepted without effect: no ad becomes available, and no fourth address is
        // opened.
        device.LoadFullScreenAd(0);
        Assert.False(device.IsFullScreenAdAvailable(0));
        Assert.Equal(new[]
        {
            "ms-windows-store://review/?ProductId=" + MakerInfo.WindowsProductId,
            "ms-windows-store://pdp/?productid=9ABCDEF12345",
            "ms-windows-store://publisher/?name=" + MakerInfo.WindowsPublisherName,
        }, _urls.Opened);
    }

    [Fact]
    public void The_dummy_logs_to_the_engine_and_has_no_ads()
    {
        // DeviceDummy is given no log or opener and reaches those of the running host, so the host
        // must be created first.
        using var host = new HeadlessHost();
        var device = new DeviceDummy();
        device.PrintLog("Not Load this time");
        device.OpenFacebookLink();
        Assert.Contains("Not Load this time", host.Platform.Log.Lines);
        Assert.Equal(new[] { MakerInfo.SocialPage }, host.Platform.Urls.Opened);
        Assert.False(device.IsFullScreenAdAvailable(0) || device.isRewardAdAvailable(0));
    }
}
