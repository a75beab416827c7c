/*
 * Checks what Device_Android.InitSetup sends to the plug-in, depending on the ad-network file in
 * the assets folder. The Android helper builds a device over a recording bridge and log, using the
 * shipped assets unless a test names its own folder. Construction already makes bridge calls, so
 * the tests clear the record before InitSetup. A valid file gives seven InitParamater calls and
 * then InitSetup; an invalid or missing one gives no bridge call and one log line.
 */
using Banqi.Device;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.Device;

/// <summary>The ad-network values reach the plug-in from the shipped file, or not at all.</summary>
[Collection(EngineCollection.Name)]
public sealed class AndroidSetupTests
{
    private const string Plugin = Device_Android.libClassName;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorders start empty
    /// for each data row.
    /// </summary>
    private readonly RecordingAndroidBridge _bridge = new();
    private readonly RecordingLog _log = new();

    private Device_Android Android(string? assets = null) =>
        new(_bridge, new RecordingUrlOpener(), _log, assets ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    [Fact]
    public void Android_set_up_passes_the_seven_values_in_order()
    {
        var device = Android();
        _bridge.Calls.Clear();
        device.InitSetup();
        // Six of the seven values come from the file. The fifth is the engine assembly's version,
        // sent between the second network's key and the third network's id.
        string version = typeof(Banqi.Engine.Engine).Assembly.GetName().Version!.ToString();
        Assert.Equal(new[]
        {
            "ca-app-pub-0000000000000000~0000000000", "ca-app-pub-0000000000000000/0000000000",
            "000000000000000000000000", "0000000000000000000000000000000000000000", version,
            "rwd000000000000000000", "nx000000000000000000",
        }.Select(v => $"{Plugin}#.InitParamater(\"{v}\")").Append($"{Plugin}#.InitSetup()"), _bridge.Calls);
    }

    /// <summary>
    /// The last two rows hold all six values, so being present is not enough: the publisher part
    /// 1111111111111111 of the unit does not match the app id's 0000000000000000, and Z is no
    /// hexadecimal digit.
    /// </summary>
    [Theory]
    [InlineData(null)]                                   // no file
    [InlineData("{ \"appId\": ")]                        // damaged
    [InlineData("[1, 2]")]
    [InlineData("{ \"appId\": \"ca-app-pub-0000000000000000~0000000000\" }")] // values missing
    [InlineData("{ \"appId\": \"ca-app-pub-0000000000000000~0000000000\", \"fullscreenUnitId\": \"ca-app-pub-1111111111111111/0000000000\", \"secondNetworkAppId\": \"000000000000000000000000\", \"secondNetworkKey\": \"0000000000000000000000000000000000000000\", \"thirdNetworkId\": \"rwd000000000000000000\", \"fourthNetworkId\": \"nx000000000000000000\" }")] // unit of another publisher
    [InlineData("{ \"appId\": \"ca-app-pub-0000000000000000~0000000000\", \"fullscreenUnitId\": \"ca-app-pub-0000000000000000/0000000000\", \"secondNetworkAppId\": \"000000000000000000000000\", \"secondNetworkKey\": \"00000000000000000000000000000000000000ZZ\", \"thirdNetworkId\": \"rwd000000000000000000\", \"fourthNetworkId\": \"nx000000000000000000\" }")] // key not hexadecimal
    public void Without_a_valid_ad_file_the_ad_networks_stay_unconfigured(string? content)
    {
        // A fresh GUID gives each row its own folder, so no file left by another row or run can be
        // picked up.
        string dir = Path.Combine(Path.GetTempPath(), "banqi-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The null row leaves the folder in place but empty, so it is the file that is
            // missing, not the directory.
            if (content != null) File.WriteAllText(Path.Combine(dir, AdNetworkConfig.FileName), content);
            var device = Android(dir);
            _bridge.Calls.Clear();
            device.InitSetup();
            Assert.Empty(_bridge.Calls);
            // The log is not cleared after construction, so building the device and setting it up
            // must together leave exactly one such line.
            Assert.Single(_log.Lines, l => l.StartsWith("Ad networks stay unconfigured", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
